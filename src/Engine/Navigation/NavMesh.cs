using System.Numerics;

namespace Pathfire.Engine.Navigation;

/// <summary>
/// The walkable triangles of a scene, made by <see cref="NavMeshBuilder.Build"/>. Triangles are counter-clockwise in
/// (x, z) seen with x to the right and z up; the pieces of different surfaces never overlap in (x, z), so x and z
/// alone decide the triangle under a point. Queries reuse internal buffers: use a mesh from one thread only.
/// </summary>
sealed partial class NavMesh
{
    /// <summary>How far a point may be from the mesh (3D) and still be snapped onto it by paths and agents, in metres.</summary>
    public const float SnapDistance = 6f;

    readonly Vector3[] vertices;
    readonly Vector2[] points;
    readonly int[] triangles;
    readonly int[] neighbours;
    readonly int[] triangleSurface;
    readonly NavHeightPlane[] surfacePlanes;
    readonly NavTriangleGrid grid;
    readonly bool[] outlineVertices;

    internal NavMesh(Vector3[] vertices, int[] triangles, int[] neighbours, int[] triangleSurface, NavHeightPlane[] surfacePlanes, NavBuildSettings settings)
    {
        this.vertices = vertices;
        this.triangles = triangles;
        this.neighbours = neighbours;
        this.triangleSurface = triangleSurface;
        this.surfacePlanes = surfacePlanes;
        Settings = settings;
        points = new Vector2[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) points[i] = NavTriangleMath.XZ(vertices[i]);
        grid = new NavTriangleGrid(points, triangles);
        outlineVertices = new bool[vertices.Length];
        for (int slot = 0; slot < neighbours.Length; slot++)
        {
            if (neighbours[slot] >= 0) continue;
            outlineVertices[triangles[slot]] = true;
            outlineVertices[triangles[NavTriangleMath.EdgeEndSlot(slot)]] = true;
        }
        searchStamps = new int[TriangleCount];
        search = new NavAStar(this);
        funnel = new NavFunnel(this);
    }

    /// <summary>The same mesh with buffers of its own, for another scene; the triangles themselves are shared, as nothing changes them.</summary>
    internal NavMesh Copy() => new(vertices, triangles, neighbours, triangleSurface, surfacePlanes, Settings);

    public NavBuildSettings Settings { get; }

    public int TriangleCount => triangles.Length / 3;

    /// <summary>Vertex positions in world space. At a seam between two surfaces a vertex takes one surface's height.</summary>
    public ReadOnlySpan<Vector3> Vertices => vertices;

    /// <summary>Three vertex indices per triangle.</summary>
    public ReadOnlySpan<int> Triangles => triangles;

    /// <summary>Three entries per triangle: the triangle across edge (k, k+1), or -1 where that edge is a wall.</summary>
    public ReadOnlySpan<int> Neighbours => neighbours;

    /// <summary>The index, in the builder's input, of the surface each triangle lies on.</summary>
    public ReadOnlySpan<int> TriangleSurfaces => triangleSurface;

    internal Vector2 Point(int vertex) => points[vertex];

    internal Vector2 CornerXZ(int triangle, int k) => points[triangles[3 * triangle + k]];

    internal int CornerVertex(int triangle, int k) => triangles[3 * triangle + k];

    /// <summary>Edge <paramref name="edge"/> of <paramref name="triangle"/> as a vector in (x, z), from its corner to the next.</summary>
    internal Vector2 EdgeXZ(int triangle, int edge) => CornerXZ(triangle, NavTriangleMath.NextCorner(edge)) - CornerXZ(triangle, edge);

    /// <summary>Which corner of <paramref name="triangle"/> <paramref name="vertex"/> is, or -1.</summary>
    internal int CornerIndexOf(int triangle, int vertex)
    {
        int i = 3 * triangle;
        if (triangles[i] == vertex) return 0;
        if (triangles[i + 1] == vertex) return 1;
        return triangles[i + 2] == vertex ? 2 : -1;
    }

    /// <summary>True for a vertex on a wall edge; every other vertex is surrounded by triangles.</summary>
    internal bool IsOutlineVertex(int vertex) => outlineVertices[vertex];

    internal int Neighbour(int triangle, int edge) => neighbours[3 * triangle + edge];

    /// <summary>World height of <paramref name="triangle"/>'s surface at (x, z).</summary>
    internal float HeightAt(int triangle, Vector2 xz) => surfacePlanes[triangleSurface[triangle]].HeightAt(xz);

    internal Vector3 OnTriangle(int triangle, Vector2 xz) => new(xz.X, HeightAt(triangle, xz), xz.Y);

    internal Vector2 Centroid(int triangle) => (CornerXZ(triangle, 0) + CornerXZ(triangle, 1) + CornerXZ(triangle, 2)) / 3f;

    /// <summary>The edge of <paramref name="triangle"/> shared with <paramref name="neighbour"/>, or -1.</summary>
    internal int EdgeTowards(int triangle, int neighbour)
    {
        int i = 3 * triangle;
        if (neighbours[i] == neighbour) return 0;
        if (neighbours[i + 1] == neighbour) return 1;
        return neighbours[i + 2] == neighbour ? 2 : -1;
    }
}
