using Pathfire.Engine.Content;
using Pathfire.Engine.Scenes;

namespace Pathfire.Engine.Drawing;

/// <summary>The scene's directional light, shining along its object's forward axis, with the ambient colour.</summary>
public sealed class Light : Component
{
    public Rgba color = Rgba.White;
    public float intensity = 1f;
    public Rgba ambient = new(0.4f, 0.4f, 0.45f);

    /// <summary>The colour behind everything.</summary>
    public Rgba sky = Rgba.FromBytes(120, 170, 210);

    protected internal override void OnEnable() => Host.Drawables.Add(this);
    protected internal override void OnDisable() => Host.Drawables.Remove(this);
}
