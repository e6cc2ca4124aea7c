namespace Pathfire.Game;

/// <summary>
/// Destroys its object <see cref="seconds"/> of game time after it starts, so that one-off effects (explosions)
/// clear themselves away instead of piling up. The destroy happens at the end of that frame.
/// </summary>
public sealed class SelfDestruct : Component
{
    [Range(0, 600)] public float seconds = 5f;

    // The object travels as the state of a cached delegate: a blast going off allocates nothing.
    protected override void OnStart() => Invoke(static obj => ((SceneObject)obj!).Destroy(), Object, seconds);
}
