using Pathfire.Engine.Scenes;

namespace Pathfire.Engine.Physics;

/// <summary>Marks a tree of jointed bodies as one ragdoll: its bodies never collide with each other, only with the world.</summary>
public sealed class Ragdoll : Component
{
    static int lastGroup;

    protected internal override void OnCreate()
    {
        int group = Interlocked.Increment(ref lastGroup);
        var bodies = new List<RigidBody>();
        Object.GetComponentsInChildren(bodies, includeInactive: true);
        foreach (var body in bodies) body.CollisionGroup = group;
    }
}
