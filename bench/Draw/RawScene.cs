/*
 * Draws one captured game frame over and over with direct raylib calls. The constructor takes the
 * camera first, then passes meshes through Keep, which culls with IsVisible and uploads what
 * remains, and finally prepares shaders, materials, shadow texture and font. Draw changes none of
 * the captured contents, so the work per call stays the same. An open window is needed from
 * construction until Dispose, since the resources live in its graphics context.
 */
using System.Numerics;
using Pathfire.Desktop.Rendering;
using Pathfire.Engine.Drawing;
using Pathfire.Engine.Overlay;
using Raylib_cs;
using static Raylib_cs.Raylib;
using CameraProjection = Pathfire.Engine.Drawing.CameraProjection;

namespace Pathfire.Bench.Draw;

/// <summary>
/// The yardstick: one frame of the game frozen and drawn the plain way a Raylib-cs program would: the static
/// geometry merged once per material at load, then one DrawMesh per other mesh renderer in view (same shaders, light
/// and camera), the blob shadows as textured quads and the overlay with raylib's own rectangle and text calls, with
/// no engine in between.
/// </summary>
sealed unsafe class RawScene : IDisposable
{
    readonly List<(Mesh Mesh, Matrix4x4 World, Engine.Drawing.Material Material)> meshes = [];
    readonly BlobShadow[] shadows;
    readonly OverlayElement[] overlay;
    readonly CameraProjection camera;
    readonly Color clear;
    /// <summary>
    /// The names cross over: litMaterial uses vertexLit, while specularMaterial uses lit.
    /// </summary>
    readonly Shader lit, vertexLit, unlit;
    readonly Raylib_cs.Material litMaterial, specularMaterial, unlitMaterial;
    readonly Texture2D disc;
    readonly Font font;
    /// <summary>
    /// Keyed by reference, so renderers sharing one MeshData share one upload, and Dispose unloads
    /// that upload once.
    /// </summary>
    readonly Dictionary<MeshData, Mesh> uploaded = new(ReferenceEqualityComparer.Instance);

    /// <param name="list">The game's draw list of the frame: camera, light, shadows and overlay.</param>
    /// <param name="renderers">The mesh renderers of the main view at that frame.</param>
    public RawScene(DrawList list, IEnumerable<MeshRenderer> renderers, string fontPath)
    {
        // Must be set before the first Keep, because IsVisible tests against it. Throwing here
        // also comes before any GPU resource is loaded.
        camera = list.Camera ?? throw new InvalidOperationException("the level has no main camera");
        clear = list.ClearColor.ToRaylib();
        var statics = new Dictionary<Engine.Drawing.Material, MeshData>();
        foreach (var r in renderers)
        {
            // Moving meshes keep their own world matrix. Static ones are appended to one mesh per
            // material with their matrix applied, so a hundred static renderers of one material
            // cost a single DrawMesh.
            if (!r.isStatic) Keep(new MeshInstance(r.Mesh, r.WorldMatrix, r.Material));
            else if (statics.TryGetValue(r.Material, out var merged)) merged.Append(r.Mesh, r.WorldMatrix);
            else statics[r.Material] = new MeshData().Append(r.Mesh, r.WorldMatrix);
        }
        // Kept only after the loop, when each merged mesh is complete, since Keep uploads it at
        // once. The vertices are already in world space, hence the identity matrix. Culling now
        // judges the merged mesh as a whole.
        foreach (var (material, merged) in statics) Keep(new MeshInstance(merged, Matrix4x4.Identity, material));
        foreach (var i in list.Ribbons.Items) Keep(i);
        shadows = list.Shadows.Items.ToArray();
        overlay = list.Overlay.Items.ToArray();

        lit = LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        vertexLit = LoadShaderFromMemory(ShaderSources.VertexLitVertex, ShaderSources.VertexLitFragment);
        unlit = LoadShaderFromMemory(ShaderSources.UnlitVertex, ShaderSources.UnlitFragment);
        var direction = Vector3.Normalize(list.Light.Direction);
        // Light and camera do not change in a frozen frame, so these uniforms are set once here; a
        // shader program keeps them between draws.
        foreach (var shader in new[] { lit, vertexLit })
        {
            SetShaderValue(shader, GetShaderLocation(shader, "lightDirection"), direction, ShaderUniformDataType.Vec3);
            SetShaderValue(shader, GetShaderLocation(shader, "lightColor"), list.Light.Color.ToVector3() * list.Light.Intensity, ShaderUniformDataType.Vec3);
            SetShaderValue(shader, GetShaderLocation(shader, "ambientColor"), list.Ambient.ToVector3(), ShaderUniformDataType.Vec3);
        }
        SetShaderValue(lit, GetShaderLocation(lit, "viewPosition"), camera.Position, ShaderUniformDataType.Vec3);
        // DrawMesh sends a material's specular colour only if the shader's location table has an
        // entry for it, so the uniform is registered by hand.
        lit.Locs[(int)ShaderLocationIndex.ColorSpecular] = GetShaderLocation(lit, "colSpecular");
        litMaterial = LoadMaterialDefault();
        litMaterial.Shader = vertexLit;
        litMaterial.Maps[(int)MaterialMapIndex.Specular].Color = Color.Blank;
        specularMaterial = LoadMaterialDefault();
        specularMaterial.Shader = lit;
        specularMaterial.Maps[(int)MaterialMapIndex.Specular].Color = new Color(150, 150, 150, 140);
        unlitMaterial = LoadMaterialDefault();
        unlitMaterial.Shader = unlit;

        // A disc, opaque white in the middle and fading to transparent at the rim. Multiplied by
        // the black vertex colour in Draw, it becomes a soft dark blob.
        var image = GenImageGradientRadial(64, 64, 0f, Color.White, Color.Blank);
        disc = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(disc, TextureFilter.Bilinear);
        // The null and 0 ask raylib for its default character set.
        font = LoadFontEx(fontPath, 64, null, 0);
    }

    /// <summary>Meshes in the game's list, the same culling applied once.</summary>
    public int MeshCount => meshes.Count;

    public void Draw()
    {
        BeginDrawing();
        ClearBackground(clear);
        SceneCamera.Begin(camera);
        foreach (var (mesh, world, material) in meshes)
        {
            // Additive meshes wait for the second pass, so that their light is added on top of the
            // solid meshes and the shadows.
            if (material.Shader == MaterialShader.Additive) continue;
            var m = material.Shader switch
            {
                MaterialShader.Unlit => unlitMaterial,
                MaterialShader.Specular => specularMaterial,
                _ => litMaterial,
            };
            // The struct copy still points at the shared Maps array, so this recolours the shared
            // material. That is why the colour is set again before each DrawMesh.
            m.Maps[(int)MaterialMapIndex.Diffuse].Color = material.Color.ToRaylib();
            DrawMesh(mesh, m, world.ToRaylib());
        }
        // rlgl collects quads and draws them later with whatever state is then set. Flushing
        // before the state changes, and again after the shadow quads, makes the shadows draw with
        // depth writes and culling off. Depth writes stay off through the additive pass too.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(disc.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(0, 0, 0, 170);
        foreach (var s in shadows)
        {
            // Raised by 0.03 to keep the quad from fighting with the ground for depth. Radius is
            // half the side: at x = 2 with radius 0.5 it spans 1.5 to 2.5.
            var c = s.Position + new Vector3(0f, 0.03f, 0f);
            float r = s.Radius;
            Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(c.X - r, c.Y, c.Z - r);
            Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(c.X - r, c.Y, c.Z + r);
            Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(c.X + r, c.Y, c.Z + r);
            Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(c.X + r, c.Y, c.Z - r);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        BeginBlendMode(BlendMode.Additive);
        foreach (var (mesh, world, material) in meshes)
        {
            if (material.Shader != MaterialShader.Additive) continue;
            unlitMaterial.Maps[(int)MaterialMapIndex.Diffuse].Color = material.Color.ToRaylib();
            DrawMesh(mesh, unlitMaterial, world.ToRaylib());
        }
        EndBlendMode();
        Rlgl.EnableDepthMask();
        SceneCamera.End();
        // Drawn after the scene camera has ended, so the rectangles are in screen pixels. Letter
        // spacing grows with the text: size 40 gives 2.
        foreach (var e in overlay)
        {
            if (e.Kind == OverlayElementKind.Panel) DrawRectangleRounded(e.Rect.ToRaylib(), 0.3f, 8, e.Color.ToRaylib());
            else DrawTextEx(font, e.Text, new Vector2(e.Rect.X, e.Rect.Y), e.FontSize, e.FontSize / 20f, e.Color.ToRaylib());
        }
        EndDrawing();
    }

    public void Dispose()
    {
        foreach (var mesh in uploaded.Values) UnloadMesh(mesh);
        // Frees only the map arrays that LoadMaterialDefault allocated. UnloadMaterial would
        // release the custom shaders as well, which are unloaded separately below.
        MemFree(litMaterial.Maps);
        MemFree(specularMaterial.Maps);
        MemFree(unlitMaterial.Maps);
        UnloadShader(lit);
        UnloadShader(vertexLit);
        UnloadShader(unlit);
        UnloadTexture(disc);
        UnloadFont(font);
    }

    /// <summary>
    /// Adds an instance to the frozen list unless it is empty or out of view; a rejected one is not
    /// uploaded either. An instance list entry is made per call, even when the mesh is already on
    /// the GPU.
    /// </summary>
    void Keep(in MeshInstance i)
    {
        if (i.Mesh.TriangleCount == 0 || !IsVisible(i)) return;
        if (!uploaded.TryGetValue(i.Mesh, out var mesh)) uploaded[i.Mesh] = mesh = GpuMeshCache.Upload(i.Mesh);
        meshes.Add((mesh, i.World, i.Material));
    }

    bool IsVisible(in MeshInstance i)
    {
        var (centre, radius) = i.Mesh.BoundingSphere;
        var w = i.World;
        // The first three rows are the transformed axes, so their lengths are the scales along
        // them. Taking the largest keeps a stretched sphere covered: scales 1, 2 and 3 turn a
        // radius of 0.5 into 1.5.
        float scale = MathF.Max(new Vector3(w.M11, w.M12, w.M13).Length(), MathF.Max(new Vector3(w.M21, w.M22, w.M23).Length(), new Vector3(w.M31, w.M32, w.M33).Length()));
        return camera.IsSphereInView(Vector3.Transform(centre, w), radius * scale);
    }
}
