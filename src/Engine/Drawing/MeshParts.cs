using System.Numerics;
using Pathfire.Engine.Content;

namespace Pathfire.Engine.Drawing;

/// <summary>
/// Where each part of a merged mesh lies this frame, and its colour. Such a mesh keeps every part's vertices in the
/// part's own coordinates, each marked with its part's number (<see cref="MeshData.PartIndices"/>), and the renderer
/// places and colours them with these: a crowd that only moves changes these, never the mesh.
/// </summary>
public sealed class MeshParts
{
    /// <summary>Most parts one merged mesh holds: the renderer sends all of a draw's matrices and colours at once, in arrays of this size.</summary>
    public const int Max = 128;

    readonly Matrix4x4[] worlds = new Matrix4x4[Max];
    readonly Matrix4x4[] normals = new Matrix4x4[Max];
    readonly Rgba[] colors = new Rgba[Max];

    public int Count { get; private set; }

    /// <summary>Each part's local-to-world matrix (System.Numerics, row-vector).</summary>
    public ReadOnlySpan<Matrix4x4> Worlds => worlds.AsSpan(0, Count);

    /// <summary>Each part's matrix for normals, the inverse transpose of its world matrix (normalise what it gives).</summary>
    public ReadOnlySpan<Matrix4x4> Normals => normals.AsSpan(0, Count);

    /// <summary>Each part's colour, for the shader of the mesh's material (whose own colour is not used).</summary>
    public ReadOnlySpan<Rgba> Colors => colors.AsSpan(0, Count);

    internal void Resize(int count) => Count = count;

    /// <summary>Puts part <paramref name="part"/> at <paramref name="world"/>, which must be invertible, in <paramref name="color"/>.</summary>
    internal void Place(int part, in Matrix4x4 world, Rgba color)
    {
        colors[part] = color;
        if (worlds[part] == world) return;
        if (!Matrix4x4.Invert(world, out var inverse))
            throw new ArgumentException("the transform is singular (a zero scale?)", nameof(world));
        worlds[part] = world;
        normals[part] = Matrix4x4.Transpose(inverse);
    }
}
