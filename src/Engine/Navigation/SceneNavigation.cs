using System.Numerics;

namespace Pathfire.Engine.Navigation;

/// <summary>A scene's navigation mesh and the crowd of agents that walk it, updated once per frame before physics.</summary>
public sealed class SceneNavigation
{
    readonly List<NavAgent> agents = [];

    internal SceneNavigation(NavMesh mesh)
    {
        Mesh = mesh;
        Crowd = new NavCrowd(mesh);
    }

    internal NavMesh Mesh { get; }
    internal NavCrowd Crowd { get; }
    internal List<NavAgent> Agents => agents;

    /// <summary>How many agents walk this mesh.</summary>
    public int AgentCount => Crowd.Agents.Length;

    /// <summary>The agents heading for a destination this frame (walking, or standing at their stopping distance).</summary>
    public int ChasingAgents
    {
        get
        {
            int chasing = 0;
            foreach (var agent in Crowd.Agents)
                if (agent.Enabled && agent.HasDestination && !agent.IsStopped) chasing++;
            return chasing;
        }
    }

    /// <summary>The point of the mesh nearest <paramref name="point"/>, if one lies within <paramref name="maxDistance"/>.</summary>
    public bool TryGetNearestPoint(Vector3 point, float maxDistance, out Vector3 nearest) => Mesh.TryGetNearestPoint(point, maxDistance, out nearest);

    /// <summary>A walker's way from <paramref name="from"/> to <paramref name="to"/>, its corners written to <paramref name="corners"/>.</summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners) => Mesh.FindPath(from, to, corners);

    internal void Update(float deltaTime)
    {
        if (deltaTime <= 0f) return;
        Crowd.Update(deltaTime);
        for (int i = 0; i < agents.Count; i++) agents[i].AfterCrowdUpdate();
    }
}
