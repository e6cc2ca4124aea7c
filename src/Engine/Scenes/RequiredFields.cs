using System.Collections.Concurrent;
using System.Reflection;
using Pathfire.Engine.Content;

namespace Pathfire.Engine.Scenes;

/// <summary>
/// The bindable fields of a component that its file must set: references declared non-nullable that a fresh
/// component leaves null (`public Template bulletToPull = null!;`), and fields marked
/// <see cref="RequiredFieldAttribute"/>. Left unset, the component would fail later, in the middle of a level, or do
/// nothing; the loader says so at once, where the component is written.
/// </summary>
static class RequiredFields
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> cache = new();
    static readonly NullabilityInfoContext nullability = new();

    public static FieldInfo[] Of(Type type) => cache.GetOrAdd(type, static t =>
    {
        object? fresh = null;
        try { fresh = Activator.CreateInstance(t); }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException) { return []; }
        lock (nullability)
            return [.. BindableFields.Of(t).Values
                .Where(f => f.IsDefined(typeof(RequiredFieldAttribute)) || (!f.FieldType.IsValueType && f.GetValue(fresh) == null && nullability.Create(f).WriteState == NullabilityState.NotNull))
                .OrderBy(f => f.Name, StringComparer.Ordinal)];
    });

    /// <summary>Reports each required field of <paramref name="component"/> that its file did not give (<paramref name="given"/> names those it did).</summary>
    public static void Check(Component component, HashSet<string> given, Problems problems)
    {
        foreach (var field in Of(component.GetType()))
        {
            if (given.Contains(field.Name) || (!field.FieldType.IsValueType && field.GetValue(component) != null)) continue;
            string source = component.Source ?? $"{component.Object.PathInScene}";
            int split = source.IndexOf(": ", StringComparison.Ordinal);
            string file = split < 0 ? source : source[..split];
            string path = split < 0 ? "$" : source[(split + 2)..];
            problems.Report(file, path, $"missing the field \"{field.Name}\" ({FieldKind(field.FieldType)}), which {component.GetType().Name} needs");
        }
    }

    static string FieldKind(Type type) =>
        type == typeof(Template) ? "a template's resource path"
        : typeof(Asset).IsAssignableFrom(type) ? $"a {type.Name}'s resource path"
        : type == typeof(LayerMask) ? "a list of layer names or numbers"
        : type == typeof(SceneObject) || type == typeof(Placement) || typeof(Component).IsAssignableFrom(type) ? "the path of an object"
        : $"a {type.Name}";
}
