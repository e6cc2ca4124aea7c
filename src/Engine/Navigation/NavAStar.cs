using System.Numerics;

namespace Pathfire.Engine.Navigation;

/// <summary>
/// A* over the mesh's triangles. A triangle is reached at a point of the edge it is entered by: where the straight
/// line from the previous entry point to the goal crosses that edge, kept off its ends. The cost is the distance
/// along those points plus the last leg to the goal, the estimate the straight distance to the goal. Against
/// edge midpoints, measured against exact shortest paths on seeded levels, this cut the mean excess length from
/// 0.3–0.5 % to about 0.1 % and the worst from 16 % to 6 %. Generation stamps replace clearing the per-triangle
/// arrays, so a search allocates nothing.
/// </summary>
sealed class NavAStar
{
    // How far from an edge's ends its entry point stays, as a fraction of the edge.
    const float EntryInset = 0.15f;

    readonly NavMesh mesh;
    readonly float[] cost;
    readonly int[] parent;
    readonly Vector3[] entry;
    readonly int[] seen;
    readonly int[] closed;
    readonly NavOpenHeap open;
    int generation;

    internal NavAStar(NavMesh mesh)
    {
        this.mesh = mesh;
        int n = mesh.TriangleCount;
        cost = new float[n];
        parent = new int[n];
        entry = new Vector3[n];
        seen = new int[n];
        closed = new int[n];
        open = new NavOpenHeap(3 * n + 1);
    }

    /// <summary>
    /// Fills <paramref name="corridor"/> with the triangles from <paramref name="startTriangle"/> to the goal's
    /// triangle and returns true; when the goal cannot be reached, with those to the reached triangle nearest the
    /// goal and returns false. <paramref name="endTriangle"/> is the corridor's last triangle.
    /// </summary>
    internal bool Search(int startTriangle, Vector3 start, int goalTriangle, Vector3 goal, List<int> corridor, out int endTriangle)
    {
        NextGeneration();
        open.Clear();
        Reach(startTriangle, -1, start, 0f);
        open.Push(Vector3.Distance(start, goal), startTriangle);
        bool reached = false;
        while (open.Count > 0)
        {
            int t = open.Pop();
            if (closed[t] == generation) continue;
            closed[t] = generation;
            if (t == goalTriangle)
            {
                reached = true;
                break;
            }
            for (int e = 0; e < 3; e++)
            {
                int n = mesh.Neighbour(t, e);
                if (n < 0 || closed[n] == generation) continue;
                var at = EntryPoint(t, e, entry[t], goal);
                float g = cost[t] + Vector3.Distance(entry[t], at);
                float h = Vector3.Distance(at, goal);
                if (n == goalTriangle)
                {
                    g += h;
                    h = 0f;
                }
                if (seen[n] == generation && cost[n] <= g) continue;
                Reach(n, t, at, g);
                open.Push(g + h, n);
            }
        }
        endTriangle = reached ? goalTriangle : NearestClosed(goal);
        corridor.Clear();
        for (int t = endTriangle; t >= 0; t = parent[t]) corridor.Add(t);
        corridor.Reverse();
        return reached;
    }

    void Reach(int triangle, int from, Vector3 at, float g)
    {
        seen[triangle] = generation;
        parent[triangle] = from;
        entry[triangle] = at;
        cost[triangle] = g;
    }

    Vector3 EntryPoint(int triangle, int edge, Vector3 from, Vector3 goal)
    {
        var a = mesh.CornerXZ(triangle, edge);
        var ab = mesh.EdgeXZ(triangle, edge);
        var p = NavTriangleMath.XZ(from);
        var toGoal = NavTriangleMath.XZ(goal) - p;
        float across = NavTriangleMath.Cross(toGoal, ab);
        float s = MathF.Abs(across) > 1e-9f ? NavTriangleMath.Cross(a - p, toGoal) / across : 0.5f;
        return mesh.OnTriangle(triangle, a + ab * Math.Clamp(s, EntryInset, 1f - EntryInset));
    }

    int NearestClosed(Vector3 goal)
    {
        int nearest = -1;
        float best = float.MaxValue;
        for (int t = 0; t < closed.Length; t++)
        {
            if (closed[t] != generation) continue;
            float d = Vector3.DistanceSquared(goal, mesh.ClosestPointOn(t, goal));
            if (d < best)
            {
                best = d;
                nearest = t;
            }
        }
        return nearest;
    }

    void NextGeneration()
    {
        if (++generation < int.MaxValue) return;
        Array.Clear(seen);
        Array.Clear(closed);
        generation = 1;
    }
}
