using System.Numerics;

namespace Pathfire.Engine.Navigation;

sealed partial class NavMesh
{
    // Points this close outside an edge (in doubled-area units) still count as on it: float rounding at level scale.
    const float ContainsTolerance = 1e-4f;

    readonly int[] searchStamps;
    int searchGeneration;

    /// <summary>The triangle under (x, z) of <paramref name="point"/>, or -1 when the point is off the mesh. Cost: one grid cell.</summary>
    public int FindTriangle(Vector3 point) => Locate(NavTriangleMath.XZ(point), -1);

    /// <summary>
    /// The point of the mesh nearest to <paramref name="point"/> by 3D distance, within <paramref name="maxDistance"/>
    /// metres, so that a point on a deck's edge snaps to the deck and not to the ground below. A point over a triangle
    /// within a step of its height is answered by that triangle at once; other points cost a search of nearby cells.
    /// Pass a character's feet, not its centre. Returns false when nothing is that close.
    /// </summary>
    public bool TryGetNearestPoint(Vector3 point, float maxDistance, out Vector3 nearest) => TryNearest(point, maxDistance, -1, out nearest, out _);

    internal bool Contains(int triangle, Vector2 p)
    {
        var a = CornerXZ(triangle, 0);
        var b = CornerXZ(triangle, 1);
        var c = CornerXZ(triangle, 2);
        return NavTriangleMath.Cross(b - a, p - a) >= -ContainsTolerance
            && NavTriangleMath.Cross(c - b, p - b) >= -ContainsTolerance
            && NavTriangleMath.Cross(a - c, p - c) >= -ContainsTolerance;
    }

    /// <summary>The triangle under <paramref name="p"/>, trying <paramref name="hint"/> and its neighbours first; -1 when off the mesh.</summary>
    internal int Locate(Vector2 p, int hint)
    {
        if (hint >= 0)
        {
            if (Contains(hint, p)) return hint;
            for (int e = 0; e < 3; e++)
            {
                int n = Neighbour(hint, e);
                if (n >= 0 && Contains(n, p)) return n;
            }
        }
        var (column, row) = grid.CellOf(p);
        foreach (int t in grid.TrianglesIn(column, row))
            if (Contains(t, p)) return t;
        return -1;
    }

    /// <summary>See <see cref="TryGetNearestPoint"/>; <paramref name="hint"/> is a triangle the point is likely on or beside, or -1.</summary>
    internal bool TryNearest(Vector3 point, float maxDistance, int hint, out Vector3 nearest, out int triangle)
    {
        var xz = NavTriangleMath.XZ(point);
        triangle = Locate(xz, hint);
        if (triangle >= 0 && MathF.Abs(point.Y - HeightAt(triangle, xz)) <= Settings.StepHeight)
        {
            nearest = OnTriangle(triangle, xz);
            return true;
        }
        triangle = NearestTriangle(point, maxDistance, out var onTriangle);
        if (triangle < 0)
        {
            nearest = default;
            return false;
        }
        nearest = InsideTowardsCentre(triangle, onTriangle);
        return true;
    }

    /// <summary>The point of <paramref name="triangle"/> (at its surface's height) nearest to <paramref name="point"/> in 3D.</summary>
    internal Vector3 ClosestPointOn(int triangle, Vector3 point) =>
        NavTriangleMath.ClosestPoint(point, OnTriangle(triangle, CornerXZ(triangle, 0)), OnTriangle(triangle, CornerXZ(triangle, 1)), OnTriangle(triangle, CornerXZ(triangle, 2)));

    /// <summary>The triangle nearest to <paramref name="point"/> in 3D within <paramref name="maxDistance"/>, searching rings of grid cells outwards.</summary>
    int NearestTriangle(Vector3 point, float maxDistance, out Vector3 onTriangle)
    {
        if (++searchGeneration == int.MaxValue)
        {
            Array.Clear(searchStamps);
            searchGeneration = 1;
        }
        var (column, row) = grid.CellOf(NavTriangleMath.XZ(point));
        int rings = (int)MathF.Ceiling(maxDistance / grid.CellSize) + 1;
        float best = maxDistance * maxDistance;
        int bestTriangle = -1;
        onTriangle = default;
        for (int ring = 0; ring <= rings; ring++)
        {
            // Every cell of this ring is at least (ring - 1) cells away from the point.
            float reach = (ring - 1) * grid.CellSize;
            if (ring > 1 && reach * reach > best) break;
            for (int r = row - ring; r <= row + ring; r++)
            {
                bool edgeRow = r == row - ring || r == row + ring;
                for (int c = column - ring; c <= column + ring; c += edgeRow || ring == 0 ? 1 : 2 * ring)
                {
                    foreach (int t in grid.TrianglesIn(c, r))
                    {
                        if (searchStamps[t] == searchGeneration) continue;
                        searchStamps[t] = searchGeneration;
                        var q = ClosestPointOn(t, point);
                        float d = Vector3.DistanceSquared(point, q);
                        if (d <= best)
                        {
                            best = d;
                            bestTriangle = t;
                            onTriangle = q;
                        }
                    }
                }
            }
        }
        return bestTriangle;
    }
}
