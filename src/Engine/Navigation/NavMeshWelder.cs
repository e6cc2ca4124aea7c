using System.Numerics;

namespace Pathfire.Engine.Navigation;

/// <summary>
/// Joins the raw triangles of all tiles and surfaces into one mesh: vertices closer than a millimetre in (x, z)
/// become one, every triangle turns counter-clockwise in (x, z), and an edge used by two triangles links them.
/// Ramps join the ground through their welded seam vertices.
/// </summary>
static class NavMeshWelder
{
    const double WeldDistance = 1e-3;
    const double MinDoubledArea = 1e-9;

    internal static NavMesh Weld(List<NavRawTriangle> raw, NavHeightPlane[] planes, NavBuildSettings settings)
    {
        var points = new List<(double X, double Z)>();
        var vertices = new List<Vector3>();
        var cells = new Dictionary<(long, long), int>();
        var triangles = new List<int>(raw.Count * 3);
        var surfaces = new List<int>(raw.Count);
        foreach (var t in raw)
        {
            var plane = planes[t.Surface];
            int a = VertexAt(t.A.X, t.A.Y, plane, points, vertices, cells);
            int b = VertexAt(t.B.X, t.B.Y, plane, points, vertices, cells);
            int c = VertexAt(t.C.X, t.C.Y, plane, points, vertices, cells);
            double doubledArea = (points[b].X - points[a].X) * (points[c].Z - points[a].Z) - (points[b].Z - points[a].Z) * (points[c].X - points[a].X);
            if (a == b || b == c || c == a || Math.Abs(doubledArea) < MinDoubledArea) continue;
            if (doubledArea < 0) (b, c) = (c, b);
            triangles.Add(a);
            triangles.Add(b);
            triangles.Add(c);
            surfaces.Add(t.Surface);
        }
        return new NavMesh([.. vertices], [.. triangles], Link(triangles), [.. surfaces], planes, settings);
    }

    static int VertexAt(double x, double z, NavHeightPlane plane, List<(double X, double Z)> points, List<Vector3> vertices, Dictionary<(long, long), int> cells)
    {
        long cx = (long)Math.Round(x / WeldDistance), cz = (long)Math.Round(z / WeldDistance);
        for (long dx = -1; dx <= 1; dx++)
        {
            for (long dz = -1; dz <= 1; dz++)
            {
                if (!cells.TryGetValue((cx + dx, cz + dz), out int near)) continue;
                double ex = points[near].X - x, ez = points[near].Z - z;
                if (ex * ex + ez * ez <= WeldDistance * WeldDistance || (dx == 0 && dz == 0)) return near;
            }
        }
        int index = points.Count;
        points.Add((x, z));
        vertices.Add(new Vector3((float)x, plane.HeightAt((float)x, (float)z), (float)z));
        cells[(cx, cz)] = index;
        return index;
    }

    /// <summary>Neighbour across edge (k, k+1) of each triangle, or -1 where the edge is a wall.</summary>
    static int[] Link(List<int> triangles)
    {
        var neighbours = new int[triangles.Count];
        Array.Fill(neighbours, -1);
        var openEdges = new Dictionary<(int From, int To), int>(triangles.Count);
        for (int slot = 0; slot < triangles.Count; slot++)
        {
            int from = triangles[slot];
            int to = triangles[NavTriangleMath.EdgeEndSlot(slot)];
            if (openEdges.Remove((to, from), out int other))
            {
                neighbours[slot] = other / 3;
                neighbours[other] = slot / 3;
            }
            else
            {
                openEdges.TryAdd((from, to), slot);
            }
        }
        return neighbours;
    }
}
