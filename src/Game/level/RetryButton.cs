using Pathfire.Engine.Overlay;

namespace Pathfire.Game;

/// <summary>
/// Plays the level again when the on-screen button on its own object is clicked: through the <see cref="GameManager"/>
/// when there is one, otherwise by reloading the active scene directly, which sends no analytics event and leaves the
/// saved progress alone.
/// </summary>
public sealed class RetryButton : Component
{
    protected override void OnStart()
    {
        var button = GetComponent<Button>() ?? throw new InvalidOperationException($"'{Object.PathInScene}' has a RetryButton but no Button to click");
        button.Clicked += () => Restart(Host);
    }

    /// <summary>The retry path, for this button and the pause menu alike: a click, then the scene being played again.</summary>
    public static void Restart(SceneHost host)
    {
        host.Audio.Play(SoundCue.Click);
        if (GameManager.IsPresent) GameManager.Instance!.SetLevel(2);
        else host.Scenes.Load(host.Scenes.ActiveBuildIndex);
    }
}
