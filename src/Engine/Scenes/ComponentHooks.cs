/*
 * Works out by reflection which optional hooks a component type overrides, and keeps the answer
 * per type so that further instances cost only a lookup. Component.Hooks asks for it, and
 * Lifecycle picks the receiver lists a component joins by these flags.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Pathfire.Engine.Scenes;

/// <summary>Which per-frame hooks a component type overrides, so the frame calls only those, and whether it hears contacts.</summary>
[Flags]
enum ComponentHooks
{
    None = 0,
    Frame = 1,
    AfterFrame = 2,
    PhysicsStep = 4,
    Pause = 8,
    Contact = 16,
}

static class ComponentHookTable
{
    static readonly ConcurrentDictionary<Type, ComponentHooks> table = new();

    public static ComponentHooks Of(Type type) => table.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Component.OnFrame)) ? ComponentHooks.Frame : 0)
        | (Overrides(t, nameof(Component.OnAfterFrame)) ? ComponentHooks.AfterFrame : 0)
        | (Overrides(t, nameof(Component.OnPhysicsStep)) ? ComponentHooks.PhysicsStep : 0)
        | (Overrides(t, nameof(Component.OnPause)) ? ComponentHooks.Pause : 0)
        | (Overrides(t, nameof(Component.OnContact)) ? ComponentHooks.Contact : 0));

    /// <summary>
    /// An override in an intermediate base class counts too: DeclaringType then names that class,
    /// not Component.
    /// </summary>
    static bool Overrides(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!.DeclaringType != typeof(Component);
}
