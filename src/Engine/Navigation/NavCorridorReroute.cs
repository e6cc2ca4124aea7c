namespace Pathfire.Engine.Navigation;

/// <summary>Sends a corridor round the other side of an inner vertex it winds about.</summary>
static class NavCorridorReroute
{
    // More triangles round one vertex than any triangulation here makes.
    internal const int MaxFan = 64;

    /// <summary>
    /// Replaces the run of corridor triangles around <paramref name="vertex"/> with the triangles round its other
    /// side, keeping the run's first and last. Returns false, leaving the corridor as it is, when the vertex is not
    /// on one run of the corridor or the other side meets the outline or the corridor elsewhere.
    /// </summary>
    internal static bool AroundVertex(NavMesh mesh, List<int> corridor, int vertex, List<int> otherSide)
    {
        int first = 0;
        while (first < corridor.Count && mesh.CornerIndexOf(corridor[first], vertex) < 0) first++;
        int last = first;
        while (last + 1 < corridor.Count && mesh.CornerIndexOf(corridor[last + 1], vertex) >= 0) last++;
        if (last - first < 1) return false;
        for (int k = last + 1; k < corridor.Count; k++)
            if (mesh.CornerIndexOf(corridor[k], vertex) >= 0) return false;

        int t = corridor[first];
        int corner = mesh.CornerIndexOf(t, vertex);
        // The two edges through the vertex are edge `corner` and the one before it; keep turning the way the run does not.
        bool acrossOwnEdge = mesh.Neighbour(t, corner) != corridor[first + 1];
        otherSide.Clear();
        for (int step = 0; step < MaxFan; step++)
        {
            int next = mesh.Neighbour(t, acrossOwnEdge ? corner : (corner + 2) % 3);
            if (next < 0) return false;
            if (next == corridor[last])
            {
                corridor.RemoveRange(first + 1, last - first - 1);
                corridor.InsertRange(first + 1, otherSide);
                return true;
            }
            if (corridor.Contains(next)) return false;
            otherSide.Add(next);
            t = next;
            corner = mesh.CornerIndexOf(t, vertex);
        }
        return false;
    }
}
