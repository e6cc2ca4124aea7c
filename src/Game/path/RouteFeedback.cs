/*
 * Turns PathCam's answers into a timed message, a blinking copy of a lost stroke and a width pulse
 * on the drawn line. OnCreate looks up PathCam and the renderers, and OnEnable relies on that to
 * subscribe. OnAnswered runs inside PathCam's own frame and starts the countdowns; OnFrame then
 * runs them down and applies their effects. Message, flash and pulse count separately, so they can
 * overlap.
 */
using Pathfire.Engine.Drawing;
using Pathfire.Engine.Overlay;

namespace Pathfire.Game;

/// <summary>
/// Tells the player what became of the stroke: a wiped stroke flashes red in the <see cref="LineRenderer"/> on this
/// object and a line of text on the <see cref="Label"/> (and <see cref="Panel"/>) here says why; a stroke too short
/// or left unfinished says what is missing; an accepted route pulses the drawn line. Each answer plays its cue.
/// Times are real seconds, so a slowed game does not hold the message.
/// </summary>
public sealed class RouteFeedback : Component
{
    public string wipedText = "Wiped: go round the striped zones and walls";
    public string tooShortText = "Draw all the way to the red finish";
    public float messageSeconds = 2.5f;

    const float FadeSeconds = 0.4f;
    const float FlashSeconds = 0.6f;
    const int FlashBlinks = 3;
    const float PulseSeconds = 0.45f;
    const float PulseGrowth = 0.9f;

    readonly Action<RouteAnswer> answered;
    PathCam? pathCam;
    LineRenderer drawnLine = null!;
    LineRenderer flashLine = null!;
    Label label = null!;
    Panel? panel;
    Rgba labelColor;
    Rgba panelColor;
    Vector3[] flashPositions = [];
    float messageLeft;
    float flashLeft;
    float pulseLeft;
    float pulseBase;
    float lastRealTime;

    public RouteFeedback() => answered = OnAnswered;

    /// <summary>The message on screen now, or null when none shows.</summary>
    public string? ShownMessage => label.Enabled ? label.text : null;

    /// <summary>Whether the wiped stroke is flashing.</summary>
    public bool IsFlashing => flashLeft > 0f;

    protected override void OnCreate()
    {
        label = GetComponent<Label>() ?? throw new InvalidOperationException($"'{Object.PathInScene}' has a RouteFeedback but no Label to write in");
        flashLine = GetComponent<LineRenderer>() ?? throw new InvalidOperationException($"'{Object.PathInScene}' has a RouteFeedback but no LineRenderer to flash a wiped stroke in");
        panel = GetComponent<Panel>();
        labelColor = label.color;
        if (panel != null) panelColor = panel.color;
        pathCam = Host.FindComponent<PathCam>();
        var lineObject = Host.FindWithTag("MainLineRenderer");
        drawnLine = lineObject?.GetComponent<LineRenderer>() ?? throw new InvalidOperationException("the route's feedback needs the drawn line: an object tagged \"MainLineRenderer\" with a LineRenderer");
        ShowMessage(false);
        flashLine.Enabled = false;
    }

    protected override void OnEnable()
    {
        if (pathCam != null) pathCam.Answered += answered;
        // Restarting the clock here keeps time spent disabled out of the next elapsed time, which
        // would cut a running message short.
        lastRealTime = Clock.RealTime;
    }

    protected override void OnDisable()
    {
        if (pathCam != null) pathCam.Answered -= answered;
    }

    void OnAnswered(RouteAnswer answer)
    {
        switch (answer)
        {
            case RouteAnswer.Wiped:
                Flash();
                Say(wipedText);
                Host.Audio.Play(SoundCue.RouteWiped);
                break;
            case RouteAnswer.TooShort:
                Flash();
                Say(tooShortText);
                Host.Audio.Play(SoundCue.RouteWiped);
                break;
            // PathCam keeps this stroke and continues it at the next press, so nothing flashes and
            // no cue plays.
            case RouteAnswer.Unfinished:
                Say(tooShortText);
                break;
            case RouteAnswer.Accepted:
                ShowMessage(false);
                messageLeft = 0f;
                // PathCam has already set the second-stage width when this answer comes, so the
                // pulse swells from that width and returns to it.
                pulseBase = drawnLine.WidthMultiplier;
                pulseLeft = PulseSeconds;
                Host.Audio.Play(SoundCue.RouteAccepted);
                break;
        }
    }

    void Say(string text)
    {
        label.text = text;
        messageLeft = messageSeconds;
        ShowMessage(true);
    }

    /// <summary>
    /// Copies the drawn line, because PathCam clears it once the answer has been handled. The
    /// buffer only grows, so the slice matters: after a stroke of 60 points, one of 40 would
    /// otherwise bring 20 old points along. OnFrame switches the line on.
    /// </summary>
    void Flash()
    {
        var positions = drawnLine.Positions;
        if (flashPositions.Length < positions.Length) flashPositions = new Vector3[positions.Length];
        positions.CopyTo(flashPositions);
        flashLine.WidthMultiplier = drawnLine.WidthMultiplier;
        flashLine.SetPositions(flashPositions.AsSpan(0, positions.Length));
        flashLeft = FlashSeconds;
    }

    protected override void OnFrame()
    {
        float now = Clock.RealTime;
        float elapsed = now - lastRealTime;
        lastRealTime = now;

        if (messageLeft > 0f)
        {
            messageLeft -= elapsed;
            // Full strength until 0.4 s remain, then a linear fade: 0.1 s left gives a factor of
            // 0.25.
            if (messageLeft <= 0f) ShowMessage(false);
            else SetMessageAlpha(MathF.Min(1f, messageLeft / FadeSeconds));
        }

        if (flashLeft > 0f)
        {
            flashLeft -= elapsed;
            // On and off FlashBlinks times, ending off.
            int phase = (int)MathF.Floor(MathF.Max(0f, flashLeft) / FlashSeconds * FlashBlinks * 2f);
            // Phases of 0.1 s run from 5 down to 0 and odd ones show: 0.58 s left is phase 5 (on),
            // 0.45 s is phase 4 (off).
            flashLine.Enabled = flashLeft > 0f && phase % 2 == 1;
        }

        if (pulseLeft > 0f)
        {
            // Stopping at zero makes t exactly 1 in the last step, which brings the width back to
            // pulseBase; halfway through it peaks at 1.9 times that.
            pulseLeft = MathF.Max(0f, pulseLeft - elapsed);
            float t = 1f - pulseLeft / PulseSeconds;
            drawnLine.WidthMultiplier = pulseBase * (1f + PulseGrowth * MathF.Sin(MathF.PI * t));
        }
    }

    void ShowMessage(bool shown)
    {
        label.Enabled = shown;
        if (panel != null) panel.Enabled = shown;
        if (shown) SetMessageAlpha(1f);
    }

    void SetMessageAlpha(float alpha)
    {
        // Scales the alpha stored in OnCreate, not the current one, so repeated calls during a
        // fade do not compound.
        label.color = labelColor.WithAlpha(labelColor.A * alpha);
        if (panel != null) panel.color = panelColor.WithAlpha(panelColor.A * alpha);
    }
}
