/*
 * Draws overlay elements in the order given, so a later one covers an earlier one where they
 * overlap. The constructor puts the font's glyphs in a GPU texture, so the window must already be
 * open, and it must stay open until Dispose has run. Panels become filled rectangles; every other
 * kind is measured as text, then placed within its rectangle.
 */
using System.Numerics;
using Pathfire.Engine.Overlay;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pathfire.Desktop.Rendering;

/// <summary>The 2D overlay in window pixels: rounded panels and single-line text in one TrueType font.</summary>
sealed class OverlayDrawer : IDisposable
{
    /// <summary>Glyphs are rasterised once at this size and scaled (bilinear) to every text size.</summary>
    const int AtlasSize = 64;
    const int CornerSegments = 8;

    readonly Font font;

    /// <summary>Printable ASCII and the few symbols the screens use: hearts for health, a middle dot and a dash.</summary>
    static readonly int[] Codepoints = [.. Enumerable.Range(32, 95), '\u2665', '\u2661', '\u00b7', '\u2014'];

    public OverlayDrawer(string fontPath)
    {
        if (!File.Exists(fontPath)) throw new FileNotFoundException($"overlay font not found: {fontPath}", fontPath);
        font = LoadFontEx(fontPath, AtlasSize, Codepoints, Codepoints.Length);
        if (!IsFontValid(font)) throw new InvalidOperationException($"overlay font could not be loaded: {fontPath}");
        // Trilinear filtering blends between mipmap levels, so they must exist before the filter
        // is set.
        GenTextureMipmaps(ref font.Texture);
        SetTextureFilter(font.Texture, TextureFilter.Trilinear);
    }

    public void Draw(ReadOnlySpan<OverlayElement> elements)
    {
        foreach (var e in elements)
        {
            if (e.Kind == OverlayElementKind.Panel) DrawPanel(e);
            else DrawLabel(e);
        }
    }

    public void Dispose() => UnloadFont(font);

    static void DrawPanel(in OverlayElement e)
    {
        var rect = e.Rect.ToRaylib();
        var color = e.Color.ToRaylib();
        float shorter = MathF.Min(rect.Width, rect.Height);
        // Raylib wants roundness as a share of half the shorter side: radius 10 on a 200 by 40
        // panel gives 2 * 10 / 40 = 0.5. Radii above 20 there stop at 1.
        if (e.CornerRadius <= 0f || shorter <= 0f) DrawRectangleRec(rect, color);
        else DrawRectangleRounded(rect, MathF.Min(1f, 2f * e.CornerRadius / shorter), CornerSegments, color);
    }

    void DrawLabel(in OverlayElement e)
    {
        if (e.Text.Length == 0 || e.FontSize <= 0f) return;
        float spacing = e.FontSize / 20f;
        // Measured with the spacing used for drawing, or centred and right-aligned text would sit
        // off. Text wider than its rectangle spills out.
        var size = MeasureTextEx(font, e.Text, e.FontSize, spacing);
        var r = e.Rect;
        float x = Column(e.Alignment) switch
        {
            0 => r.X,
            1 => r.X + (r.Width - size.X) * 0.5f,
            _ => r.Right - size.X,
        };
        float y = Row(e.Alignment) switch
        {
            0 => r.Y,
            1 => r.Y + (r.Height - size.Y) * 0.5f,
            _ => r.Bottom - size.Y,
        };
        DrawTextEx(font, e.Text, new Vector2(MathF.Round(x), MathF.Round(y)), e.FontSize, spacing, e.Color.ToRaylib());
    }

    /// <summary>
    /// Alignments count along rows of three: 5 gives column 2 (right) and row 1 (middle).
    /// </summary>
    static int Column(TextAlignment a) => (int)a % 3;
    static int Row(TextAlignment a) => (int)a / 3;
}
