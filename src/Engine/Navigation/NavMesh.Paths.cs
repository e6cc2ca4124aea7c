using System.Numerics;

namespace Pathfire.Engine.Navigation;

sealed partial class NavMesh
{
    readonly NavAStar search;
    readonly NavFunnel funnel;
    readonly List<int> queryCorridor = [];

    /// <summary>
    /// The shortest way over the mesh from <paramref name="from"/> to <paramref name="to"/>, both snapped onto the mesh
    /// first (see <see cref="TryGetNearestPoint"/>, within <see cref="SnapDistance"/>). <paramref name="corners"/> is
    /// cleared and filled with the turning points after the start, ending with the goal, or with the reachable point
    /// nearest to it when the status is <see cref="NavPathStatus.Partial"/>. Allocates nothing once
    /// <paramref name="corners"/> has grown. Cost: tens of microseconds across a level.
    /// </summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        if (!TryNearest(from, SnapDistance, -1, out var start, out int startTriangle) || !TryNearest(to, SnapDistance, -1, out var goal, out int goalTriangle))
            return NavPathStatus.Invalid;
        bool reached = Plan(startTriangle, start, goalTriangle, goal, queryCorridor, out var end);
        funnel.Pull(queryCorridor, start, end, corners);
        return reached ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    /// <summary>A* from a located start to a located goal; <paramref name="end"/> is the goal, or the reachable point nearest to it.</summary>
    internal bool Plan(int startTriangle, Vector3 start, int goalTriangle, Vector3 goal, List<int> corridor, out Vector3 end)
    {
        bool reached = search.Search(startTriangle, start, goalTriangle, goal, corridor, out int endTriangle);
        end = reached ? goal : InsideTowardsCentre(endTriangle, ClosestPointOn(endTriangle, goal));
        return reached;
    }

    /// <summary>String pulling through <paramref name="corridor"/>; returns the 3D length.</summary>
    internal float Pull(List<int> corridor, Vector3 start, Vector3 end, List<Vector3> corners) => funnel.Pull(corridor, start, end, corners);

    /// <summary>A point of <paramref name="triangle"/> moved a thousandth of the way to its centre, so that it locates there again.</summary>
    internal Vector3 InsideTowardsCentre(int triangle, Vector3 point) =>
        OnTriangle(triangle, Vector2.Lerp(NavTriangleMath.XZ(point), Centroid(triangle), 1e-3f));
}
