namespace Pathfire.Engine.Navigation;

/// <summary>The outcome of <see cref="NavMesh.FindPath"/>.</summary>
public enum NavPathStatus
{
    /// <summary>The path ends at the goal (projected onto the mesh).</summary>
    Complete,

    /// <summary>The goal cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,

    /// <summary>The start or the goal is farther than <see cref="NavMesh.SnapDistance"/> from the mesh: no path.</summary>
    Invalid,
}
