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

    public NavMesh Mesh { get; }
    public NavCrowd Crowd { get; }
    internal List<NavAgent> Agents => agents;

    internal void Update(float deltaTime)
    {
        if (deltaTime <= 0f) return;
        Crowd.Update(deltaTime);
        for (int i = 0; i < agents.Count; i++) agents[i].AfterCrowdUpdate();
    }
}
