using System.Numerics;
using Pathfire.Engine.Content;
using Pathfire.Engine.Scenes;

namespace Pathfire.Engine.Physics;

/// <summary>
/// Makes its object a simulated body. A dynamic body is moved by the physics and writes its placement back
/// after every step; a kinematic one is moved by code (its object's placement) and pushes dynamic bodies.
/// Moving the object of a dynamic body by code teleports the body. The colliders on the same object are its shapes.
/// </summary>
public sealed class RigidBody : Component
{
    [Range(0.001, 100000)] public float mass = 1f;
    [SceneField] bool isKinematic;
    public bool useGravity = true;
    /// <summary>The share of the speed lost each physics step.</summary>
    [Range(0, 1)] public float drag;
    /// <summary>The share of the spin lost each physics step.</summary>
    [Range(0, 1)] public float angularDrag = 0.05f;

    /// <summary>Swept every step so that it cannot pass through thin walls when small and fast (bullets).</summary>
    public bool continuous;

    PhysicsBody? body;
    int syncedVersion = -1;
    bool frozen;
    // The scene's physics that steps this body; the object may have moved to another scene since.
    ScenePhysics? steppedBy;

    /// <summary>Set by a <see cref="Ragdoll"/>: bodies of one group never collide with each other.</summary>
    internal int CollisionGroup { get; set; }

    /// <summary>The ragdoll this body is a part of, which thaws before any push on a frozen part.</summary>
    internal Ragdoll? Ragdoll { get; set; }

    internal PhysicsBody? Body => body;

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            ThawRagdoll();
            isKinematic = value;
            if (body != null) body.Kind = value ? BodyKind.Kinematic : BodyKind.Dynamic;
        }
    }

    public float Mass => mass;

    public Vector3 Velocity
    {
        get => body?.Velocity ?? Vector3.Zero;
        set
        {
            ThawRagdoll();
            if (body != null) body.Velocity = value;
        }
    }

    public Vector3 AngularVelocity
    {
        get => body?.AngularVelocity ?? Vector3.Zero;
        set
        {
            ThawRagdoll();
            if (body != null) body.AngularVelocity = value;
        }
    }

    /// <summary>Changes the velocity at once by <paramref name="impulse"/> / mass.</summary>
    public void ApplyImpulse(Vector3 impulse)
    {
        ThawRagdoll();
        body?.ApplyImpulse(impulse);
    }

    /// <summary>A force for the next step (newtons).</summary>
    public void AddForce(Vector3 force)
    {
        ThawRagdoll();
        body?.AddForce(force);
    }

    /// <summary>
    /// A push away from <paramref name="centre"/> (moved down by <paramref name="upwardsModifier"/>, which lifts what it
    /// throws), falling off linearly to nothing at <paramref name="radius"/>, applied as a force for one step.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 centre, float radius, float upwardsModifier)
    {
        ThawRagdoll();
        body?.AddExplosionForce(force, centre, radius, upwardsModifier);
    }

    /// <summary>Whether the body rests frozen where it lies, a part of a ragdoll at rest (see <see cref="Physics.Ragdoll"/>).</summary>
    public bool IsFrozen => frozen;

    /// <summary>Makes a dynamic body static where it is: it still stops what hits it, but costs nothing.</summary>
    internal void Freeze()
    {
        if (body == null || isKinematic || frozen) return;
        frozen = true;
        body.Kind = BodyKind.Static;
    }

    internal void Thaw()
    {
        if (!frozen) return;
        frozen = false;
        if (body != null) body.Kind = isKinematic ? BodyKind.Kinematic : BodyKind.Dynamic;
    }

    void ThawRagdoll()
    {
        if (frozen) Ragdoll!.Thaw();
    }

    protected internal override void OnEnable()
    {
        bool made = body != null;
        var b = EnsureBody();
        if (made)
        {
            b.Enabled = true;
            b.Teleport(Placement.Position, Placement.Rotation);
        }
        b.Layer = Object.Layer;
        b.CollisionGroup = CollisionGroup;
        syncedVersion = Placement.Version;
        steppedBy = Scene.Physics;
        steppedBy.AddBody(this);
    }

    protected internal override void OnDisable()
    {
        if (body == null) return;
        steppedBy?.RemoveBody(this);
        steppedBy = null;
        if (body.IsInWorld) body.Enabled = false;
    }

    protected internal override void OnDestroy()
    {
        if (body is { IsInWorld: true }) body.World.Remove(body);
        body = null;
    }

    internal override void OnLayerChanged()
    {
        if (body != null) body.Layer = Object.Layer;
    }

    internal void Attach(Collider collider, PhysicsShape shape)
    {
        var b = EnsureBody();
        // A collider switched on before its body's own enable hook: the body waits, off, for that hook.
        if (!IsActiveAndEnabled) b.Enabled = false;
        b.AddShape(shape);
    }

    internal void Detach(PhysicsShape shape)
    {
        if (body is { IsInWorld: true } && shape.Body == body) body.RemoveShape(shape);
    }

    PhysicsBody EnsureBody()
    {
        if (body != null) return body;
        body = Scene.Physics.World.CreateBody(isKinematic ? BodyKind.Kinematic : BodyKind.Dynamic, Placement.Position, Placement.Rotation, this);
        body.Mass = mass;
        body.UseGravity = useGravity;
        body.LinearDamping = drag;
        body.AngularDamping = angularDrag;
        body.SweepsContinuously = continuous;
        body.Layer = Object.Layer;
        return body;
    }

    /// <summary>Before a step: a kinematic body heads for its object's placement; a moved dynamic body jumps there.</summary>
    internal void BeforeStep()
    {
        if (body == null) return;
        if (isKinematic) body.MoveKinematic(Placement.Position, Placement.Rotation);
        else if (syncedVersion != Placement.Version) body.Teleport(Placement.Position, Placement.Rotation);
    }

    /// <summary>After a step: a dynamic body's placement goes back to its object.</summary>
    internal void AfterStep()
    {
        if (body == null || isKinematic || frozen) return;
        Placement.SetPositionAndRotation(body.Position, body.Rotation);
        syncedVersion = Placement.Version;
    }
}
