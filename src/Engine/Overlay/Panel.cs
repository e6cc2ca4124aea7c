using Pathfire.Engine.Content;
using Pathfire.Engine.Scenes;

namespace Pathfire.Engine.Overlay;

/// <summary>A filled rectangle with rounded corners (radius in reference pixels).</summary>
public sealed class Panel : Component
{
    public Rgba color = new(0f, 0f, 0f, 0.5f);
    public float cornerRadius;
}
