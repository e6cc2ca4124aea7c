namespace Pathfire.Game;

/// <summary>
/// Destroys its object <see cref="seconds"/> of game time after it starts, so that one-off effects (explosions)
/// clear themselves away instead of piling up. The destroy happens at the end of that frame.
/// </summary>
public sealed class SelfDestruct : Component
{
    [Range(0, 600)] public float seconds = 5f;

    protected override void OnStart() => Invoke(Object.Destroy, seconds);
}
