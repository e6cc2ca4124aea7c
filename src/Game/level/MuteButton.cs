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
    readonly Action showState;
    Button button = null!;
    Label? label;

    public MuteButton()
    {
        toggle = Toggle;
        showState = ShowState;
    }

    protected override void OnCreate()
    {
        button = GetComponent<Button>() ?? throw new InvalidOperationException($"'{Object.Name}' has a MuteButton but no Button beside it");
        label = Object.GetComponentInChildren<Label>(includeInactive: true);
    }

    protected override void OnEnable()
    {
        button.Clicked += toggle;
        // The pause menu switches the sound while no frame hook runs, and its label must not lag behind it.
        Host.Audio.MutedChanged += showState;
        ShowState();
    }

    protected override void OnDisable()
    {
        button.Clicked -= toggle;
        Host.Audio.MutedChanged -= showState;
    }

    void Toggle()
    {
        Host.Audio.SetMuted(!Host.Audio.IsMuted);
        // Heard only when the sound has just come back on.
        Host.Audio.Play(SoundCue.Click);
    }

    void ShowState()
    {
        if (label != null) label.text = Host.Audio.IsMuted ? offText : onText;
    }
}
