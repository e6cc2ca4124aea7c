using System.Collections.Concurrent;
using System.Reflection;
using Pathfire.Engine.Content;

namespace Pathfire.Engine.Scenes;

/// <summary>
/// The component and asset types that content files may name. Only registered types can be made from a file;
/// names are the types' short names and must be unique.
/// </summary>
public sealed class TypeRegistry
{
    readonly Dictionary<string, Type> components = new(StringComparer.Ordinal);
    readonly Dictionary<string, Type> assets = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<Type, Type?> valueAssets = new();

    /// <summary>Registers every concrete public component and asset type of <paramref name="assembly"/>.</summary>
    public TypeRegistry Register(Assembly assembly)
    {
        foreach (var type in assembly.GetExportedTypes())
        {
            if (type.IsAbstract || type.IsGenericTypeDefinition || type.GetConstructor(Type.EmptyTypes) == null) continue;
            if (typeof(Component).IsAssignableFrom(type)) Add(components, type);
            else if (typeof(Asset).IsAssignableFrom(type)) Add(assets, type);
        }
        valueAssets.Clear();
        return this;
    }

    public TypeRegistry Register(Type type)
    {
        if (typeof(Component).IsAssignableFrom(type)) Add(components, type);
        else if (typeof(Asset).IsAssignableFrom(type)) Add(assets, type);
        else throw new ArgumentException($"{type} is neither a component nor an asset type", nameof(type));
        valueAssets.Clear();
        return this;
    }

    public bool TryGetComponent(string name, out Type type) => components.TryGetValue(name, out type!);

    public bool TryGetAsset(string name, out Type type) => assets.TryGetValue(name, out type!);

    /// <summary>The registered asset type that stands for values of <paramref name="valueType"/> (a <see cref="ValueAsset{T}"/> of it), or null.</summary>
    public Type? ValueAssetFor(Type valueType) => valueAssets.GetOrAdd(valueType, t =>
    {
        var wanted = typeof(ValueAsset<>).MakeGenericType(t);
        return assets.Values.Where(wanted.IsAssignableFrom).OrderBy(a => a.Name, StringComparer.Ordinal).FirstOrDefault();
    });

    public IEnumerable<string> AssetNames => assets.Keys.Order(StringComparer.Ordinal);

    static void Add(Dictionary<string, Type> into, Type type)
    {
        if (into.TryGetValue(type.Name, out var existing) && existing != type)
            throw new InvalidOperationException($"two content types are named {type.Name}: {existing.FullName} and {type.FullName}");
        into[type.Name] = type;
    }
}
