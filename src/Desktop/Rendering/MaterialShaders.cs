using System.Numerics;
using Pathfire.Engine.Content;
using Pathfire.Engine.Drawing;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Pathfire.Desktop.Rendering;

/// <summary>
/// The GPU side of <see cref="MaterialShader"/>: a lit shader lighting every pixel (for highlights), one lighting
/// every vertex (plain diffuse), an unlit one, each also in a form placing merged meshes' parts by their matrices, and
/// one raylib material per shader kind and form whose colour is set just before each draw.
/// </summary>
sealed unsafe class MaterialShaders : IDisposable
{
    static readonly Color SpecularHighlight = new(150, 150, 150, 140);

    readonly Kinds whole;
    readonly Kinds parted;
    readonly Vector4[] partRows = new Vector4[3 * MeshParts.Max];
    readonly Vector4[] partNormalRows = new Vector4[3 * MeshParts.Max];
    readonly Vector4[] partColors = new Vector4[MeshParts.Max];

    public MaterialShaders()
    {
        whole = new Kinds(source => source, source => source, "");
        parted = new Kinds(ShaderSources.VertexWithParts, ShaderSources.FragmentWithParts, " (parts)");
    }

    /// <summary>Sets the light for every lit draw until the next call. Directions are in the left-handed world, like everything else.</summary>
    public void SetLighting(DirectionalLight light, Rgba ambient, Vector3 viewPosition)
    {
        whole.SetLighting(light, ambient, viewPosition);
        parted.SetLighting(light, ambient, viewPosition);
    }

    /// <summary>
    /// The raylib material for <paramref name="material"/>, its colour set, or for a merged mesh its parts' matrices and
    /// colours; valid until the next call.
    /// </summary>
    public RlMaterial For(Engine.Drawing.Material material, MeshParts? parts = null)
    {
        var kinds = parts == null ? whole : parted;
        var m = kinds.Materials[(int)material.Shader];
        m.Maps[(int)MaterialMapIndex.Diffuse].Color = material.Color.ToRaylib();
        if (parts != null) SetParts(m.Shader, kinds.PartLocations[(int)material.Shader], parts);
        return m;
    }

    void SetParts(Shader shader, (int Place, int Normal, int Color) at, MeshParts parts)
    {
        WritePartRows(parts.Worlds, parts.Normals, partRows, partNormalRows);
        var colors = parts.Colors;
        for (int i = 0; i < colors.Length; i++) partColors[i] = new Vector4(colors[i].R, colors[i].G, colors[i].B, colors[i].A);
        int count = 3 * parts.Count;
        fixed (Vector4* rows = partRows) SetShaderValueV(shader, at.Place, rows, ShaderUniformDataType.Vec4, count);
        fixed (Vector4* tints = partColors) SetShaderValueV(shader, at.Color, tints, ShaderUniformDataType.Vec4, parts.Count);
        // The unlit shaders have no use for normals, so the driver drops their array.
        if (at.Normal >= 0)
            fixed (Vector4* rows = partNormalRows) SetShaderValueV(shader, at.Normal, rows, ShaderUniformDataType.Vec4, count);
    }

    /// <summary>
    /// The parts' matrices as the shader reads them: three rows of each, as a column-vector matrix, for the world
    /// (the fourth is always (0, 0, 0, 1)) and three for the normals.
    /// </summary>
    internal static void WritePartRows(ReadOnlySpan<Matrix4x4> worlds, ReadOnlySpan<Matrix4x4> normals, Span<Vector4> placeRows, Span<Vector4> normalRows)
    {
        for (int i = 0; i < worlds.Length; i++)
        {
            ref readonly var w = ref worlds[i];
            placeRows[3 * i] = new Vector4(w.M11, w.M21, w.M31, w.M41);
            placeRows[3 * i + 1] = new Vector4(w.M12, w.M22, w.M32, w.M42);
            placeRows[3 * i + 2] = new Vector4(w.M13, w.M23, w.M33, w.M43);
            ref readonly var n = ref normals[i];
            normalRows[3 * i] = new Vector4(n.M11, n.M21, n.M31, 0f);
            normalRows[3 * i + 1] = new Vector4(n.M12, n.M22, n.M32, 0f);
            normalRows[3 * i + 2] = new Vector4(n.M13, n.M23, n.M33, 0f);
        }
    }

    public void Dispose()
    {
        whole.Dispose();
        parted.Dispose();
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

    /// <summary>The three shaders in one form (whole meshes, or meshes of placed parts) and a material per shader kind.</summary>
    sealed class Kinds : IDisposable
    {
        readonly Shader lit;
        readonly Shader vertexLit;
        readonly Shader unlit;
        readonly LightLocations litLight;
        readonly LightLocations vertexLitLight;

        public readonly RlMaterial[] Materials = new RlMaterial[4];

        /// <summary>Per shader kind, where its shader takes the parts' matrices (-1 in the whole-mesh form).</summary>
        public readonly (int Place, int Normal, int Color)[] PartLocations = new (int, int, int)[4];

        public Kinds(Func<string, string> vertexForm, Func<string, string> fragmentForm, string form)
        {
            lit = Load(vertexForm(ShaderSources.LitVertex), fragmentForm(ShaderSources.LitFragment), "lit" + form);
            vertexLit = Load(vertexForm(ShaderSources.VertexLitVertex), fragmentForm(ShaderSources.VertexLitFragment), "vertex-lit" + form);
            unlit = Load(vertexForm(ShaderSources.UnlitVertex), fragmentForm(ShaderSources.UnlitFragment), "unlit" + form);
            lit.Locs[(int)ShaderLocationIndex.ColorSpecular] = GetShaderLocation(lit, "colSpecular");
            litLight = new LightLocations(lit);
            vertexLitLight = new LightLocations(vertexLit);

            Materials[(int)MaterialShader.Diffuse] = Make(vertexLit, Color.Blank);
            Materials[(int)MaterialShader.Specular] = Make(lit, SpecularHighlight);
            Materials[(int)MaterialShader.Unlit] = Make(unlit, Color.Blank);
            Materials[(int)MaterialShader.Additive] = Make(unlit, Color.Blank);
            for (int kind = 0; kind < Materials.Length; kind++)
            {
                var shader = Materials[kind].Shader;
                PartLocations[kind] = (GetShaderLocation(shader, "partPlace"), GetShaderLocation(shader, "partNormal"), GetShaderLocation(shader, "partColor"));
            }
        }

        public void SetLighting(DirectionalLight light, Rgba ambient, Vector3 viewPosition)
        {
            litLight.Set(lit, light, ambient, viewPosition);
            vertexLitLight.Set(vertexLit, light, ambient, viewPosition);
        }

        public void Dispose()
        {
            // The materials share these shaders, so free only their map arrays, then the shaders once.
            foreach (var m in Materials) MemFree(m.Maps);
            UnloadShader(lit);
            UnloadShader(vertexLit);
            UnloadShader(unlit);
        }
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
