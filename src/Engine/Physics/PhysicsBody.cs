using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Pathfire.Engine.Spatial;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Pathfire.Engine.Physics;

/// <summary>
/// A rigid body of a <see cref="PhysicsWorld"/>, made by <see cref="PhysicsWorld.CreateBody"/>. Units: metres,
/// kilograms, seconds, newtons; rotations in the game's left-handed world. The body's origin is its centre of
/// mass and its pivot, whatever the shape centres. Use it from the thread that steps the world, between steps.
/// </summary>
sealed partial class PhysicsBody
{
    readonly PhysicsWorld world;
    readonly List<PhysicsShape> shapes = [];
    BodyKind kind;
    float mass = 1f;
    int layer;
    int collisionGroup;
    bool enabled = true;
    bool projectile;
    bool storageReserved;
    bool changedSinceStep;
    bool mayMoveThisStep;
    Vector3 disabledVelocity;
    Vector3 disabledAngularVelocity;

    internal PhysicsBody(PhysicsWorld world, JitterBody native, BodyKind kind)
    {
        this.world = world;
        Native = native;
        native.Tag = this;
        native.BeginCollide += OnBeginCollide;
        this.kind = kind;
        native.MotionType = ToMotionType(kind);
        world.Storage.ReserveForNewBody(native);
    }

    internal JitterBody Native { get; }

    public PhysicsWorld World => world;

    /// <summary>Handed back in ray hits, overlaps and contacts when the shape has no owner of its own; the engine never reads it.</summary>
    public object? Owner { get; set; }

    /// <summary>False once <see cref="PhysicsWorld.Remove(PhysicsBody)"/> has run; a removed body throws on every change.</summary>
    public bool IsInWorld { get; internal set; } = true;

    public IReadOnlyList<PhysicsShape> Shapes => shapes;

    /// <summary>The shapes for per-step loops (a struct enumerator, unlike <see cref="Shapes"/>).</summary>
    internal List<PhysicsShape> ShapeList => shapes;

    /// <summary>
    /// Switching to <see cref="BodyKind.Static"/> stops the body; switching from kinematic to dynamic keeps the
    /// velocity of its last step. Pending forces are dropped.
    /// </summary>
    public BodyKind Kind
    {
        get => kind;
        set
        {
            CheckInWorld();
            if (value == kind) return;
            var was = kind;
            kind = value;
            hasTarget = false;
            NoteChange();
            if (!InNative) return;
            Native.MotionType = ToMotionType(value);
            ReserveContactStorage();
            if (was == BodyKind.Static) Wake();
        }
    }

    /// <summary>Mass in kilograms (positive); the inertia follows the shapes. Only dynamic bodies respond to it.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            CheckInWorld();
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be a positive, finite number of kilograms.");
            mass = value;
            // A disabled body has no shapes in Jitter2 to take the inertia from; Enable sets it.
            if (InNative) Native.SetMassInertia(value);
        }
    }

    /// <summary>Position of the body's origin in world space. Setting it teleports the body (see <see cref="Teleport"/>).</summary>
    public Vector3 Position
    {
        get => Native.Position;
        set => Teleport(value, Rotation);
    }

    /// <summary>Rotation of the body in world space. Setting it teleports the body (see <see cref="Teleport"/>).</summary>
    public Quaternion Rotation
    {
        get => Native.Orientation;
        set => Teleport(Position, value);
    }

    /// <summary>
    /// Linear velocity in metres per second. Only a dynamic body can be given one; a kinematic body reports the
    /// velocity of its last step.
    /// </summary>
    public Vector3 Velocity
    {
        get => InNative ? Native.Velocity : disabledVelocity;
        set
        {
            CheckDynamic(nameof(Velocity));
            if (InNative) Native.Velocity = value;
            else disabledVelocity = value;
        }
    }

    /// <summary>Angular velocity in degrees per second about the world axes (a positive y turns +z towards +x).</summary>
    public Vector3 AngularVelocity
    {
        get => (InNative ? (Vector3)Native.AngularVelocity : disabledAngularVelocity) * Rotations.RadToDeg;
        set
        {
            CheckDynamic(nameof(AngularVelocity));
            if (InNative) Native.AngularVelocity = value * Rotations.DegToRad;
            else disabledAngularVelocity = value * Rotations.DegToRad;
        }
    }

    /// <summary>Whether the world's gravity accelerates the body (dynamic bodies only).</summary>
    public bool UseGravity
    {
        get => Native.AffectedByGravity;
        set { CheckInWorld(); Native.AffectedByGravity = value; }
    }

    /// <summary>
    /// Fraction of the linear velocity lost each step, from 0 to 1 (default 0.002: about 11 % a second at 60 steps a second).
    /// </summary>
    public float LinearDamping
    {
        get => Native.Damping.linear;
        set { CheckInWorld(); Native.Damping = (CheckFraction(value), Native.Damping.angular); }
    }

    /// <summary>Fraction of the angular velocity lost each step, from 0 to 1 (default 0.005).</summary>
    public float AngularDamping
    {
        get => Native.Damping.angular;
        set { CheckInWorld(); Native.Damping = (Native.Damping.linear, CheckFraction(value)); }
    }

    /// <summary>The body's layer, 0 to 31: the world's <see cref="LayerMatrix"/> decides what it collides with, query masks what finds it.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            CheckInWorld();
            LayerMatrix.CheckLayer(value);
            if (value == layer) return;
            NoteChange();
            layer = value;
            NoteChange();
            RefreshPairs();
        }
    }

    /// <summary>Bodies of the same non-zero group never collide with each other (the parts of one ragdoll). 0: no group.</summary>
    public int CollisionGroup
    {
        get => collisionGroup;
        set
        {
            CheckInWorld();
            if (value == collisionGroup) return;
            collisionGroup = value;
            NoteChange();
            RefreshPairs();
        }
    }

    /// <summary>
    /// A small fast body (a bullet) that Jitter2 does not simulate: each step the world casts its shapes along its move
    /// against what it collides with, so it cannot pass through a wall between two steps, and a hit reports the contact,
    /// stops its motion into the surface and pushes a dynamic body it meets with its momentum. It is not found by ray
    /// casts and overlaps, and switching it off and on costs nothing. Dynamic bodies only.
    /// </summary>
    public bool SweepsContinuously
    {
        get => projectile;
        set
        {
            CheckInWorld();
            if (value == projectile) return;
            NoteChange();
            bool on = enabled;
            if (on) Disable();
            projectile = value;
            if (value) world.AddProjectile(this);
            else world.RemoveProjectile(this);
            // Room for the surfaces a bullet touches at once, so that its first hits allocate nothing.
            if (value) Touching.Capacity = Math.Max(Touching.Capacity, 4);
            if (on) Enable();
        }
    }

    /// <summary>
    /// A disabled body stays where it is, is skipped by contacts, ray casts and overlaps, and keeps its velocity
    /// for when it is enabled again. Switching off and on again costs about 6 µs (Jitter2 re-registers the shapes)
    /// and, once Jitter2's pools have grown, no garbage.
    /// </summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            CheckInWorld();
            if (value == enabled) return;
            NoteChange();
            if (value) Enable();
            else Disable();
        }
    }

    /// <summary>
    /// Whether the body sleeps (stopped moving for a while); a contact, impulse or force wakes it. Static and
    /// disabled bodies count as sleeping.
    /// </summary>
    public bool IsSleeping => projectile ? !enabled : !Native.IsActive;

    /// <summary>The union of the shapes' <see cref="PhysicsShape.WorldBounds"/>; a point at <see cref="Position"/> when there are none.</summary>
    public Aabb WorldBounds
    {
        get
        {
            var bounds = new Aabb(Position, Position);
            for (int i = 0; i < shapes.Count; i++)
                bounds = i == 0 ? shapes[i].WorldBounds : bounds.Union(shapes[i].WorldBounds);
            return bounds;
        }
    }

    /// <summary>Attaches a shape. The mass stays; the inertia is recomputed from all shapes.</summary>
    public void AddShape(PhysicsShape shape)
    {
        CheckInWorld();
        ArgumentNullException.ThrowIfNull(shape);
        if (shape.Body is not null)
            throw new InvalidOperationException(shape.Body == this ? "The shape is already attached to this body." : "The shape is attached to another body; remove it there first.");
        shapes.Add(shape);
        shape.Body = this;
        NoteChange();
        if (!InNative) return;
        Native.AddShape(shape.Native, MassInertiaUpdateMode.Preserve);
        Native.SetMassInertia(mass);
        ReserveContactStorage();
    }

    /// <summary>Detaches a shape; its contacts end without a report.</summary>
    public void RemoveShape(PhysicsShape shape)
    {
        CheckInWorld();
        ArgumentNullException.ThrowIfNull(shape);
        if (shape.Body != this) throw new InvalidOperationException("the shape is not attached to this body");
        shapes.Remove(shape);
        shape.Body = null;
        NoteChange();
        if (!InNative) return;
        Native.RemoveShape(shape.Native, MassInertiaUpdateMode.Preserve);
        Native.SetMassInertia(mass);
    }

    /// <summary>
    /// Changes the velocity at once by <paramref name="impulse"/> / mass (newton seconds, at the centre of mass) and
    /// wakes the body. Ignored unless the body is dynamic and enabled.
    /// </summary>
    public void ApplyImpulse(Vector3 impulse)
    {
        CheckInWorld();
        CheckFinite(impulse, nameof(impulse));
        if (!IsSimulatedDynamic) return;
        if (projectile) disabledVelocity += impulse / mass;
        else Native.ApplyImpulse(impulse);
    }

    /// <summary>
    /// Pushes with <paramref name="force"/> newtons for one step: the velocity changes by force / mass × dt, at the
    /// end of the next step and visible after the one that follows (Jitter2 applies forces one step late).
    /// Ignored unless the body is dynamic and enabled.
    /// </summary>
    public void AddForce(Vector3 force)
    {
        CheckInWorld();
        CheckFinite(force, nameof(force));
        if (!IsSimulatedDynamic) return;
        if (projectile) PendingForce += force;
        else Native.AddForce(force);
    }

    /// <summary>
    /// The push of an explosion of <paramref name="force"/> newtons at <paramref name="centre"/>, as a force for one
    /// step (see <see cref="AddForce"/> and <see cref="Explosion.ForceOn"/> for the fall-off).
    /// </summary>
    public void AddExplosionForce(float force, Vector3 centre, float radius, float upwardsModifier)
    {
        CheckInWorld();
        var push = Explosion.ForceOn(Position, force, centre, radius, upwardsModifier);
        if (push != Vector3.Zero) AddForce(push);
    }

    /// <summary>
    /// Puts the body at a placement at once, dropping its saved contacts; a kinematic body also stops and forgets its target.
    /// A dynamic body keeps its velocity.
    /// </summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        CheckInWorld();
        Native.Position = position;
        Native.Orientation = Quaternion.Normalize(rotation);
        NoteChange();
        LooksForOverlaps = projectile;
        if (kind == BodyKind.Kinematic && enabled)
        {
            hasTarget = false;
            Native.Velocity = JVector.Zero;
            Native.AngularVelocity = JVector.Zero;
        }
    }

    internal bool IsSimulatedDynamic => enabled && kind == BodyKind.Dynamic;

    /// <summary>Whether Jitter2 holds the body's shapes and motion: enabled and not a projectile.</summary>
    bool InNative => enabled && !projectile;

    /// <summary>A projectile's force for its next step (see <see cref="AddForce"/>).</summary>
    internal Vector3 PendingForce;

    /// <summary>A projectile that was switched on or put somewhere checks, before its next move, what it already overlaps.</summary>
    internal bool LooksForOverlaps;

    /// <summary>The shapes a projectile touches now, so that it reports each once and slides along it.</summary>
    internal readonly List<Jitter2.Collision.Shapes.RigidBodyShape> Touching = [];

    /// <summary>A projectile's velocity, which it keeps itself.</summary>
    internal ref Vector3 ProjectileVelocity => ref disabledVelocity;

    /// <summary>Whether the body is in contact with another (Jitter2's own contacts: not those between two kinematic or static bodies).</summary>
    internal bool IsTouching => Native.Contacts.Count > 0;

    internal bool IsSimulatedKinematic => enabled && kind == BodyKind.Kinematic;

    /// <summary>
    /// Counts a change to what queries on the body's layer can meet (see <see cref="LayerChanges"/>), now and again
    /// after the next step, in case Jitter2 only then puts the shapes where they are.
    /// </summary>
    internal void NoteChange()
    {
        world.Changes.Note(layer);
        changedSinceStep = true;
    }

    internal void NoteStepStart() => mayMoveThisStep = changedSinceStep || MayMove;

    /// <summary>A body that was awake before or after the step may have moved in it, so its layer counts a change.</summary>
    internal void NoteStepEnd()
    {
        if (mayMoveThisStep || MayMove) world.Changes.Note(layer);
        changedSinceStep = false;
    }

    /// <summary>Jitter2 moves a kinematic body by its velocity alone, which stays zero for one that stands.</summary>
    bool MayMove => InNative && kind switch
    {
        BodyKind.Dynamic => Native.IsActive,
        BodyKind.Kinematic => Native.Velocity != JVector.Zero || Native.AngularVelocity != JVector.Zero,
        _ => false,
    };

    /// <summary>The wrapper of one of this body's Jitter2 shapes (a body has few shapes, so a scan is cheapest).</summary>
    internal PhysicsShape ShapeOf(Jitter2.Collision.Shapes.RigidBodyShape native)
    {
        foreach (var shape in shapes)
            if (shape.Native == native) return shape;
        throw new InvalidOperationException("a Jitter2 shape without its wrapper was attached to a body");
    }

    internal PhysicsShape ShapeWithId(ulong shapeId)
    {
        foreach (var shape in shapes)
            if (shape.Native.ShapeId == shapeId) return shape;
        throw new InvalidOperationException($"no shape of the body has the id {shapeId}");
    }

    internal void CheckInWorld()
    {
        if (!IsInWorld) throw new InvalidOperationException("the body was removed from its world");
    }

    void OnBeginCollide(Arbiter arbiter)
    {
        // Jitter2 raises the event on both bodies; report the pair once.
        if (arbiter.Body1 == Native) world.RecordContact(arbiter);
    }

    /// <summary>Frees the shapes for another body before the world drops this one.</summary>
    internal void DetachShapesForRemoval()
    {
        foreach (var shape in shapes)
        {
            if (InNative) Native.RemoveShape(shape.Native, MassInertiaUpdateMode.Preserve);
            shape.Body = null;
        }
        shapes.Clear();
    }

    /// <summary>Once a body has shapes in Jitter2 (it has contacts then), see <see cref="JitterStorage"/>; a static one as its shapes grow.</summary>
    void ReserveContactStorage()
    {
        if (shapes.Count == 0) return;
        if (kind == BodyKind.Static)
        {
            JitterStorage.ReserveStatic(Native, WorldBounds);
            return;
        }
        if (storageReserved) return;
        storageReserved = true;
        JitterStorage.ReserveMoving(Native);
    }

    void Disable()
    {
        if (projectile)
        {
            // Forgotten here rather than when switched on again: the list is still in the cache after the flight.
            Touching.Clear();
            enabled = false;
            return;
        }
        disabledVelocity = Native.Velocity;
        disabledAngularVelocity = Native.AngularVelocity;
        foreach (var shape in shapes) Native.RemoveShape(shape.Native, MassInertiaUpdateMode.Preserve);
        Native.MotionType = MotionType.Static;
        enabled = false;
    }

    void Enable()
    {
        enabled = true;
        if (projectile)
        {
            LooksForOverlaps = true;
            return;
        }
        Native.MotionType = ToMotionType(kind);
        foreach (var shape in shapes) Native.AddShape(shape.Native, MassInertiaUpdateMode.Preserve);
        Native.SetMassInertia(mass);
        ReserveContactStorage();
        if (kind != BodyKind.Static) Wake();
        if (kind == BodyKind.Dynamic)
        {
            Native.Velocity = disabledVelocity;
            Native.AngularVelocity = disabledAngularVelocity;
        }
    }

    /// <summary>
    /// A body that stayed static through a step keeps a sleep state that Jitter2 does not undo when it turns dynamic
    /// again: it would fall asleep in the next step and never move. Putting its island to sleep and then waking it
    /// gives a consistent state.
    /// </summary>
    void Wake()
    {
        world.NativeWorld.ForceSleepIsland(Native.Island);
        Native.SetActivationState(true);
    }

    /// <summary>Jitter2 filters a pair once, when its bounds first overlap; re-registering the shapes makes it ask again.</summary>
    void RefreshPairs()
    {
        if (!InNative) return;
        foreach (var shape in shapes)
        {
            Native.RemoveShape(shape.Native, MassInertiaUpdateMode.Preserve);
            Native.AddShape(shape.Native, MassInertiaUpdateMode.Preserve);
        }
    }

    void CheckDynamic(string member)
    {
        CheckInWorld();
        if (kind != BodyKind.Dynamic)
            throw new InvalidOperationException($"only a dynamic body's {member} can be set; this one is {kind} (move a kinematic body with MoveKinematic)");
    }

    static void CheckFinite(Vector3 value, string name)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            throw new ArgumentException($"a push must be finite; got {value}", name);
    }

    static float CheckFraction(float value) =>
        value is >= 0f and <= 1f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Damping is a fraction from 0 to 1 per step.");

    static MotionType ToMotionType(BodyKind kind) => kind switch
    {
        BodyKind.Static => MotionType.Static,
        BodyKind.Dynamic => MotionType.Dynamic,
        BodyKind.Kinematic => MotionType.Kinematic,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown body kind."),
    };
}
