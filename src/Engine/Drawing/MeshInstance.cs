using System.Numerics;

namespace Pathfire.Engine.Drawing;

/// <summary>
/// One draw of a mesh: <paramref name="World"/> is the local-to-world System.Numerics matrix (scale · rotation · translation).
/// With <paramref name="Parts"/>, the mesh is a merged one whose every vertex is placed by its part's matrix and drawn
/// in its part's colour (<see cref="MeshData.PartIndices"/>): <paramref name="World"/> is the identity and
/// <paramref name="Material"/> gives only the shader.
/// </summary>
public readonly record struct MeshInstance(MeshData Mesh, Matrix4x4 World, Material Material, MeshParts? Parts = null);
