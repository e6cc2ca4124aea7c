using Pathfire.Engine.Content;

namespace Pathfire.Engine.Drawing;

/// <summary>What a mesh looks like: a shader and a colour (its alpha blends the surface over what is behind it).</summary>
public readonly record struct Material(MaterialShader Shader, Rgba Color)
{
    /// <summary>A material on the shader named <paramref name="shaderName"/> ("Diffuse", "Specular", "Unlit" or "Additive", case-sensitive).</summary>
    /// <exception cref="ArgumentException">The name is not one of those four.</exception>
    public static Material Create(string shaderName, Rgba color) => new(ParseShader(shaderName), color);

    /// <summary>The shader of that name; see <see cref="Create"/>.</summary>
    /// <exception cref="ArgumentException">The name is not a known shader.</exception>
    public static MaterialShader ParseShader(string shaderName)
    {
        ArgumentNullException.ThrowIfNull(shaderName);
        return shaderName switch
        {
            "Diffuse" => MaterialShader.Diffuse,
            "Specular" => MaterialShader.Specular,
            "Unlit" => MaterialShader.Unlit,
            "Additive" => MaterialShader.Additive,
            _ => throw new ArgumentException($"unknown shader \"{shaderName}\": expected Diffuse, Specular, Unlit or Additive", nameof(shaderName)),
        };
    }
}
