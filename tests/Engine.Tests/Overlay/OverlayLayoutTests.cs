/*
 * Checks the way from a layout to window pixels: RectLayout.Resolve places a rectangle inside a
 * parent, in the units of the 540 × 960 canvas, and CanvasScale fits that canvas into a window.
 * The y axis runs downwards, so an anchor with y = 1 lies at the bottom. Expected numbers are
 * worked out by hand, and resolved layouts are compared through Close.
 */
using System.Numerics;
using Pathfire.Engine.Overlay;

namespace Pathfire.Engine.Tests.Overlay;

public class OverlayLayoutTests
{
    /// <summary>
    /// The scale is the smaller of width / 540 and height / 960, and the offset is half of what is
    /// left over. For 1280 × 720 that is 0.75, so the canvas is 405 wide and (1280 - 405) / 2 =
    /// 437.5 stays free on either side.
    /// </summary>
    [Theory]
    [InlineData(540f, 960f, 1f, 0f, 0f)]
    [InlineData(1080f, 1920f, 2f, 0f, 0f)]
    [InlineData(900f, 960f, 1f, 180f, 0f)] // wider: bars left and right
    [InlineData(540f, 1920f, 1f, 0f, 480f)] // taller: bars above and below
    [InlineData(1280f, 720f, 0.75f, 437.5f, 0f)]
    public void Canvas_IsScaledUniformlyAndCentred(float width, float height, float scale, float offsetX, float offsetY)
    {
        var canvas = new CanvasScale(width, height);
        Assert.Equal(scale, canvas.Scale, 5);
        Assert.Equal(new Vector2(offsetX, offsetY), canvas.Offset);
        var screen = canvas.ToScreen(CanvasScale.Canvas);
        Assert.Equal(new OverlayRect(offsetX, offsetY, 540f * scale, 960f * scale), screen);
        Assert.Equal(new Vector2(270f, 480f), canvas.ToReference(screen.Centre));
    }

    /// <summary>
    /// The size is added to the span between the anchors, so -40 on a stretched axis leaves 540 -
    /// 40 = 500. Anchored pivots on the rectangle's centre: "bottom centre, lifted" has its centre
    /// at y = 960 - 80 = 880 and so its top at 830.
    /// </summary>
    public static TheoryData<string, RectLayout, OverlayRect> Layouts => new()
    {
        // name, layout, rectangle expected in the 540 × 960 canvas
        { "centred fixed size", RectLayout.Anchored(new Vector2(0.5f), new Vector2(200f, 80f), Vector2.Zero), new(170f, 440f, 200f, 80f) },
        { "bottom centre, lifted", RectLayout.Anchored(new Vector2(0.5f, 1f), new Vector2(300f, 100f), new Vector2(0f, -80f)), new(120f, 830f, 300f, 100f) },
        { "top-right corner by its own corner", new(Vector2.UnitX, Vector2.UnitX, Vector2.UnitX, new Vector2(100f, 50f), new Vector2(-10f, 10f)), new(430f, 10f, 100f, 50f) },
        { "stretch", RectLayout.Stretch, new(0f, 0f, 540f, 960f) },
        { "stretch with 20 margins", new(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(-40f), Vector2.Zero), new(20f, 20f, 500f, 920f) },
        { "top band", new(Vector2.Zero, Vector2.UnitX, new Vector2(0.5f, 0f), new Vector2(0f, 120f), Vector2.Zero), new(0f, 0f, 540f, 120f) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Layout_ResolvesInTheCanvas(string name, RectLayout layout, OverlayRect expected)
    {
        var rect = layout.Resolve(CanvasScale.Canvas);
        Assert.True(Close(expected, rect), $"{name}: {rect}");
    }

    [Fact]
    public void NestedLayout_IsRelativeToItsParent()
    {
        var panel = RectLayout.Anchored(new Vector2(0.5f), new Vector2(400f, 300f), Vector2.Zero).Resolve(CanvasScale.Canvas);
        // The panel's bottom edge is at y = 630, so the button's centre is at 580 and its top at
        // 550.
        var button = RectLayout.Anchored(new Vector2(0.5f, 1f), new Vector2(200f, 60f), new Vector2(0f, -50f)).Resolve(panel);
        Assert.True(Close(new OverlayRect(170f, 550f, 200f, 60f), button), button.ToString());
    }

    [Theory]
    [InlineData(100f, 50f, true)] // top-left corner is inside
    [InlineData(149.9f, 69.9f, true)]
    [InlineData(150f, 60f, false)] // right edge is outside
    [InlineData(120f, 70f, false)] // bottom edge is outside
    [InlineData(99.9f, 60f, false)]
    public void HitTest_IncludesTopLeftEdges_ExcludesBottomRight(float x, float y, bool inside) =>
        Assert.Equal(inside, new OverlayRect(100f, 50f, 50f, 20f).Contains(new Vector2(x, y)));

    [Fact]
    public void ButtonLaidOutInReferenceUnits_IsHitAtTheMatchingWindowPixel()
    {
        var canvas = new CanvasScale(1280f, 1024f); // scale 1.0667, 256 px bars left and right
        var button = canvas.ToScreen(RectLayout.Anchored(new Vector2(0.5f, 1f), new Vector2(300f, 100f), new Vector2(0f, -80f)).Resolve(CanvasScale.Canvas));
        float scale = 1024f / 960f;
        Assert.True(button.Contains(new Vector2(640f, (960f - 80f) * scale)));
        // The button reaches 150 units either side of its centre, so 151 units to the left is just
        // outside.
        Assert.False(button.Contains(new Vector2(640f - 151f * scale, (960f - 80f) * scale)));
        Assert.Equal(30f * scale, canvas.ToScreen(30f), 4);
    }

    static bool Close(OverlayRect a, OverlayRect b) =>
        MathF.Abs(a.X - b.X) < 1e-3f && MathF.Abs(a.Y - b.Y) < 1e-3f && MathF.Abs(a.Width - b.Width) < 1e-3f && MathF.Abs(a.Height - b.Height) < 1e-3f;
}
