using System.Numerics;

namespace Pathfire.Engine.Overlay;

/// <summary>
/// Where an overlay element sits in its parent, in reference units with a top-left origin and y downwards.
/// The anchors pick a region of the parent (fractions 0..1: (0, 0) is its top-left, (1, 1) its bottom-right);
/// <see cref="Size"/> is added to that region's size; the element's <see cref="Pivot"/> (a fraction of its own
/// rectangle) is placed at the same fraction of the anchor region, moved by <see cref="Offset"/>.
/// Equal anchors give a fixed-size element; anchors (0, 0)–(1, 1) with a zero size stretch over the parent.
/// </summary>
public readonly record struct RectLayout(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Size, Vector2 Offset)
{
    /// <summary>A fixed-size element whose centre sits at <paramref name="offset"/> from the parent's point <paramref name="anchor"/>.</summary>
    public static RectLayout Anchored(Vector2 anchor, Vector2 size, Vector2 offset) => new(anchor, anchor, new Vector2(0.5f), size, offset);

    /// <summary>Fills the parent exactly.</summary>
    public static RectLayout Stretch => new(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

    /// <summary>This element's rectangle inside <paramref name="parent"/> (both in reference units).</summary>
    public OverlayRect Resolve(OverlayRect parent)
    {
        var parentOrigin = new Vector2(parent.X, parent.Y);
        var parentSize = new Vector2(parent.Width, parent.Height);
        var regionMin = parentOrigin + parentSize * AnchorMin;
        var regionSize = parentSize * (AnchorMax - AnchorMin);
        var size = regionSize + Size;
        var pivotPoint = regionMin + regionSize * Pivot + Offset;
        var min = pivotPoint - size * Pivot;
        return new OverlayRect(min.X, min.Y, size.X, size.Y);
    }
}
