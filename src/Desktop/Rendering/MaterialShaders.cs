using System.Numerics;
using Pathfire.Engine.Content;
using Pathfire.Engine.Drawing;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Pathfire.Desktop.Rendering;

/// <summary>
/// The GPU side of <see cref="MaterialShader"/>: a lit and an unlit shader, and one raylib material per
/// shader kind whose colour is set just before each draw.
/// </summary>
sealed unsafe class MaterialShaders : IDisposable
{
    static readonly Color SpecularHighlight = new(150, 150, 150, 140);

    readonly Shader lit;
    readonly Shader unlit;
    readonly RlMaterial[] materials = new RlMaterial[4];
    readonly int lightDirectionLocation;
    readonly int lightColorLocation;
    readonly int ambientColorLocation;
    readonly int viewPositionLocation;

    public MaterialShaders()
    {
        lit = Load(ShaderSources.LitVertex, ShaderSources.LitFragment, "lit");
        unlit = Load(ShaderSources.UnlitVertex, ShaderSources.UnlitFragment, "unlit");
        lit.Locs[(int)ShaderLocationIndex.ColorSpecular] = GetShaderLocation(lit, "colSpecular");
        lightDirectionLocation = GetShaderLocation(lit, "lightDirection");
        lightColorLocation = GetShaderLocation(lit, "lightColor");
        ambientColorLocation = GetShaderLocation(lit, "ambientColor");
        viewPositionLocation = GetShaderLocation(lit, "viewPosition");

        materials[(int)MaterialShader.Diffuse] = Make(lit, Color.Blank);
        materials[(int)MaterialShader.Specular] = Make(lit, SpecularHighlight);
        materials[(int)MaterialShader.Unlit] = Make(unlit, Color.Blank);
        materials[(int)MaterialShader.Additive] = Make(unlit, Color.Blank);
    }

    /// <summary>Sets the light for every lit draw until the next call. Directions are in the left-handed world, like everything else.</summary>
    public void SetLighting(DirectionalLight light, Rgba ambient, Vector3 viewPosition)
    {
        var direction = light.Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(light.Direction) : -Vector3.UnitY;
        SetShaderValue(lit, lightDirectionLocation, direction, ShaderUniformDataType.Vec3);
        SetShaderValue(lit, lightColorLocation, light.Color.ToVector3() * light.Intensity, ShaderUniformDataType.Vec3);
        SetShaderValue(lit, ambientColorLocation, ambient.ToVector3(), ShaderUniformDataType.Vec3);
        SetShaderValue(lit, viewPositionLocation, viewPosition, ShaderUniformDataType.Vec3);
    }

    /// <summary>The raylib material for <paramref name="material"/>, its colour set; valid until the next call.</summary>
    public RlMaterial For(Engine.Drawing.Material material)
    {
        var m = materials[(int)material.Shader];
        m.Maps[(int)MaterialMapIndex.Diffuse].Color = material.Color.ToRaylib();
        return m;
    }

    public void Dispose()
    {
        // The materials share these two shaders, so free only their map arrays, then the shaders once.
        foreach (var m in materials) MemFree(m.Maps);
        UnloadShader(lit);
        UnloadShader(unlit);
    }

    static Shader Load(string vertex, string fragment, string name)
    {
        var shader = LoadShaderFromMemory(vertex, fragment);
        if (!IsShaderValid(shader)) throw new InvalidOperationException($"the {name} shader did not compile (GLSL 330 is required)");
        return shader;
    }

    static RlMaterial Make(Shader shader, Color specular)
    {
        var m = LoadMaterialDefault();
        m.Shader = shader;
        m.Maps[(int)MaterialMapIndex.Specular].Color = specular;
        return m;
    }
}
