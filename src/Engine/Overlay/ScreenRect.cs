using System.Numerics;
using Pathfire.Engine.Scenes;

namespace Pathfire.Engine.Overlay;

/// <summary>
/// Where an overlay element sits inside its parent, in the portrait reference resolution (540 × 960, y down):
/// anchors as fractions of the parent, a pivot as a fraction of itself, a size added to the anchors' span, and
/// an offset. An overlay object without one fills its parent.
/// </summary>
public sealed class ScreenRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 size = new(100f, 100f);
    public Vector2 offset;

    public RectLayout Layout => new(anchorMin, anchorMax, pivot, size, offset);
}
