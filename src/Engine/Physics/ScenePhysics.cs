using System.Numerics;
using Pathfire.Engine.Scenes;
using Pathfire.Engine.Time;

namespace Pathfire.Engine.Physics;

/// <summary>
/// The physics of one scene: its world, the bodies and colliders that live in it, the queries game code asks
/// (ray casts, sphere overlaps), and the step that moves bodies, writes placements back and reports contacts
/// to the components of both objects.
/// </summary>
public sealed class ScenePhysics : IDisposable
{
    readonly OrderedRegistry<RigidBody> bodies = new();
    readonly List<Collider> statics = [];
    // Room for a blast's overlaps: a scene's first blast allocates nothing.
    readonly List<PhysicsShape> shapeScratch = new(64);
    readonly List<ContactEvent> contactScratch = new(64);
    float lowestStatic;
    bool lowestStaticIsStale = true;

    internal ScenePhysics(LayerMatrix layers) => World = new PhysicsWorld(layers) { Gravity = new Vector3(0, -9.81f, 0) };

    internal PhysicsWorld World { get; }

    /// <summary>
    /// The nearest collider on <paramref name="mask"/> along a ray from <paramref name="origin"/> (unit
    /// <paramref name="direction"/>) within <paramref name="maxDistance"/> metres; never <paramref name="skip"/>'s body.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out RaycastHit hit, Collider? skip = null)
    {
        var skipBody = skip?.Shape?.Body;
        if (World.RayCast(origin, direction, maxDistance, mask.Bits, out var raw, skipBody) && raw.Shape.Owner is Collider collider)
        {
            hit = new RaycastHit(raw.Point, raw.Normal, raw.Distance, collider);
            return true;
        }
        hit = default;
        return false;
    }

    /// <summary>
    /// What <see cref="Raycast"/> straight down gives, to the bit; <paramref name="column"/> is the caller's memory of
    /// the last such ray (one per caller, starting as default), which spares most of the search while the caller moves
    /// only a little over ground that has not changed.
    /// </summary>
    public bool RaycastDown(Vector3 origin, float maxDistance, LayerMask mask, ref ClearColumn column, out RaycastHit hit)
    {
        if (World.RayCastDown(origin, maxDistance, mask.Bits, ref column, out var raw) && raw.Shape.Owner is Collider collider)
        {
            hit = new RaycastHit(raw.Point, raw.Normal, raw.Distance, collider);
            return true;
        }
        hit = default;
        return false;
    }

    /// <summary>
    /// A number that differs from the last one read for <paramref name="mask"/> once anything a ray or overlap on its
    /// layers could meet has been added, removed, switched on or off, moved, re-layered or reshaped: while it stays,
    /// a query on the mask from the same place gives the same answer.
    /// </summary>
    public long ChangesOn(LayerMask mask) => World.Changes.On(mask.Bits);

    /// <summary>Appends every collider on <paramref name="mask"/> that overlaps the sphere to <paramref name="results"/>; returns how many.</summary>
    public int OverlapSphere(Vector3 centre, float radius, LayerMask mask, List<Collider> results)
    {
        shapeScratch.Clear();
        World.OverlapSphere(centre, radius, mask.Bits, shapeScratch);
        int added = 0;
        foreach (var shape in shapeScratch)
        {
            if (shape.Owner is not Collider collider) continue;
            results.Add(collider);
            added++;
        }
        return added;
    }

    /// <summary>Dynamic bodies that the next step moves: enabled and awake (for the benchmarks).</summary>
    public int AwakeBodyCount()
    {
        int awake = 0;
        var all = World.Bodies;
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsSimulatedDynamic && !all[i].IsSleeping) awake++;
        return awake;
    }

    internal void AddBody(RigidBody body) => bodies.Add(body);
    internal void RemoveBody(RigidBody body) => bodies.Remove(body);
    /// <summary>The lowest point of any static collider: below it nothing can stop a fall. +∞ without static colliders.</summary>
    public float LowestStaticPoint
    {
        get
        {
            if (lowestStaticIsStale)
            {
                lowestStatic = float.PositiveInfinity;
                foreach (var collider in statics) lowestStatic = MathF.Min(lowestStatic, collider.WorldBounds.Min.Y);
                lowestStaticIsStale = false;
            }
            return lowestStatic;
        }
    }

    internal void AddStatic(Collider collider)
    {
        statics.Add(collider);
        lowestStaticIsStale = true;
    }

    internal void RemoveStatic(Collider collider)
    {
        statics.Remove(collider);
        lowestStaticIsStale = true;
    }

    internal void Step(float dt)
    {
        long begun = FrameStages.Begin();
        var moving = bodies.Items;
        for (int i = 0; i < moving.Count; i++) moving[i].BeforeStep();
        for (int i = 0; i < statics.Count; i++)
            if (statics[i].SyncStatic()) lowestStaticIsStale = true;
        FrameStages.End(FrameStage.BodySync, begun);
        World.Step(dt);
        begun = FrameStages.Begin();
        moving = bodies.Items;
        for (int i = 0; i < moving.Count; i++) moving[i].AfterStep();
        FrameStages.End(FrameStage.BodySync, begun);
        begun = FrameStages.Begin();
        DeliverContacts();
        FrameStages.End(FrameStage.Hooks, begun);
    }

    void DeliverContacts()
    {
        // Handlers may switch colliders off or move bodies, which changes the world's own list.
        contactScratch.Clear();
        foreach (var e in World.Contacts) contactScratch.Add(e);
        foreach (var e in contactScratch)
        {
            if (e.ShapeA.Owner is not Collider a || e.ShapeB.Owner is not Collider b) continue;
            Deliver(a.Object, new Contact(b.Object, e.Point, e.Normal));
            Deliver(b.Object, new Contact(a.Object, e.Point, -e.Normal));
        }
    }

    static void Deliver(SceneObject to, in Contact contact)
    {
        if (to.IsDestroyed || to.IsBeingDestroyed) return;
        var components = to.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i].IsEnabledState && (components[i].Hooks & ComponentHooks.Contact) != 0)
            {
                try { components[i].OnContact(contact); }
                catch (Exception e) when (Lifecycle.Note(e, components[i])) { throw; }
            }
    }

    public void Dispose() => World.Dispose();
}
