using System.Numerics;
using System.Runtime.InteropServices;

namespace Pathfire.Engine.Navigation;

/// <summary>
/// One walker of a <see cref="NavCrowd"/>, moved by the crowd's <see cref="NavCrowd.Update"/> over the mesh and never off
/// it. Lengths in metres, speeds in metres per second, angles in degrees. Made by <see cref="NavCrowd.AddAgent"/>.
/// </summary>
sealed class NavCrowdAgent
{
    float speed = 3.5f;
    float acceleration = 8f;
    float angularSpeed = 360f;
    float stoppingDistance;
    float radius;
    bool enabled = true;
    Vector3 position;
    Vector3 facing = Vector3.UnitZ;

    internal NavCrowdAgent(NavCrowd crowd, Vector3 position, int triangle, float radius)
    {
        Crowd = crowd;
        this.position = position;
        Triangle = triangle;
        this.radius = radius;
        Corridor = new List<int>(crowd.Mesh.TriangleCount + 1);
    }

    /// <summary>Top speed, ≥ 0. Default 3.5.</summary>
    public float Speed { get => speed; set => speed = NonNegative(value, nameof(Speed)); }

    /// <summary>How fast the velocity changes, speeding up and braking alike, &gt; 0. Default 8.</summary>
    public float Acceleration { get => acceleration; set => acceleration = Positive(value, nameof(Acceleration)); }

    /// <summary>How fast <see cref="Facing"/> turns towards the way ahead, degrees per second, &gt; 0. Default 360.</summary>
    public float AngularSpeed { get => angularSpeed; set => angularSpeed = Positive(value, nameof(AngularSpeed)); }

    /// <summary>The agent halts once its remaining way to the destination is this short, ≥ 0. Default 0.</summary>
    public float StoppingDistance { get => stoppingDistance; set => stoppingDistance = NonNegative(value, nameof(StoppingDistance)); }

    /// <summary>
    /// The agent's size for keeping apart from other agents, &gt; 0. Default: the mesh's agent radius, which is also
    /// the clearance from walls whatever this is.
    /// </summary>
    public float Radius { get => radius; set => radius = Positive(value, nameof(Radius)); }

    /// <summary>
    /// While set, the agent brakes at its acceleration and stands; it keeps its destination and path, plans no new
    /// path while it has one, and walks on without a new search when cleared, unless its destination moved meanwhile.
    /// </summary>
    public bool IsStopped { get; set; }

    /// <summary>While false, the agent is neither moved nor avoided by others, and its velocity is zero. Default true.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (!value)
            {
                VelocityXZ = Vector2.Zero;
                Velocity = Vector3.Zero;
            }
            enabled = value;
        }
    }

    public bool HasDestination { get; private set; }

    /// <summary>The destination snapped onto the mesh; stopping and remaining distances are measured to it.</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>
    /// Sets where to walk: the point is snapped onto the mesh (nearest in 3D within <see cref="NavMesh.SnapDistance"/>;
    /// pass a character's feet). Cheap to call every frame with a moving point: a path is searched again only when
    /// the snapped destination leaves the triangle of the last search or moves more than half a metre from where it
    /// was then. Returns false, keeping the old destination, when the point is too far from the mesh.
    /// </summary>
    public bool SetDestination(Vector3 destination)
    {
        ThrowIfRemoved();
        if (!Crowd.TrySnapDestination(destination, out var snapped, out int triangle)) return false;
        Destination = snapped;
        TargetTriangle = triangle;
        HasDestination = true;
        return true;
    }

    /// <summary>The length of the path from the agent to its destination at the last update, before that update's move; 0 without a destination.</summary>
    public float RemainingDistance { get; internal set; }

    /// <summary>True once the agent is within its stopping distance of its destination, or stands in a queue behind one that is.</summary>
    public bool Arrived { get; internal set; }

    /// <summary>Where the agent stands, on the mesh. Setting it moves the agent there at once (snapped onto the mesh), drops its path and stops it dead; throws when the point is too far from the mesh.</summary>
    public Vector3 Position
    {
        get => position;
        set
        {
            ThrowIfRemoved();
            Triangle = Crowd.SnapOrThrow(value, nameof(Position), out var onMesh);
            position = onMesh;
            Corridor.Clear();
            Corners.Clear();
            VelocityXZ = Vector2.Zero;
            Velocity = Vector3.Zero;
        }
    }

    /// <summary>The agent's motion over the last update, including the climb of slopes (metres per second).</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>Where the agent looks: a unit direction on the ground plane (y = 0). Setting it takes the (x, z) part; throws when that is zero.</summary>
    public Vector3 Facing
    {
        get => facing;
        set
        {
            var flat = new Vector2(value.X, value.Z);
            if (!(flat.LengthSquared() > 1e-12f) || !float.IsFinite(flat.X) || !float.IsFinite(flat.Y))
                throw new ArgumentException($"navigation agent facing {value} has no direction on the ground plane", nameof(Facing));
            FacingXZ = Vector2.Normalize(flat);
        }
    }

    /// <summary>The turning points of the current path after the agent's position, ending at the destination (or the nearest reachable point). For debug views.</summary>
    public ReadOnlySpan<Vector3> PathCorners => CollectionsMarshal.AsSpan(Corners);

    internal NavCrowd Crowd { get; }

    internal bool Removed { get; set; }

    internal int Triangle;
    internal int TargetTriangle;
    internal Vector3 PlannedDestination;
    internal int PlannedTriangle = -1;
    internal Vector3 PlannedEnd;
    internal Vector2 VelocityXZ;
    internal bool WantsPlan;
    internal bool ArrivedNow;
    // More turns than a way across a level takes, so that paths do not grow the corners during play.
    internal const int CornerCapacity = 32;

    // A corridor lists each triangle of the mesh once at most (bar a moment after a push): sized so, it does not grow in play.
    internal readonly List<int> Corridor;
    internal readonly List<Vector3> Corners = new(CornerCapacity);

    internal Vector2 FacingXZ
    {
        get => new(facing.X, facing.Z);
        set => facing = new Vector3(value.X, 0f, value.Y);
    }

    internal void MoveTo(Vector3 point) => position = point;

    void ThrowIfRemoved()
    {
        if (Removed) throw new InvalidOperationException("this navigation agent was removed from its crowd");
    }

    static float NonNegative(float value, string name) =>
        value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, $"Navigation agent {name} must be a finite number ≥ 0.");

    static float Positive(float value, string name) =>
        value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, $"Navigation agent {name} must be a finite number > 0.");
}
