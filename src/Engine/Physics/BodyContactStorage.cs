using System.Reflection;
using Jitter2.Dynamics;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Pathfire.Engine.Physics;

/// <summary>
/// Jitter2 gives every body an empty set of its contacts and an empty list of the moving bodies it is connected to,
/// and grows them inside its step as contacts begin: in play, when a ragdoll first lands. It offers no way to size
/// them, so a body that can move gets room for a crowded pile (a part touching the ground, its neighbours and other
/// bodies) when it is made, through Jitter2's own fields. Sizing changes no order: sets and lists enumerate as added.
/// </summary>
static class BodyContactStorage
{
    /// <summary>Contacts and connections a moving body has room for: a ragdoll part's six joint links and ten touches.</summary>
    public const int Room = 16;

    static readonly FieldInfo Contacts = Field("InternalContacts", typeof(HashSet<Arbiter>));
    static readonly FieldInfo Connections = Field("InternalConnections", typeof(List<JitterBody>));

    public static void Reserve(JitterBody body)
    {
        ((HashSet<Arbiter>)Contacts.GetValue(body)!).EnsureCapacity(Room);
        ((List<JitterBody>)Connections.GetValue(body)!).EnsureCapacity(Room);
    }

    /// <summary>How many contacts and connections a body has, and the room for them (for tests).</summary>
    public static (int Contacts, int Connections, int ContactRoom, int ConnectionRoom) Of(PhysicsBody body)
    {
        var contacts = (HashSet<Arbiter>)Contacts.GetValue(body.Native)!;
        var connections = (List<JitterBody>)Connections.GetValue(body.Native)!;
        return (contacts.Count, connections.Count, contacts.EnsureCapacity(0), connections.Capacity);
    }

    static FieldInfo Field(string name, Type type) =>
        typeof(JitterBody).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic) is { } field && field.FieldType == type
            ? field
            : throw new InvalidOperationException($"jitter2's body no longer has the field {name} of type {type.Name}: the sizing of a body's contact storage must follow the package");
}
