using System.Numerics;
using Pathfire.Engine.Scenes;

namespace Pathfire.Engine.Drawing;

/// <summary>
/// How far a renderer's mesh may reach from its top-level object's position, made like
/// <see cref="MeshRenderer.LooseWorldSphere"/> but from the most each placement's offset and scale have been
/// (<see cref="MeshRenderer.SphereRoundTop"/>): it holds while the parts only turn, or move
/// and grow within what they have been, so a walker swinging its limbs keeps it from frame to frame and culling tells
/// whether all of an object's parts are out of view with one test.
/// </summary>
struct TopReach
{
    MeshData? mesh;
    int meshVersion;
    int topVersion;
    Vector3 size;

    public Placement? Top { get; private set; }

    /// <summary>Not less than the radius of the renderer's loose world sphere, to the bit.</summary>
    public float Radius { get; private set; }

    /// <summary>Whether this still bounds <paramref name="mesh"/> where <paramref name="renderer"/> draws it.</summary>
    public readonly bool Holds(MeshRenderer renderer, MeshData mesh) =>
        Top != null && topVersion == Top.ReachVersion && ReferenceEquals(this.mesh, mesh) && meshVersion == mesh.Version && size == renderer.Size;

    public static TopReach Of(MeshRenderer renderer, MeshData mesh)
    {
        var (top, radius) = renderer.SphereRoundTop(mesh, mostEver: true);
        mesh.Watch();
        return new TopReach
        {
            mesh = mesh,
            meshVersion = mesh.Version,
            topVersion = top.ReachVersion,
            size = renderer.Size,
            Top = top,
            Radius = radius,
        };
    }
}
