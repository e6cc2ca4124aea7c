using Pathfire.Engine.Scenes;

namespace Pathfire.Engine.Overlay;

/// <summary>The root of an overlay: its children are screens of panels, labels and buttons, laid out over the whole window.</summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases with a higher order draw later, over the others.</summary>
    public int sortOrder;

    protected internal override void OnEnable() => Host.Overlay.Add(this);
    protected internal override void OnDisable() => Host.Overlay.Remove(this);
}
