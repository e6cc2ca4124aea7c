/*
 * Works out by reflection which fields of a type content may set, keyed by exact, case-sensitive
 * name, and keeps the answer per type so the walk is not repeated on later calls.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Pathfire.Engine.Content;

/// <summary>The fields of a type that content files may set: public instance fields and fields marked <see cref="SceneFieldAttribute"/>, base classes included.</summary>
static class BindableFields
{
    static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, FieldInfo>> cache = new();

    public static IReadOnlyDictionary<string, FieldInfo> Of(Type type) => cache.GetOrAdd(type, static t =>
    {
        var fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        // Goes from the derived type up, one class at a time, because reflection on a derived type
        // leaves out its bases' private fields.
        for (var current = t; current != null && current != typeof(object); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsInitOnly || field.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                bool bindable = field.IsPublic || field.IsDefined(typeof(SceneFieldAttribute));
                // The first name in wins, so a derived field hides a base field of the same name.
                if (bindable) fields.TryAdd(field.Name, field);
            }
        }
        return fields;
    });
}
