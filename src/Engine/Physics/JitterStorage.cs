using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Pathfire.Engine.Physics;

/// <summary>
/// Jitter2 starts a body's set of contacts, its list of connected moving bodies and an island's set of bodies empty,
/// and grows them inside its step as contacts begin and islands merge: in play, when ragdolls land in a pile. It
/// offers no way to size them, so they get room when a body is made, through Jitter2's own fields. Sizing changes no
/// order: sets and lists enumerate as added.
/// </summary>
static class JitterStorage
{
    /// <summary>Contacts and connections a moving body has room for: a ragdoll part's six joint links and ten touches.</summary>
    public const int Room = 16;

    /// <summary>Bodies an island has room for: a heap of twenty corpses and the walkers on it (a prime, as a set's size is).</summary>
    public const int IslandRoom = 239;

    static readonly FieldInfo Contacts = Field(typeof(JitterBody), "InternalContacts", typeof(HashSet<Arbiter>));
    static readonly FieldInfo Connections = Field(typeof(JitterBody), "InternalConnections", typeof(List<JitterBody>));
    static readonly FieldInfo IslandBodies = Field(typeof(Island), "InternalBodies", typeof(HashSet<JitterBody>));
    static readonly FieldInfo IslandPool = Field(typeof(World), "islandPool", typeof(Stack<Island>));

    /// <summary>Room for a body that can move: its contacts and its connections.</summary>
    public static void ReserveMoving(JitterBody body)
    {
        ContactsOf(body).EnsureCapacity(Room);
        ConnectionsOf(body).EnsureCapacity(Room);
    }

    /// <summary>
    /// Room in a new body's island, and one more island with room in the world's pool while the world has fewer
    /// islands than bodies: Jitter2 makes an island for a new body or, when an island splits and the pool is empty, for
    /// the split, so with an island for every body none is made in a step. A fresh island behaves as a pooled one.
    /// </summary>
    public static void ReserveIslands(World world, JitterBody body)
    {
        BodiesOf(body.Island).EnsureCapacity(IslandRoom);
        var pool = (Stack<Island>)IslandPool.GetValue(world)!;
        if (world.Islands.Count + pool.Count >= world.RigidBodies.Count) return;
        var island = new Island();
        BodiesOf(island).EnsureCapacity(IslandRoom);
        pool.Push(island);
    }

    /// <summary>How many contacts and connections a body has, and the room for them (for tests).</summary>
    public static (int Contacts, int Connections, int ContactRoom, int ConnectionRoom) Of(PhysicsBody body)
    {
        var contacts = ContactsOf(body.Native);
        var connections = ConnectionsOf(body.Native);
        return (contacts.Count, connections.Count, contacts.EnsureCapacity(0), connections.Capacity);
    }

    /// <summary>How many bodies the body's island holds, and its room (for tests).</summary>
    public static (int Bodies, int Room) IslandOf(PhysicsBody body)
    {
        var bodies = BodiesOf(body.Native.Island);
        return (bodies.Count, bodies.EnsureCapacity(0));
    }

    static HashSet<Arbiter> ContactsOf(JitterBody body) => (HashSet<Arbiter>)Contacts.GetValue(body)!;

    static List<JitterBody> ConnectionsOf(JitterBody body) => (List<JitterBody>)Connections.GetValue(body)!;

    static HashSet<JitterBody> BodiesOf(Island island) => (HashSet<JitterBody>)IslandBodies.GetValue(island)!;

    static FieldInfo Field(Type owner, string name, Type type) =>
        owner.GetField(name, BindingFlags.Instance | BindingFlags.NonPublic) is { } field && field.FieldType == type
            ? field
            : throw new InvalidOperationException($"jitter2's {owner.Name} no longer has the field {name} of type {type.Name}: the sizing of its storage must follow the package");
}
