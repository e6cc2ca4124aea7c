using System.Numerics;
using Pathfire.Engine.Content;
using Pathfire.Engine.Drawing;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Pathfire.Desktop.Rendering;

/// <summary>
/// The GPU side of <see cref="MaterialShader"/>: a lit shader lighting every pixel (for highlights), one lighting
/// every vertex (plain diffuse), an unlit one, and one raylib material per shader kind whose colour is set just before
/// each draw.
/// </summary>
sealed unsafe class MaterialShaders : IDisposable
{
    static readonly Color SpecularHighlight = new(150, 150, 150, 140);

    readonly Shader lit;
    readonly Shader vertexLit;
    readonly Shader unlit;
    readonly RlMaterial[] materials = new RlMaterial[4];
    readonly LightLocations litLight;
    readonly LightLocations vertexLitLight;

    public MaterialShaders()
    {
        lit = Load(ShaderSources.LitVertex, ShaderSources.LitFragment, "lit");
        vertexLit = Load(ShaderSources.VertexLitVertex, ShaderSources.VertexLitFragment, "vertex-lit");
        unlit = Load(ShaderSources.UnlitVertex, ShaderSources.UnlitFragment, "unlit");
        lit.Locs[(int)ShaderLocationIndex.ColorSpecular] = GetShaderLocation(lit, "colSpecular");
        litLight = new LightLocations(lit);
        vertexLitLight = new LightLocations(vertexLit);

        materials[(int)MaterialShader.Diffuse] = Make(vertexLit, Color.Blank);
        materials[(int)MaterialShader.Specular] = Make(lit, SpecularHighlight);
        materials[(int)MaterialShader.Unlit] = Make(unlit, Color.Blank);
        materials[(int)MaterialShader.Additive] = Make(unlit, Color.Blank);
    }

    /// <summary>Sets the light for every lit draw until the next call. Directions are in the left-handed world, like everything else.</summary>
    public void SetLighting(DirectionalLight light, Rgba ambient, Vector3 viewPosition)
    {
        litLight.Set(lit, light, ambient, viewPosition);
        vertexLitLight.Set(vertexLit, light, ambient, viewPosition);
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
        // The materials share these shaders, so free only their map arrays, then the shaders once.
        foreach (var m in materials) MemFree(m.Maps);
        UnloadShader(lit);
        UnloadShader(vertexLit);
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

    /// <summary>Where a lit shader takes the light; a shader without one of them (no highlight, no view position) ignores it.</summary>
    readonly struct LightLocations(Shader shader)
    {
        readonly int direction = GetShaderLocation(shader, "lightDirection");
        readonly int color = GetShaderLocation(shader, "lightColor");
        readonly int ambient = GetShaderLocation(shader, "ambientColor");
        readonly int viewPosition = GetShaderLocation(shader, "viewPosition");

        public void Set(Shader shader, DirectionalLight light, Rgba ambientColor, Vector3 view)
        {
            var towards = light.Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(light.Direction) : -Vector3.UnitY;
            SetShaderValue(shader, direction, towards, ShaderUniformDataType.Vec3);
            SetShaderValue(shader, color, light.Color.ToVector3() * light.Intensity, ShaderUniformDataType.Vec3);
            SetShaderValue(shader, ambient, ambientColor.ToVector3(), ShaderUniformDataType.Vec3);
            if (viewPosition >= 0) SetShaderValue(shader, viewPosition, view, ShaderUniformDataType.Vec3);
        }
    }
}
