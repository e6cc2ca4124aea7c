using Pathfire.Engine.Drawing;
using Pathfire.Engine.Navigation;
using Pathfire.Engine.Physics;
using Pathfire.Engine.Scenes;

namespace Pathfire.Engine.Hosting;

/// <summary>
/// Folds one frame's state into a running hash: the frame number, the game time, the active scene, the random source,
/// and the active flag and local placement, bit for bit, of every object the simulation moves or looks through (those
/// with a rigid body, a navigation agent or a camera) in the persistent and active scenes. Two runs with the same
/// hash after every frame played the same game; markers and effects that only decorate it do not count, so that
/// adding one leaves recorded runs as they were.
/// </summary>
static class FrameHash
{
    public static ulong Fold(ulong hash, GameHost host)
    {
        hash = Mix(hash, (ulong)host.Clock.FrameCount);
        hash = Mix(hash, (ulong)BitConverter.DoubleToInt64Bits(host.Clock.TimeExact));
        hash = Mix(hash, (ulong)host.Scenes.ActiveBuildIndex);
        hash = Mix(hash, host.Random.State);
        hash = Fold(hash, host.Scenes.Persistent);
        if (!host.Scenes.Active.IsPersistent) hash = Fold(hash, host.Scenes.Active);
        return hash;
    }

    static ulong Fold(ulong hash, Scene scene)
    {
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (!IsSimulated(obj)) continue;
            var p = obj.Placement.LocalPosition;
            var r = obj.Placement.LocalRotation;
            hash = Mix(hash, obj.ActiveInHierarchy ? 1UL : 0UL);
            hash = Mix(hash, Bits(p.X, p.Y));
            hash = Mix(hash, Bits(p.Z, r.X));
            hash = Mix(hash, Bits(r.Y, r.Z));
            hash = Mix(hash, Bits(r.W, 0f));
        }
        return hash;
    }

    static bool IsSimulated(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is RigidBody or NavAgent or Camera) return true;
        return false;
    }

    static ulong Bits(float a, float b) => (ulong)BitConverter.SingleToUInt32Bits(a) << 32 | BitConverter.SingleToUInt32Bits(b);

    static ulong Mix(ulong hash, ulong value)
    {
        hash ^= value + 0x9E3779B97F4A7C15UL + (hash << 6) + (hash >> 2);
        hash ^= hash >> 31;
        hash *= 0xBF58476D1CE4E5B9UL;
        return hash ^ (hash >> 29);
    }
}
