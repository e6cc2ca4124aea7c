using Pathfire.Engine.Drawing;
using Raylib_cs;
using static Raylib_cs.Raylib;
using CameraProjection = Pathfire.Engine.Drawing.CameraProjection;

namespace Pathfire.Desktop.Rendering;

/// <summary>
/// Draws a <see cref="DrawList"/> into the open window, one call per frame, in the order the list documents.
/// Owns the GPU resources (shaders, uploaded meshes, textures, font); create it after
/// <see cref="GameWindow.Open"/> and dispose it before closing the window.
/// </summary>
public sealed class Renderer : IDisposable
{
    const long ReleaseCheckInterval = 120;

    readonly MaterialShaders shaders = new();
    readonly GpuMeshCache meshes = new();
    readonly EffectDrawer effects = new();
    readonly OverlayDrawer overlay;
    long frame;

    /// <param name="fontPath">The TrueType font for overlay text (content/fonts/DejaVuSans.ttf).</param>
    public Renderer(string fontPath)
    {
        overlay = new OverlayDrawer(fontPath);
    }

    /// <summary>Mesh draws issued in the last frame, after culling.</summary>
    public int MeshDraws { get; private set; }

    /// <summary>
    /// Draws one frame into <paramref name="picture"/>, the part of the window the game uses (the list is laid out in
    /// its pixels; bars beside it are black), and presents it (this is where the frame-rate cap waits). With
    /// <paramref name="screenshotPath"/>, the finished frame, bars included, is also written there as an image first.
    /// </summary>
    public void Draw(DrawList list, Letterbox picture, string? screenshotPath = null)
    {
        ArgumentNullException.ThrowIfNull(list);
        frame++;
        MeshDraws = 0;
        BeginDrawing();
        ClearBackground(Color.Black);
        UsePicture(picture);
        ClearBackground(list.ClearColor.ToRaylib());
        if (list.Camera is { } camera)
        {
            shaders.SetLighting(list.Light, list.Ambient, camera.Position);
            SceneCamera.Begin(camera);
            DrawMeshes(list.Meshes.Items, camera, opaque: true);
            DrawMeshes(list.Ribbons.Items, camera, opaque: true);
            effects.DrawShadows(list.Shadows.Items);
            DrawAdditive(list.Meshes.Items, camera);
            DrawAdditive(list.Ribbons.Items, camera);
            effects.DrawTrails(list.TrailTriangles.Items);
            effects.DrawParticles(list.Particles.Items, camera);
            DrawDebugLines(list.DebugLines.Items);
            SceneCamera.End();
        }
        if (list.OverlayCamera is { } overlayCamera && list.OverlayMeshes.Count > 0)
        {
            SceneCamera.ClearDepth();
            shaders.SetLighting(list.Light, list.Ambient, overlayCamera.Position);
            SceneCamera.Begin(overlayCamera);
            DrawMeshes(list.OverlayMeshes.Items, overlayCamera, opaque: true);
            DrawAdditive(list.OverlayMeshes.Items, overlayCamera);
            SceneCamera.End();
        }
        overlay.Draw(list.Overlay.Items);
        EndScissorMode();
        if (screenshotPath is not null) Screenshot.WriteBackBuffer(screenshotPath);
        EndDrawing();
        if (frame % ReleaseCheckInterval == 0) meshes.ReleaseUnused(frame);
    }

    /// <summary>Points drawing, clearing included, at the picture: its viewport, a 2D projection in its pixels, and a scissor.</summary>
    static void UsePicture(Letterbox picture)
    {
        Rlgl.DrawRenderBatchActive();
        // GL counts viewport rows from the bottom of the window.
        Rlgl.Viewport(picture.X, GetRenderHeight() - picture.Y - picture.Height, picture.Width, picture.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, picture.Width, picture.Height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        BeginScissorMode(picture.X, picture.Y, picture.Width, picture.Height);
    }

    static void DrawDebugLines(ReadOnlySpan<DebugLine> lines)
    {
        if (lines.IsEmpty) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        foreach (var line in lines) DrawLine3D(line.From, line.To, line.Color.ToRaylib());
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    public void Dispose()
    {
        overlay.Dispose();
        effects.Dispose();
        meshes.Dispose();
        shaders.Dispose();
    }

    void DrawAdditive(ReadOnlySpan<MeshInstance> instances, in CameraProjection camera)
    {
        bool any = false;
        foreach (var i in instances) any |= i.Material.Shader == MaterialShader.Additive;
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        BeginBlendMode(BlendMode.Additive);
        Rlgl.DisableDepthMask();
        DrawMeshes(instances, camera, opaque: false);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        EndBlendMode();
    }

    /// <summary>Draws the non-additive instances (<paramref name="opaque"/>) or the additive ones, skipping those outside the view.</summary>
    void DrawMeshes(ReadOnlySpan<MeshInstance> instances, in CameraProjection camera, bool opaque)
    {
        foreach (var instance in instances)
        {
            if ((instance.Material.Shader != MaterialShader.Additive) != opaque) continue;
            // A merged mesh of placed parts was culled part by part; its own bounds mean nothing.
            if (instance.Parts == null && !IsVisible(instance, camera)) continue;
            if (!meshes.TryGet(instance.Mesh, frame, out var mesh)) continue;
            DrawMesh(mesh, shaders.For(instance.Material, instance.Parts), instance.World.ToRaylib());
            MeshDraws++;
        }
    }

    static bool IsVisible(in MeshInstance instance, in CameraProjection camera)
    {
        var (centre, radius) = instance.Mesh.BoundingSphere;
        var w = instance.World;
        float scale = MathF.Sqrt(MathF.Max(MathF.Max(
            w.M11 * w.M11 + w.M12 * w.M12 + w.M13 * w.M13,
            w.M21 * w.M21 + w.M22 * w.M22 + w.M23 * w.M23),
            w.M31 * w.M31 + w.M32 * w.M32 + w.M33 * w.M33));
        return camera.IsSphereInView(System.Numerics.Vector3.Transform(centre, w), radius * scale);
    }
}
