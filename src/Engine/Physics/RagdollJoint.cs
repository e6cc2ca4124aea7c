using System.Numerics;
using Pathfire.Engine.Scenes;

namespace Pathfire.Engine.Physics;

/// <summary>
/// A ball-and-socket joint between this object's body and <see cref="connectedBody"/>, at this object's origin
/// (plus <see cref="anchor"/>), with a swing limit around <see cref="axis"/> and a twist limit about it. Axis and
/// anchor are in this object's space; limits in degrees. Made when both bodies are in the world; switched off, not
/// removed, while the object is off.
/// </summary>
public sealed class RagdollJoint : Component
{
    public RigidBody? connectedBody;
    public Vector3 anchor;
    public Vector3 axis = -Vector3.UnitY;
    public float swingLimit = 60f;
    public float twistMin = -30f;
    public float twistMax = 30f;

    PhysicsJoint? joint;

    protected internal override void OnEnable()
    {
        var own = GetComponent<RigidBody>();
        if (own?.Body == null || connectedBody?.Body == null || !connectedBody.IsActiveAndEnabled) return;
        // Kept while off, so that switching a ragdoll on makes nothing; its bodies come back in the pose it was made in.
        if (joint is { IsInWorld: true } && joint.BodyA == own.Body && joint.BodyB == connectedBody.Body)
        {
            joint.Enabled = true;
            return;
        }
        joint = Scene.Physics.World.CreateBallSocketJoint(own.Body, connectedBody.Body,
            Placement.TransformPoint(anchor), Vector3.Normalize(Placement.TransformDirection(axis)), swingLimit, twistMin, twistMax);
    }

    protected internal override void OnDisable()
    {
        if (joint is { IsInWorld: true }) joint.Enabled = false;
    }

    protected internal override void OnDestroy()
    {
        if (joint is { IsInWorld: true }) Scene.Physics.World.Remove(joint);
        joint = null;
    }
}
