using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;

namespace Pathfire.Engine.Physics;

/// <summary>The contact-begin events of one step.</summary>
sealed class ContactRecorder
{
    readonly List<ContactEvent> events = new(64);

    public ReadOnlySpan<ContactEvent> Events => CollectionsMarshal.AsSpan(events);

    public void Clear() => events.Clear();

    /// <summary>
    /// Orders the events by the creation of their shapes: a multi-threaded Jitter2 step reports new contacts in
    /// a different order each time.
    /// </summary>
    public void Sort() => CollectionsMarshal.AsSpan(events).Sort(ByShapes);

    public void Add(in ContactEvent contact) => events.Add(contact);

    /// <summary>Copies a new Jitter2 contact; its data is only valid inside the begin-collide callback.</summary>
    public void Add(Arbiter arbiter)
    {
        var bodyA = (PhysicsBody)arbiter.Body1.Tag!;
        var bodyB = (PhysicsBody)arbiter.Body2.Tag!;
        ref var data = ref arbiter.Handle.Data;
        var points = new ContactPoints();
        int count = 0;
        Vector3 normal = default;
        for (int i = 0; i < ContactEvent.MaxPoints; i++)
        {
            if ((data.UsageMask & (1u << i)) == 0) continue;
            ref var contact = ref Point(ref data, i);
            // Halfway between the point on each body: on the surface between them, whichever body is deeper.
            Vector3 onA = arbiter.Body1.Position + contact.RelativePosition1;
            Vector3 onB = arbiter.Body2.Position + contact.RelativePosition2;
            points[count++] = (onA + onB) * 0.5f;
            normal = contact.Normal;
        }
        if (count == 0) return;
        var shapeA = bodyA.ShapeWithId(data.Key.Key1);
        var shapeB = bodyB.ShapeWithId(data.Key.Key2);
        events.Add(new ContactEvent(bodyA, shapeA, bodyB, shapeB, normal, points, count));
    }

    // A cached delegate: sorting with a comparer object would box it and wrap it in a new delegate each time.
    static readonly Comparison<ContactEvent> ByShapes = (x, y) =>
    {
        int first = x.ShapeA.Native.ShapeId.CompareTo(y.ShapeA.Native.ShapeId);
        return first != 0 ? first : x.ShapeB.Native.ShapeId.CompareTo(y.ShapeB.Native.ShapeId);
    };

    static ref ContactData.Contact Point(ref ContactData data, int index)
    {
        switch (index)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }
}
