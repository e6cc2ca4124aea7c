using Pathfire.Engine.Drawing;
using Pathfire.Engine.Overlay;

namespace Pathfire.Game;

/// <summary>
/// Brings an overlay element in when it is shown: after <see cref="delay"/> it slides from <see cref="from"/> (reference
/// pixels off its place, on its <see cref="ScreenRect"/>) into its place with a slight overshoot, and its
/// <see cref="Panel"/> and <see cref="Label"/> fade in, over <see cref="seconds"/> of real time.
/// </summary>
public sealed class ScreenEntrance : Component
{
    public Vector2 from;
    public float delay;
    public float seconds = 0.45f;

    const float Overshoot = 1.6f;

    ScreenRect? rect;
    Panel? panel;
    Label? label;
    Vector2 restingOffset;
    Rgba panelColor;
    Rgba labelColor;
    float shownAt;

    /// <summary>How far in, 0 when just shown to 1 in place.</summary>
    public float Progress { get; private set; } = 1f;

    protected override void OnCreate()
    {
        rect = GetComponent<ScreenRect>();
        panel = GetComponent<Panel>();
        label = GetComponent<Label>();
        if (rect != null) restingOffset = rect.offset;
        if (panel != null) panelColor = panel.color;
        if (label != null) labelColor = label.color;
    }

    protected override void OnEnable()
    {
        shownAt = Clock.RealTime;
        Apply(0f);
    }

    protected override void OnDisable() => Apply(1f);

    protected override void OnFrame()
    {
        if (Progress >= 1f) return;
        Apply(Math.Clamp((Clock.RealTime - shownAt - delay) / MathF.Max(seconds, 1e-3f), 0f, 1f));
    }

    void Apply(float t)
    {
        Progress = t;
        // Ease out with a little overshoot: 0 at t = 0, 1 at t = 1, a touch past 1 on the way.
        float u = t - 1f;
        float slide = 1f + (Overshoot + 1f) * u * u * u + Overshoot * u * u;
        if (rect != null) rect.offset = restingOffset + from * (1f - slide);
        if (panel != null) panel.color = panelColor.WithAlpha(panelColor.A * t);
        if (label != null) label.color = labelColor.WithAlpha(labelColor.A * t);
    }
}
