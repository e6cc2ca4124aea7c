using System.Numerics;
using Pathfire.Engine.Content;
using Pathfire.Engine.Drawing.Particles;
using Pathfire.Engine.Overlay;

namespace Pathfire.Engine.Drawing;

/// <summary>
/// Everything one frame draws, in world space of the left-handed world, filled by the engine each frame and
/// drawn by the window's renderer in this order: clear; with <see cref="Camera"/>, the opaque
/// <see cref="Meshes"/> (Diffuse, Specular, Unlit), the <see cref="Ribbons"/>, the <see cref="Shadows"/>, the
/// Additive meshes, the <see cref="TrailTriangles"/> and the <see cref="Particles"/>; then, with depth cleared,
/// <see cref="OverlayMeshes"/> through <see cref="OverlayCamera"/>; then the 2D <see cref="Overlay"/>.
/// Call <see cref="Clear"/> at the start of each frame; the buffers keep their storage, so a steady scene
/// allocates nothing. The list holds references to meshes and particle systems until the next clear.
/// </summary>
public sealed class DrawList
{
    /// <summary>Colour of the window behind everything.</summary>
    public Rgba ClearColor { get; set; } = Rgba.FromBytes(120, 170, 210);

    /// <summary>The main camera; with none, only the clear colour and the 2D overlay are drawn. Its viewport must be the window's size.</summary>
    public CameraProjection? Camera { get; set; }

    public DirectionalLight Light { get; set; } = new(new Vector3(-0.4f, -1f, 0.3f), Rgba.White);

    /// <summary>Light added to every lit surface regardless of its facing.</summary>
    public Rgba Ambient { get; set; } = new(0.4f, 0.4f, 0.45f);

    public DrawBuffer<MeshInstance> Meshes { get; } = new(256);

    /// <summary>Line ribbons (their mesh is already in world space; use the identity matrix).</summary>
    public DrawBuffer<MeshInstance> Ribbons { get; } = new(4);

    public DrawBuffer<BlobShadow> Shadows { get; } = new(64);

    /// <summary>Triangles of every trail, three vertices each (see <see cref="Trail.AppendTriangles"/>).</summary>
    public DrawBuffer<ColoredVertex> TrailTriangles { get; } = new(1024);

    /// <summary>Particle systems to draw as camera-facing billboards, additive or alpha-blended by their settings.</summary>
    public DrawBuffer<ParticleSystem> Particles { get; } = new(16);

    /// <summary>A second camera drawn over the scene after the depth is cleared, so nothing of the scene cuts into its meshes (the first-person gun).</summary>
    public CameraProjection? OverlayCamera { get; set; }

    public DrawBuffer<MeshInstance> OverlayMeshes { get; } = new(16);

    /// <summary>2D panels and texts in window pixels, drawn in order.</summary>
    public DrawBuffer<OverlayElement> Overlay { get; } = new(32);

    /// <summary>Starts a new frame: empties every buffer and forgets both cameras; the light, ambient and clear colours stay.</summary>
    /// <summary>Lines over the main view for the debug view (navigation mesh, paths, colliders); empty unless it is on.</summary>
    public DrawBuffer<DebugLine> DebugLines { get; } = new(256);

    public void Clear()
    {
        DebugLines.Clear();
        Camera = null;
        OverlayCamera = null;
        Meshes.Clear();
        Ribbons.Clear();
        Shadows.Clear();
        TrailTriangles.Clear();
        Particles.Clear();
        OverlayMeshes.Clear();
        Overlay.Clear();
    }

    public void AddMesh(MeshData mesh, Matrix4x4 world, Material material)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Meshes.Add(new MeshInstance(mesh, world, material));
    }
}
