using System.Numerics;

namespace Pathfire.Engine.Drawing;

/// <summary>One draw of a mesh: <paramref name="World"/> is the local-to-world System.Numerics matrix (scale · rotation · translation).</summary>
public readonly record struct MeshInstance(MeshData Mesh, Matrix4x4 World, Material Material);
