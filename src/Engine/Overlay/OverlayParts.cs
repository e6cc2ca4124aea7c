using Pathfire.Engine.Scenes;

namespace Pathfire.Engine.Overlay;

/// <summary>What the overlay keeps with a host.</summary>
public static class OverlayParts
{
    extension(SceneHost host)
    {
        /// <summary>The enabled canvases: their layout, their buttons against the touch, what they show.</summary>
        public OverlaySystem Overlay => host.Parts.Get<OverlaySystem>();
    }
}
