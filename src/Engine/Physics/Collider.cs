using System.Numerics;
using Pathfire.Engine.Scenes;
using Pathfire.Engine.Spatial;

namespace Pathfire.Engine.Physics;

/// <summary>
/// A collision shape on its object's layer. With a <see cref="RigidBody"/> on the same object the shape moves
/// with that body; otherwise it is static and follows its object only when the object is moved by code.
/// Switching a collider off removes it from contacts, ray casts and overlaps.
/// </summary>
public abstract class Collider : Component
{
    public Vector3 center;

    PhysicsShape? shape;
    PhysicsShape? madeShape;
    (Vector3 Scale, Vector3 Centre, Vector3 Size) madeFor;
    PhysicsBody? staticBody;
    RigidBody? attachedTo;
    int syncedVersion = -1;

    /// <summary>The shape while the collider is on.</summary>
    internal PhysicsShape? Shape => shape;

    /// <summary>Axis-aligned bounds in world space; from the placement when the collider is off.</summary>
    public Bounds WorldBounds
    {
        get
        {
            if (shape != null)
            {
                var box = shape.WorldBounds;
                return Bounds.FromMinMax(box.Min, box.Max);
            }
            return LocalBounds.Transformed(Placement.LocalToWorld);
        }
    }

    internal abstract PhysicsShape CreateShape(Vector3 scale);

    /// <summary>The designer's sizes of the shape (what <see cref="CreateShape"/> reads besides the centre).</summary>
    internal abstract Vector3 Size { get; }

    /// <summary>The shape's bounds in its object's space, for bounds taken while the collider is off.</summary>
    internal abstract Bounds LocalBounds { get; }

    protected internal override void OnEnable()
    {
        var physics = Scene.Physics;
        shape = ShapeForNow();
        attachedTo = GetComponent<RigidBody>();
        if (attachedTo != null)
        {
            attachedTo.Attach(this, shape);
            return;
        }
        staticBody = physics.World.CreateBody(BodyKind.Static, Placement.Position, Placement.Rotation, this);
        staticBody.Layer = Object.Layer;
        staticBody.AddShape(shape);
        syncedVersion = Placement.Version;
        physics.AddStatic(this);
    }

    /// <summary>The shape made for the current scale and centre: kept, so that switching a pooled object on allocates nothing.</summary>
    PhysicsShape ShapeForNow()
    {
        var key = (Placement.LossyScale, center, Size);
        if (madeShape == null || madeFor != key)
        {
            madeShape = CreateShape(key.LossyScale);
            madeShape.Owner = this;
            madeFor = key;
        }
        return madeShape;
    }

    protected internal override void OnDisable()
    {
        if (shape == null) return;
        if (attachedTo != null) attachedTo.Detach(shape);
        else if (staticBody != null)
        {
            Scene.Physics.RemoveStatic(this);
            if (staticBody.IsInWorld) staticBody.World.Remove(staticBody);
        }
        shape = null;
        staticBody = null;
        attachedTo = null;
    }

    internal override void OnLayerChanged()
    {
        if (staticBody != null) staticBody.Layer = Object.Layer;
    }

    /// <summary>A static collider whose object was moved by code follows it before the next step; true when it moved.</summary>
    internal bool SyncStatic()
    {
        if (staticBody == null || syncedVersion == Placement.Version) return false;
        staticBody.Teleport(Placement.Position, Placement.Rotation);
        syncedVersion = Placement.Version;
        return true;
    }
}
