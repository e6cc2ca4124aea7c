using System.Numerics;
using System.Runtime.InteropServices;

namespace Pathfire.Engine.Navigation;

/// <summary>
/// The agents walking one <see cref="NavMesh"/>. Call <see cref="Update"/> once per frame, before physics: each
/// enabled agent follows its path, keeps apart from the others and stays on the mesh. Allocates nothing per update
/// once every agent's path buffers have grown. Agents are moved by this code only (kinematic), never by physics.
/// Agents are checked against each other in pairs, which suits a few dozen; 40 chasers cost about 0.03 ms a frame.
/// </summary>
sealed partial class NavCrowd
{
    // A path is searched again only when the destination drifts this far from where it was at the last search.
    const float ReplanDrift = 0.5f;

    // Searches per update beyond agents that have no path at all; the rest keep their corridor a frame longer.
    const int MaxPlansPerUpdate = 8;

    readonly List<NavCrowdAgent> agents = [];
    Vector3 lastSnapQuery;
    Vector3 lastSnapResult;
    int lastSnapTriangle = -1;

    public NavCrowd(NavMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Mesh = mesh;
    }

    public NavMesh Mesh { get; }

    /// <summary>The agents, in the order they were added.</summary>
    public ReadOnlySpan<NavCrowdAgent> Agents => CollectionsMarshal.AsSpan(agents);

    /// <summary>How many path searches (A*) the crowd has run since it was made.</summary>
    public long PathsPlanned { get; private set; }

    /// <summary>A new agent standing at <paramref name="position"/> snapped onto the mesh; throws when that is farther than <see cref="NavMesh.SnapDistance"/>.</summary>
    public NavCrowdAgent AddAgent(Vector3 position)
    {
        int triangle = SnapOrThrow(position, nameof(position), out var onMesh);
        var agent = new NavCrowdAgent(this, onMesh, triangle, Mesh.Settings.AgentRadius);
        agents.Add(agent);
        return agent;
    }

    /// <summary>Takes <paramref name="agent"/> out of the crowd for good; using it afterwards throws.</summary>
    public void RemoveAgent(NavCrowdAgent agent)
    {
        ArgumentNullException.ThrowIfNull(agent);
        if (agent.Crowd != this || agent.Removed) throw new ArgumentException("this navigation agent does not belong to this crowd", nameof(agent));
        agent.Removed = true;
        agents.Remove(agent);
    }

    /// <summary>Advances every enabled agent by <paramref name="deltaTime"/> seconds (≥ 0; 0 does nothing).</summary>
    public void Update(float deltaTime)
    {
        if (!(deltaTime >= 0f) || !float.IsFinite(deltaTime))
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "Navigation crowd update needs a finite time step ≥ 0 seconds.");
        if (deltaTime == 0f) return;
        KeepCorridorsUnderAgents();
        PlanPaths();
        MeasureWaysAhead();
        Steer(deltaTime);
        PushApartOverlaps();
    }

    internal bool TrySnapDestination(Vector3 destination, out Vector3 snapped, out int triangle)
    {
        // Chasers share one destination: snap it once, not once per agent. A moving one is most likely still on or
        // beside the triangle it was on.
        if (lastSnapTriangle >= 0 && destination == lastSnapQuery)
        {
            snapped = lastSnapResult;
            triangle = lastSnapTriangle;
            return true;
        }
        if (!Mesh.TryNearest(destination, NavMesh.SnapDistance, lastSnapTriangle, out snapped, out triangle)) return false;
        lastSnapQuery = destination;
        lastSnapResult = snapped;
        lastSnapTriangle = triangle;
        return true;
    }

    internal int SnapOrThrow(Vector3 point, string name, out Vector3 onMesh)
    {
        if (!Mesh.TryNearest(point, NavMesh.SnapDistance, -1, out onMesh, out int triangle))
            throw new ArgumentException($"navigation agent position {point} is more than {NavMesh.SnapDistance} m from the navigation mesh", name);
        return triangle;
    }
}
