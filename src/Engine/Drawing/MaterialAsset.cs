using Pathfire.Engine.Content;

namespace Pathfire.Engine.Drawing;

/// <summary>A material kept in its own file (or written inline where a material is expected): a shader and a colour.</summary>
public sealed class MaterialAsset : ValueAsset<Material>
{
    public MaterialShader shader = MaterialShader.Diffuse;
    public Rgba color = Rgba.White;

    public override Material Value => new(shader, color);
}
