using System.Numerics;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Pathfire.Engine.Physics;

/// <summary>
/// Jitter2 starts a body's set of contacts, its list of connected moving bodies, an island's set of bodies and the
/// world's lists of islands empty, and grows them inside its step as contacts begin and islands merge: in play, when
/// ragdolls land in a pile. It offers no way to size them, so they get room as bodies are made, through Jitter2's own
/// fields. Sizing changes no order: sets and lists enumerate as added, and a fresh island behaves as a pooled one.
/// </summary>
sealed class JitterStorage
{
    /// <summary>Contacts a moving body has room for: a ragdoll part in a heap of corpses (a prime, as a set's size is).</summary>
    public const int Room = 29;

    /// <summary>Moving bodies a moving body has room to be connected to: a part deep in a heap of corpses.</summary>
    public const int ConnectionRoom = 32;

    /// <summary>Bodies an island has room for: a heap of twenty corpses and the walkers on it (a prime, as a set's size is).</summary>
    public const int IslandRoom = 239;

    /// <summary>Contacts a static body has room for per square metre it covers, and at most: the ground under a field of corpses.</summary>
    public const int StaticRoomPerSquareMetre = 1, MostStaticRoom = 239;

    static readonly FieldInfo Contacts = Field(typeof(JitterBody), "InternalContacts", typeof(HashSet<Arbiter>));
    static readonly FieldInfo Connections = Field(typeof(JitterBody), "InternalConnections", typeof(List<JitterBody>));
    static readonly FieldInfo IslandBodies = Field(typeof(Island), "InternalBodies", typeof(HashSet<JitterBody>));

    readonly World world;
    readonly Stack<Island> islandPool;
    readonly Stack<Arbiter> arbiterPool;
    readonly Dictionary<int, int> islandOfBody;
    readonly Stack<(Island, bool)> islandsToSleep;
    readonly (object List, PropertyInfo Capacity)[] solverLists;
    readonly (object Bag, MethodInfo EnsureCapacity)[] bags;
    readonly FieldInfo treeNodes = Field(typeof(DynamicTree), "nodes", typeof(DynamicTree.Node[]));
    readonly Stack<int> freeTreeNodes;
    int listsRoom;

    public JitterStorage(World world)
    {
        this.world = world;
        islandPool = (Stack<Island>)Field(typeof(World), "islandPool", typeof(Stack<Island>)).GetValue(world)!;
        arbiterPool = (Stack<Arbiter>)Field(typeof(World), "arbiterPool", typeof(Stack<Arbiter>)).GetValue(world)!;
        islandOfBody = (Dictionary<int, int>)Field(typeof(World), "handleToIsland", typeof(Dictionary<int, int>)).GetValue(world)!;
        islandsToSleep = (Stack<(Island, bool)>)Field(typeof(World), "inactivateIslands", typeof(Stack<(Island, bool)>)).GetValue(world)!;
        solverLists = [ListOf(world, "islandRanges"), ListOf(world, "sortedContacts"), ListOf(world, "sortedSmallConstraints"), ListOf(world, "sortedConstraints")];
        bags = [BagOf(world, "brokenArbiters"), BagOf(world, "deferredArbiters"), BagOf(world.DynamicTree, "movedProxies")];
        freeTreeNodes = (Stack<int>)Field(typeof(DynamicTree), "freeNodes", typeof(Stack<int>)).GetValue(world.DynamicTree)!;
    }

    /// <summary>
    /// Room in a new body's island; then, while the world has fewer islands than bodies, one more island with room in
    /// the pool (Jitter2 makes an island for a new body or, when an island splits and the pool is empty, for the
    /// split, so with an island for every body none is made in a step); and room in the world's per-island lists.
    /// </summary>
    public void ReserveForNewBody(JitterBody body)
    {
        BodiesOf(body.Island).EnsureCapacity(IslandRoom);
        int bodies = world.RigidBodies.Count;
        if (world.Islands.Count + islandPool.Count < bodies)
        {
            var island = new Island();
            BodiesOf(island).EnsureCapacity(IslandRoom);
            islandPool.Push(island);
        }
        if (bodies <= listsRoom) return;
        listsRoom = 2 * bodies;
        islandPool.EnsureCapacity(listsRoom);
        arbiterPool.EnsureCapacity(listsRoom);
        islandOfBody.EnsureCapacity(listsRoom);
        islandsToSleep.EnsureCapacity(listsRoom);
        foreach (var (list, capacity) in solverLists)
            if ((int)capacity.GetValue(list)! < listsRoom) capacity.SetValue(list, listsRoom);
        foreach (var (bag, ensureCapacity) in bags) ensureCapacity.Invoke(bag, [listsRoom]);
        // The broad phase's tree: a leaf and a branch for each shape, grown as Jitter2 grows it (a copy).
        var nodes = (DynamicTree.Node[])treeNodes.GetValue(world.DynamicTree)!;
        if (nodes.Length < 2 * listsRoom)
        {
            var bigger = new DynamicTree.Node[2 * listsRoom];
            nodes.CopyTo(bigger, 0);
            treeNodes.SetValue(world.DynamicTree, bigger);
        }
        freeTreeNodes.EnsureCapacity(2 * listsRoom);
    }

    /// <summary>Room for a body that can move: its contacts and its connections.</summary>
    public static void ReserveMoving(JitterBody body)
    {
        ContactsOf(body).EnsureCapacity(Room);
        ConnectionsOf(body).EnsureCapacity(ConnectionRoom);
    }

    /// <summary>Room for the contacts of a static body covering <paramref name="bounds"/>: the bodies that can lie on it.</summary>
    public static void ReserveStatic(JitterBody body, Aabb bounds)
    {
        var size = bounds.Max - bounds.Min;
        float room = MathF.Min(size.X * size.Z * StaticRoomPerSquareMetre, MostStaticRoom);
        ContactsOf(body).EnsureCapacity(Math.Max((int)room, Room));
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

    /// <summary>The room in the broad phase's tree, in nodes (for tests).</summary>
    public int TreeRoom => ((DynamicTree.Node[])treeNodes.GetValue(world.DynamicTree)!).Length;

    static HashSet<Arbiter> ContactsOf(JitterBody body) => (HashSet<Arbiter>)Contacts.GetValue(body)!;

    static List<JitterBody> ConnectionsOf(JitterBody body) => (List<JitterBody>)Connections.GetValue(body)!;

    static HashSet<JitterBody> BodiesOf(Island island) => (HashSet<JitterBody>)IslandBodies.GetValue(island)!;

    static FieldInfo Field(Type owner, string name, Type type) =>
        owner.GetField(name, BindingFlags.Instance | BindingFlags.NonPublic) is { } field && field.FieldType == type
            ? field
            : throw Changed(owner, name, type.Name);

    /// <summary>A list of a type Jitter2 keeps to itself, so sized through its Capacity.</summary>
    static (object, PropertyInfo) ListOf(World world, string name) =>
        typeof(World).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(world) is { } list
            && list.GetType() is { IsGenericType: true } type && type.GetGenericTypeDefinition() == typeof(List<>)
            ? (list, type.GetProperty(nameof(List<int>.Capacity))!)
            : throw Changed(typeof(World), name, "List");

    /// <summary>One of Jitter2's own bags, grown through the method it grows itself with.</summary>
    static (object, MethodInfo) BagOf(object owner, string name) =>
        owner.GetType().GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(owner) is { } bag
            && bag.GetType().GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int)]) is { } ensureCapacity
            ? (bag, ensureCapacity)
            : throw Changed(owner.GetType(), name, "SlimBag");

    static InvalidOperationException Changed(Type owner, string name, string type) =>
        new($"jitter2's {owner.Name} no longer has the field {name} of type {type}: the sizing of its storage must follow the package");
}
