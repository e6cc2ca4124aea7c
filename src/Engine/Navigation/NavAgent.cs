using System.Numerics;
using Pathfire.Engine.Content;
using Pathfire.Engine.Scenes;
using Pathfire.Engine.Spatial;

namespace Pathfire.Engine.Navigation;

/// <summary>
/// Walks its object over the scene's navigation mesh toward a destination that may move every frame: speed,
/// acceleration, turning, a stopping distance, and a stopped flag that brakes but keeps the path. The object's
/// pivot stands <see cref="baseOffset"/> above the mesh. Switching the component off switches the agent off.
/// </summary>
public sealed class NavAgent : Component
{
    [SceneField] float speed = 3.5f;
    [SceneField] float acceleration = 8f;
    [SceneField] float angularSpeed = 360f;
    [SceneField] float stoppingDistance = 0f;
    [SceneField] float radius = 0.4f;
    public float baseOffset;

    NavCrowdAgent? agent;

    public float Speed
    {
        get => agent?.Speed ?? speed;
        set { speed = value; if (agent != null) agent.Speed = value; }
    }

    public float StoppingDistance
    {
        get => agent?.StoppingDistance ?? stoppingDistance;
        set { stoppingDistance = value; if (agent != null) agent.StoppingDistance = value; }
    }

    /// <summary>Brakes and stands while set; the destination and path are kept for when it is cleared.</summary>
    public bool IsStopped
    {
        get => agent?.IsStopped ?? false;
        set { if (agent != null) agent.IsStopped = value; }
    }

    public Vector3 Velocity => agent?.Velocity ?? Vector3.Zero;
    public float RemainingDistance => agent?.RemainingDistance ?? 0f;
    public bool HasDestination => agent?.HasDestination ?? false;
    public Vector3 Destination => agent?.Destination ?? Vector3.Zero;
    public ReadOnlySpan<Vector3> PathCorners => agent != null ? agent.PathCorners : default;

    /// <summary>Heads for <paramref name="destination"/>, snapped onto the mesh; false (and the old destination kept) when it is too far from it.</summary>
    public bool SetDestination(Vector3 destination) => agent?.SetDestination(destination) ?? false;

    protected internal override void OnEnable()
    {
        var navigation = Scene.Navigation ?? throw new InvalidOperationException($"'{Object.PathInScene}' walks on a navigation mesh, but its scene has no NavMeshSurface");
        if (agent == null)
        {
            agent = navigation.Crowd.AddAgent(Placement.Position - new Vector3(0f, baseOffset, 0f));
            agent.Speed = speed;
            agent.Acceleration = acceleration;
            agent.AngularSpeed = angularSpeed;
            agent.StoppingDistance = stoppingDistance;
            agent.Radius = radius;
            var forward = Placement.Forward;
            if (new Vector2(forward.X, forward.Z).LengthSquared() > 1e-6f) agent.Facing = forward;
        }
        agent.Enabled = true;
        navigation.Agents.Add(this);
    }

    protected internal override void OnDisable()
    {
        if (agent == null) return;
        agent.Enabled = false;
        Scene.Navigation?.Agents.Remove(this);
    }

    protected internal override void OnDestroy()
    {
        if (agent != null) Scene.Navigation?.Crowd.RemoveAgent(agent);
        agent = null;
    }

    internal void AfterCrowdUpdate()
    {
        if (agent == null) return;
        Placement.SetPositionAndRotation(agent.Position + new Vector3(0f, baseOffset, 0f), Rotations.LookRotation(agent.Facing, Vector3.UnitY));
    }
}
