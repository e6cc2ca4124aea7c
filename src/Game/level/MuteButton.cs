using Pathfire.Engine.Overlay;

namespace Pathfire.Game;

/// <summary>
/// Switches the game's sound off and on from the overlay <see cref="Button"/> on its object, and shows the state in a
/// <see cref="Label"/> on the object or under it, if there is one, whoever switched it (the pause menu too). The choice
/// is saved, so it holds in later levels and later runs.
/// </summary>
public sealed class MuteButton : Component
{
    public string onText = "Sound: on";
    public string offText = "Sound: off";

    readonly Action toggle;
    Button button = null!;
    Label? label;

    public MuteButton() => toggle = Toggle;

    protected override void OnCreate()
    {
        button = GetComponent<Button>() ?? throw new InvalidOperationException($"'{Object.Name}' has a MuteButton but no Button beside it");
        label = Object.GetComponentInChildren<Label>(includeInactive: true);
    }

    protected override void OnEnable()
    {
        button.Clicked += toggle;
        ShowState();
    }

    protected override void OnDisable() => button.Clicked -= toggle;

    protected override void OnFrame() => ShowState();

    void Toggle()
    {
        Host.Audio.SetMuted(!Host.Audio.IsMuted);
        // Heard only when the sound has just come back on.
        Host.Audio.Play(SoundCue.Click);
        ShowState();
    }

    void ShowState()
    {
        if (label != null) label.text = Host.Audio.IsMuted ? offText : onText;
    }
}
