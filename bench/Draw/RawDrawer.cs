using Pathfire.Desktop.Rendering;
using Pathfire.Engine.Drawing;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pathfire.Bench;

/// <summary>
/// The same draw list drawn the plain way a Raylib-cs program would: clear, every mesh instance with one DrawMesh in
/// list order (the same shaders, so each pixel costs the same), the shadows in one batch, the overlay meshes over a
/// cleared depth, the overlay's panels and texts. No culling, ordering or passes of its own: the baseline the game's
/// renderer is measured against.
/// </summary>
internal sealed class RawDrawer(string fontPath) : IDisposable
{
    private readonly MaterialShaders shaders = new();
    private readonly GpuMeshCache meshes = new();
    private readonly EffectDrawer effects = new();
    private readonly OverlayDrawer overlay = new(fontPath);
    private long frame;

    public void Draw(DrawList list)
    {
        frame++;
        BeginDrawing();
        ClearBackground(list.ClearColor.ToRaylib());
        if (list.Camera is { } camera)
        {
            shaders.SetLighting(list.Light, list.Ambient, camera.Position);
            SceneCamera.Begin(camera);
            DrawAll(list.Meshes.Items);
            DrawAll(list.Ribbons.Items);
            effects.DrawShadows(list.Shadows.Items);
            SceneCamera.End();
        }
        if (list.OverlayCamera is { } overlayCamera)
        {
            SceneCamera.ClearDepth();
            SceneCamera.Begin(overlayCamera);
            DrawAll(list.OverlayMeshes.Items);
            SceneCamera.End();
        }
        overlay.Draw(list.Overlay.Items);
        EndDrawing();
    }

    private void DrawAll(ReadOnlySpan<MeshInstance> instances)
    {
        foreach (var instance in instances)
            if (meshes.TryGet(instance.Mesh, frame, out var mesh))
                DrawMesh(mesh, shaders.For(instance.Material), instance.World.ToRaylib());
    }

    public void Dispose()
    {
        overlay.Dispose();
        effects.Dispose();
        meshes.Dispose();
        shaders.Dispose();
    }
}
