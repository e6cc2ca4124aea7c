using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Pathfire.Engine.Time;

namespace Pathfire.Engine.Physics;

/// <summary>
/// The physics of one scene on a Jitter2 world: bodies, joints, queries and contact reports. Stepped with a fixed
/// time step from one thread; every other member is used from that thread between steps. Deterministic: the same
/// calls in the same order give bit-identical poses on the same build and machine.
/// </summary>
sealed class PhysicsWorld : IDisposable
{
    readonly World native;
    readonly JitterStorage storage;
    readonly CollisionFilter filter;
    readonly List<PhysicsBody> bodies = new(256);
    readonly List<PhysicsJoint> joints = new(64);
    readonly List<PhysicsBody> projectiles = new(64);
    readonly ContactRecorder contacts = new();
    readonly PhysicsQueries queries;
    readonly KinematicContactFinder kinematicContacts;
    readonly ProjectileSweeper sweeper;
    readonly LayerChanges changes = new();

    /// <param name="layers">The collision matrix, read on every step; change it only before bodies are made.</param>
    public PhysicsWorld(LayerMatrix layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        Layers = layers;
        native = new World
        {
            Gravity = new Vector3(0f, -9.81f, 0f),
            SolveMode = SolveMode.Deterministic,
        };
        storage = new JitterStorage(native);
        filter = new CollisionFilter(layers);
        native.BroadPhaseFilter = filter;
        native.DynamicTree.Filter = filter.MayPair;
        queries = new PhysicsQueries(native);
        kinematicContacts = new KinematicContactFinder(native, filter);
        sweeper = new ProjectileSweeper(native, filter);
        GrowPools();
    }

    /// <summary>Balls in the load-time pile: eight to a cube, more contacts than a fight has at once.</summary>
    const int PileBodies = 128;

    /// <summary>
    /// Jitter2 keeps what it made for contacts (arbiters and their lookup) for reuse but grows it only as new pairs
    /// appear, which in play is a fight's first deaths. So, before anything else is in the world, cubes of touching
    /// balls far below are stepped once and removed. The rest of its storage is sized as bodies are made (see
    /// <see cref="JitterStorage"/>).
    /// </summary>
    void GrowPools()
    {
        var pile = new PhysicsBody[PileBodies];
        for (int i = 0; i < PileBodies; i++)
        {
            int cube = i / 8;
            var at = new Vector3(cube % 4, -20000f, cube / 4) * 5f + new Vector3(i & 1, (i >> 1) & 1, (i >> 2) & 1) * 0.9f;
            pile[i] = CreateBody(BodyKind.Dynamic, at, Quaternion.Identity);
            pile[i].AddShape(new SphereShape(0.5f));
        }
        Step(1f / 60f);
        for (int i = PileBodies - 1; i >= 0; i--) Remove(pile[i]);
        contacts.Clear();
    }

    public LayerMatrix Layers { get; }
    internal World NativeWorld => native;
    internal JitterStorage Storage => storage;
    internal LayerChanges Changes => changes;

    /// <summary>Acceleration of bodies with <see cref="PhysicsBody.UseGravity"/>, in metres per second squared (default 9.81 down).</summary>
    public Vector3 Gravity
    {
        get => native.Gravity;
        set => native.Gravity = value;
    }

    /// <summary>
    /// Whether Jitter2 spreads a step over its worker threads. Off by default: for scenes of a few hundred bodies
    /// a single thread is as fast (see the physics benchmark). Results are identical either way.
    /// </summary>
    public bool MultiThreaded { get; set; }

    /// <summary>The bodies in creation order.</summary>
    public IReadOnlyList<PhysicsBody> Bodies => bodies;

    /// <summary>
    /// The contacts that began during the last <see cref="Step"/>, each shape pair once, ordered by the creation
    /// of their shapes. Valid until the next step.
    /// </summary>
    public ReadOnlySpan<ContactEvent> Contacts => contacts.Events;

    public bool IsDisposed { get; private set; }

    /// <summary>Makes an enabled body on layer 0 with a mass of 1 kg and no shapes.</summary>
    public PhysicsBody CreateBody(BodyKind kind, Vector3 position, Quaternion rotation, object? owner = null)
    {
        CheckNotDisposed();
        var body = new PhysicsBody(this, native.CreateRigidBody(), kind) { Owner = owner };
        body.Native.Position = position;
        body.Native.Orientation = Quaternion.Normalize(rotation);
        bodies.Add(body);
        body.NoteChange();
        return body;
    }

    /// <summary>
    /// Removes a body with its joints and its shapes' contacts (unreported). The body cannot be used again; its
    /// shapes are detached and may be given to another body.
    /// </summary>
    public void Remove(PhysicsBody body)
    {
        CheckNotDisposed();
        CheckOwn(body);
        for (int i = joints.Count - 1; i >= 0; i--)
        {
            if (!joints[i].Uses(body)) continue;
            joints[i].RemoveFromWorld(native, constraintsRemain: false);
            joints.RemoveAt(i);
        }
        body.NoteChange();
        body.DetachShapesForRemoval();
        native.Remove(body.Native);
        bodies.Remove(body);
        projectiles.Remove(body);
        body.IsInWorld = false;
    }

    /// <summary>A <see cref="BallSocketJoint"/>; <paramref name="anchor"/> and <paramref name="axis"/> are in world space, limits in degrees.</summary>
    public BallSocketJoint CreateBallSocketJoint(PhysicsBody bodyA, PhysicsBody bodyB, Vector3 anchor, Vector3 axis,
        float swingLimit, float twistMin, float twistMax)
    {
        CheckJointBodies(bodyA, bodyB);
        return Add(BallSocketJoint.Create(native, bodyA, bodyB, anchor, axis, swingLimit, twistMin, twistMax));
    }

    /// <summary>A <see cref="HingeJoint"/>; <paramref name="anchor"/> and <paramref name="axis"/> are in world space, limits in degrees.</summary>
    public HingeJoint CreateHingeJoint(PhysicsBody bodyA, PhysicsBody bodyB, Vector3 anchor, Vector3 axis, float minAngle, float maxAngle)
    {
        CheckJointBodies(bodyA, bodyB);
        return Add(HingeJoint.Create(native, bodyA, bodyB, anchor, axis, minAngle, maxAngle));
    }

    public void Remove(PhysicsJoint joint)
    {
        CheckNotDisposed();
        ArgumentNullException.ThrowIfNull(joint);
        if (!joints.Remove(joint)) throw new InvalidOperationException("the joint is not in this world");
        joint.RemoveFromWorld(native, constraintsRemain: true);
    }

    /// <summary>
    /// Advances the world by <paramref name="dt"/> seconds (at most 1/60; keep it fixed): kinematic targets become
    /// velocities, projectiles move by one cast each up to what they hit, Jitter2 steps, then contacts of kinematic
    /// bodies with static and kinematic ones are found. Allocates nothing once lists have grown.
    /// </summary>
    public void Step(float dt)
    {
        CheckNotDisposed();
        if (!(dt > 0f && dt <= 1f / 30f))
            throw new ArgumentOutOfRangeException(nameof(dt), dt, "A physics step lasts more than 0 and at most 1/30 s (1/60 s is usual).");
        contacts.Clear();
        long begun = FrameStages.Begin();
        foreach (var body in bodies)
        {
            if (body.IsSimulatedKinematic) body.PrepareKinematicStep(dt);
            body.NoteStepStart();
        }
        FrameStages.End(FrameStage.BodySync, begun);
        begun = FrameStages.Begin();
        sweeper.Step(projectiles, dt, contacts);
        FrameStages.End(FrameStage.BulletCasts, begun);
        begun = FrameStages.Begin();
        native.Step(dt, MultiThreaded);
        FrameStages.End(FrameStage.PhysicsStep, begun);
        begun = FrameStages.Begin();
        foreach (var body in bodies) body.NoteStepEnd();
        FrameStages.End(FrameStage.BodySync, begun);
        begun = FrameStages.Begin();
        kinematicContacts.Find(bodies, contacts);
        contacts.Sort();
        FrameStages.End(FrameStage.Contacts, begun);
    }

    /// <summary>
    /// The nearest shape on <paramref name="layerMask"/> (bit n = layer n) that a ray from <paramref name="origin"/>
    /// along <paramref name="direction"/> (any length but zero) meets closer than <paramref name="maxDistance"/>
    /// metres. Shapes of <paramref name="skip"/> and shapes that contain the origin are not hits. About 2 µs, no garbage.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, uint layerMask, out RayHit hit, PhysicsBody? skip = null)
    {
        CheckNotDisposed();
        return queries.RayCast(origin, direction, maxDistance, layerMask, skip, out hit);
    }

    /// <summary>
    /// As <see cref="RayCast"/> straight down (−y) with no skipped body, to the bit, but answered by the one shape in
    /// <paramref name="column"/> while the origin stays in it and nothing on the mask's layers has changed; otherwise
    /// cast through every shape and <paramref name="column"/> laid anew round the hit (a caster's own memory of it).
    /// </summary>
    public bool RayCastDown(Vector3 origin, float maxDistance, uint layerMask, ref ClearColumn column, out RayHit hit)
    {
        CheckNotDisposed();
        return queries.RayCastDown(this, origin, maxDistance, layerMask, changes.On(layerMask), ref column, out hit);
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every shape on <paramref name="layerMask"/> that overlaps
    /// the sphere, by an exact test, in the order the shapes were made; a compound body appears once per overlapping
    /// shape. Returns the count. No garbage.
    /// </summary>
    public int OverlapSphere(Vector3 centre, float radius, uint layerMask, List<PhysicsShape> results)
    {
        CheckNotDisposed();
        return queries.OverlapSphere(centre, radius, layerMask, results);
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        foreach (var body in bodies) body.IsInWorld = false;
        bodies.Clear();
        joints.Clear();
        native.Dispose();
    }

    internal void RecordContact(Arbiter arbiter) => contacts.Add(arbiter);

    internal void AddProjectile(PhysicsBody body) => projectiles.Add(body);

    internal void RemoveProjectile(PhysicsBody body) => projectiles.Remove(body);

    T Add<T>(T joint) where T : PhysicsJoint
    {
        joints.Add(joint);
        return joint;
    }

    void CheckJointBodies(PhysicsBody bodyA, PhysicsBody bodyB)
    {
        CheckNotDisposed();
        CheckOwn(bodyA);
        CheckOwn(bodyB);
        if (bodyA == bodyB) throw new ArgumentException("a joint needs two different bodies", nameof(bodyB));
    }

    void CheckOwn(PhysicsBody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (body.World != this) throw new ArgumentException("the body belongs to another world", nameof(body));
        body.CheckInWorld();
    }

    void CheckNotDisposed() => ObjectDisposedException.ThrowIf(IsDisposed, this);
}
