using System.Numerics;
using static Pathfire.Engine.Navigation.NavTriangleMath;

namespace Pathfire.Engine.Navigation;

/// <summary>
/// String pulling: the shortest way through a corridor of triangles, as the corners where it turns. Leaving a
/// counter-clockwise triangle across edge (k, k+1), vertex k+1 is on the left and vertex k on the right.
/// A shortest way turns only at vertices on the mesh's outline; a turn at an inner vertex means the corridor
/// passes that vertex on the wrong side, so the corridor is sent round its other side and pulled again.
/// </summary>
sealed class NavFunnel(NavMesh mesh)
{
    // Inner vertices (tile corners) can pinch the funnel without turning it; such corners this close to the straight
    // way are dropped. Corners on the outline always stay, however slight the turn, or the way would cut the band.
    const float StraightTolerance = 1e-3f;

    // A start this close to a portal counts as on it.
    const float OnPortalTolerance = 1e-4f;

    // Each pass reroutes round every inner turn found and shortens the way; a few passes settle every path seen.
    const int MaxReroutePasses = 4;

    // Sized so that no path in play grows them (each new mesh would otherwise grow its own mid-level): a corridor lists
    // each triangle about once, so it has a portal per triangle and one at each end; turns as many as an agent keeps.
    Vector2[] lefts = new Vector2[mesh.TriangleCount + 2];
    Vector2[] rights = new Vector2[mesh.TriangleCount + 2];
    int[] leftVertices = new int[mesh.TriangleCount + 2];
    int[] rightVertices = new int[mesh.TriangleCount + 2];
    int[] portalTriangles = new int[mesh.TriangleCount + 2];
    readonly List<int> cornerVertices = new(NavCrowdAgent.CornerCapacity);
    readonly List<int> reroute = new(NavCorridorReroute.MaxFan);

    /// <summary>
    /// Fills <paramref name="corners"/> with the turning points after <paramref name="start"/> (on the corridor's first
    /// triangle), ending with <paramref name="end"/> (on its last), and returns the path's 3D length. May reroute
    /// <paramref name="corridor"/> round inner vertices; its first and last triangles stay.
    /// </summary>
    internal float Pull(List<int> corridor, Vector3 start, Vector3 end, List<Vector3> corners)
    {
        float length = PullOnce(corridor, start, end, corners);
        for (int pass = 0; pass < MaxReroutePasses; pass++)
        {
            bool rerouted = false;
            for (int k = cornerVertices.Count - 1; k >= 0; k--)
            {
                int vertex = cornerVertices[k];
                if (vertex >= 0 && !mesh.IsOutlineVertex(vertex) && NavCorridorReroute.AroundVertex(mesh, corridor, vertex, reroute)) rerouted = true;
            }
            if (!rerouted) break;
            length = PullOnce(corridor, start, end, corners);
        }
        return length;
    }

    float PullOnce(List<int> corridor, Vector3 start, Vector3 end, List<Vector3> corners)
    {
        int last = SetPortals(corridor, start, end);
        corners.Clear();
        cornerVertices.Clear();
        var apex = XZ(start);
        Vector2 left = apex, right = apex;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i <= last; i++)
        {
            var pl = lefts[i];
            var pr = rights[i];
            if (Cross(right - apex, pr - apex) >= 0f)
            {
                if (apex == right || Cross(left - apex, pr - apex) < 0f)
                {
                    right = pr;
                    rightIndex = i;
                }
                else
                {
                    AddCorner(left, leftIndex, leftVertices[leftIndex], last, start, end, corners);
                    apex = left;
                    apexIndex = leftIndex;
                    right = apex;
                    rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (Cross(left - apex, pl - apex) <= 0f)
            {
                if (apex == left || Cross(right - apex, pl - apex) > 0f)
                {
                    left = pl;
                    leftIndex = i;
                }
                else
                {
                    AddCorner(right, rightIndex, rightVertices[rightIndex], last, start, end, corners);
                    apex = right;
                    apexIndex = rightIndex;
                    left = apex;
                    leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        corners.Add(end);
        cornerVertices.Add(-1);
        return DropStraightCorners(start, corners);
    }

    /// <summary>
    /// Portal 0 is the start, portal <c>last</c> the end; the ones between are the corridor's shared edges. Edges the
    /// start lies on are left out: a funnel opened on its own portal is flat, and its sides cannot be told apart.
    /// </summary>
    int SetPortals(List<int> corridor, Vector3 start, Vector3 end)
    {
        var from2 = XZ(start);
        int skipped = 0;
        while (skipped + 1 < corridor.Count && IsOnPortal(from2, corridor[skipped], corridor[skipped + 1])) skipped++;
        int last = corridor.Count - skipped;
        if (lefts.Length <= last)
        {
            int size = Math.Max(last + 1, 2 * lefts.Length);
            Array.Resize(ref lefts, size);
            Array.Resize(ref rights, size);
            Array.Resize(ref leftVertices, size);
            Array.Resize(ref rightVertices, size);
            Array.Resize(ref portalTriangles, size);
        }
        lefts[0] = rights[0] = from2;
        leftVertices[0] = rightVertices[0] = -1;
        for (int i = 1; i < last; i++)
        {
            int from = corridor[skipped + i - 1];
            int edge = EdgeOrThrow(from, corridor[skipped + i]);
            rightVertices[i] = mesh.CornerVertex(from, edge);
            leftVertices[i] = mesh.CornerVertex(from, NextCorner(edge));
            rights[i] = mesh.Point(rightVertices[i]);
            lefts[i] = mesh.Point(leftVertices[i]);
            portalTriangles[i] = from;
        }
        lefts[last] = rights[last] = XZ(end);
        leftVertices[last] = rightVertices[last] = -1;
        return last;
    }

    bool IsOnPortal(Vector2 p, int from, int to)
    {
        int edge = EdgeOrThrow(from, to);
        var a = mesh.CornerXZ(from, edge);
        var ab = mesh.EdgeXZ(from, edge);
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.DistanceSquared(p, a + ab * t) < OnPortalTolerance * OnPortalTolerance;
    }

    int EdgeOrThrow(int from, int to)
    {
        int edge = mesh.EdgeTowards(from, to);
        return edge >= 0 ? edge : throw new InvalidOperationException($"navigation corridor is broken: triangles {from} and {to} are not neighbours");
    }

    void AddCorner(Vector2 at, int portal, int vertex, int last, Vector3 start, Vector3 end, List<Vector3> corners)
    {
        corners.Add(portal == 0 ? start : portal == last ? end : mesh.OnTriangle(portalTriangles[portal], at));
        cornerVertices.Add(vertex);
    }

    float DropStraightCorners(Vector3 start, List<Vector3> corners)
    {
        var previous = start;
        float length = 0f;
        int kept = 0;
        for (int k = 0; k < corners.Count; k++)
        {
            var corner = corners[k];
            bool isEnd = k == corners.Count - 1;
            int vertex = cornerVertices[k];
            bool inner = vertex < 0 || !mesh.IsOutlineVertex(vertex);
            if (!isEnd && (Vector2.Distance(XZ(previous), XZ(corner)) < StraightTolerance || (inner && IsOnSegment(XZ(corner), XZ(previous), XZ(corners[k + 1])))))
                continue;
            length += Vector3.Distance(previous, corner);
            cornerVertices[kept] = cornerVertices[k];
            corners[kept++] = corner;
            previous = corner;
        }
        corners.RemoveRange(kept, corners.Count - kept);
        cornerVertices.RemoveRange(kept, cornerVertices.Count - kept);
        return length;
    }

    static bool IsOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        if (lengthSquared < StraightTolerance * StraightTolerance) return false;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return Vector2.DistanceSquared(p, a + ab * t) < StraightTolerance * StraightTolerance;
    }
}
