using System.Numerics;

namespace Pathfire.Engine.Overlay;

/// <summary>
/// Maps the overlay's portrait reference canvas (<see cref="ReferenceWidth"/> × <see cref="ReferenceHeight"/>
/// units) onto a window: uniformly scaled by min(w / 540, h / 960) and centred, so a window of another shape
/// gets bars on two sides. Both spaces have a top-left origin and y downwards.
/// </summary>
public readonly struct CanvasScale
{
    public const float ReferenceWidth = 540f;
    public const float ReferenceHeight = 960f;

    /// <param name="windowWidth">Window width in pixels, &gt; 0.</param>
    /// <param name="windowHeight">Window height in pixels, &gt; 0.</param>
    public CanvasScale(float windowWidth, float windowHeight)
    {
        if (!(windowWidth > 0f)) throw new ArgumentOutOfRangeException(nameof(windowWidth), windowWidth, "window width must be > 0 pixels");
        if (!(windowHeight > 0f)) throw new ArgumentOutOfRangeException(nameof(windowHeight), windowHeight, "window height must be > 0 pixels");
        Scale = MathF.Min(windowWidth / ReferenceWidth, windowHeight / ReferenceHeight);
        Offset = new Vector2((windowWidth - ReferenceWidth * Scale) * 0.5f, (windowHeight - ReferenceHeight * Scale) * 0.5f);
    }

    /// <summary>Pixels per reference unit.</summary>
    public float Scale { get; }

    /// <summary>Pixel position of the canvas's top-left corner.</summary>
    public Vector2 Offset { get; }

    /// <summary>The whole canvas in reference units: the root parent of every layout.</summary>
    public static OverlayRect Canvas => new(0f, 0f, ReferenceWidth, ReferenceHeight);

    public OverlayRect ToScreen(OverlayRect reference) =>
        new(Offset.X + reference.X * Scale, Offset.Y + reference.Y * Scale, reference.Width * Scale, reference.Height * Scale);

    /// <summary>A length (font size, corner radius) from reference units to pixels.</summary>
    public float ToScreen(float referenceLength) => referenceLength * Scale;

    /// <summary>A window pixel (e.g. the pointer) in reference units.</summary>
    public Vector2 ToReference(Vector2 screenPoint) => (screenPoint - Offset) / Scale;
}
