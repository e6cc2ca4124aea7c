using Pathfire.Engine.Drawing;
using Pathfire.Engine.Overlay;

namespace Pathfire.Game;

/// <summary>
/// Teaches shooting on the first levels: once the hero runs, the <see cref="Label"/> on its object says "Hold to
/// shoot" (over the <see cref="Panel"/> there, if any), gently pulsing, until the player first holds the screen down. Shown only while the player's level number
/// is at most <see cref="untilLevel"/>. On any level, while the hero waits at the end of the path for the kills
/// the level asks for, it says <see cref="finishText"/>.
/// </summary>
public sealed class ShootPrompt : Component
{
    public int untilLevel = 3;
    public string finishText = "Shoot an enemy to finish";

    const float PulseSeconds = 1.1f;

    Label label = null!;
    Panel? panel;
    Rgba color;
    float baseSize;
    string lessonText = "";
    bool taught;

    public bool IsShown => label.Enabled;

    protected override void OnCreate()
    {
        label = GetComponent<Label>() ?? throw new InvalidOperationException($"'{Object.PathInScene}' has a ShootPrompt but no Label to write in");
        color = label.color;
        baseSize = label.fontSize;
        lessonText = label.text;
        panel = GetComponent<Panel>();
        Show(false);
    }

    protected override void OnStart() => taught = LevelNumberLabel.PlayerLevel(Host) > untilLevel;

    protected override void OnFrame()
    {
        var manager = LevelManager.Instance;
        bool waiting = manager.IsWaitingForKills;
        if (taught && !waiting)
        {
            Show(false);
            return;
        }
        if (manager.LevelStage != eLevelStage.playerMoves)
        {
            Show(false);
            return;
        }
        if (!waiting && Host.Touch.HeldForGame)
        {
            taught = true;
            Show(false);
            return;
        }
        label.text = waiting ? finishText : lessonText;
        Show(true);
        float beat = 0.5f + 0.5f * MathF.Sin(Clock.RealTime * MathF.Tau / PulseSeconds);
        label.fontSize = baseSize * (1f + 0.08f * beat);
        label.color = color.WithAlpha(color.A * (0.7f + 0.3f * beat));
    }

    void Show(bool shown)
    {
        label.Enabled = shown;
        if (panel != null) panel.Enabled = shown;
    }
}
