using Pathfire.Engine.Content;

namespace Pathfire.Engine.Overlay;

public enum OverlayElementKind
{
    Panel,
    Text,
}

/// <summary>Where text sits inside its rectangle.</summary>
public enum TextAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>
/// One 2D item drawn over the scene, in window pixels (top-left origin), in list order: a rounded panel or a
/// single line of text. A button is drawn as a panel and a text whose colours the engine picks by its state.
/// </summary>
public readonly record struct OverlayElement
{
    public OverlayElementKind Kind { get; private init; }
    public OverlayRect Rect { get; private init; }
    public Rgba Color { get; private init; }

    /// <summary>Corner radius of a panel in pixels (clamped to half its shorter side when drawn).</summary>
    public float CornerRadius { get; private init; }

    public string Text { get; private init; }

    /// <summary>Height of a text line in pixels.</summary>
    public float FontSize { get; private init; }

    public TextAlignment Alignment { get; private init; }

    public static OverlayElement Panel(OverlayRect rect, Rgba color, float cornerRadius = 0f) =>
        new() { Kind = OverlayElementKind.Panel, Rect = rect, Color = color, CornerRadius = cornerRadius, Text = "" };

    public static OverlayElement Label(OverlayRect rect, string text, float fontSize, Rgba color, TextAlignment alignment = TextAlignment.Center)
    {
        ArgumentNullException.ThrowIfNull(text);
        return new() { Kind = OverlayElementKind.Text, Rect = rect, Text = text, FontSize = fontSize, Color = color, Alignment = alignment };
    }
}
