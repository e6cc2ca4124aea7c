using Pathfire.Engine.Overlay;

namespace Pathfire.Game;

/// <summary>Goes on to the next level when the on-screen button on its own object is clicked; without a <see cref="GameManager"/> it does nothing.</summary>
public sealed class NextLevelButton : Component
{
    protected override void OnStart()
    {
        var button = GetComponent<Button>() ?? throw new InvalidOperationException($"'{Object.PathInScene}' has a NextLevelButton but no Button to click");
        button.Clicked += NextLevel;
    }

    void NextLevel()
    {
        Host.Audio.Play(SoundCue.Click);
        if (GameManager.IsPresent) GameManager.Instance!.SetLevel(1);
    }
}
