using System.Collections;
using Pathfire.Engine.Content;

namespace Pathfire.Engine.Scenes;

/// <summary>
/// Copies a live object tree without running it: new objects with the originals' names, tags, layers, active flags
/// and local placements, and new components whose bindable fields (those a content file may set) hold the originals'
/// current values. A reference to an object, placement or component inside the copied tree points to its counterpart
/// in the copy; any other reference, assets and templates included, is kept. Lists, arrays and plain records of
/// fields are copied, so the copy owns its own; anything else is shared. Other state is left as a new component has it.
/// </summary>
sealed class ObjectCopier
{
    readonly Dictionary<SceneObject, SceneObject> counterparts = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<object, object> copiedValues = new(ReferenceEqualityComparer.Instance);

    ObjectCopier() { }

    /// <summary>The copy of <paramref name="original"/> and its children, added to <paramref name="scene"/> at its root.</summary>
    public static SceneObject Copy(SceneObject original, Scene scene)
    {
        var copier = new ObjectCopier();
        var root = copier.CopyTree(original, null, scene);
        foreach (var (from, to) in copier.counterparts)
            for (int i = 0; i < from.ComponentList.Count; i++) copier.CopyFields(from.ComponentList[i], to.ComponentList[i]);
        return root;
    }

    SceneObject CopyTree(SceneObject from, Placement? parent, Scene scene)
    {
        var to = new SceneObject(from.Host, scene, from.Name) { Tag = from.Tag, Layer = from.Layer, ActiveSelf = from.ActiveSelf };
        scene.Add(to);
        to.Placement.LocalPosition = from.Placement.LocalPosition;
        to.Placement.LocalRotation = from.Placement.LocalRotation;
        to.Placement.LocalScale = from.Placement.LocalScale;
        if (parent != null) to.Placement.SetParent(parent, keepWorld: false);
        counterparts[from] = to;
        foreach (var component in from.ComponentList) to.AddComponent(NewLike(component));
        for (int i = 0; i < from.ChildCount; i++) CopyTree(from.GetChild(i), to.Placement, scene);
        return to;
    }

    static Component NewLike(Component original)
    {
        var type = original.GetType();
        if (type.GetConstructor(Type.EmptyTypes) == null)
            throw new InvalidOperationException($"cannot copy '{original.Object.PathInScene}': {type.Name} has no public constructor without parameters");
        var copy = (Component)Activator.CreateInstance(type)!;
        copy.Enabled = original.Enabled;
        return copy;
    }

    void CopyFields(object from, object to)
    {
        foreach (var field in BindableFields.Of(from.GetType()).Values) field.SetValue(to, CopyValue(field.GetValue(from)));
    }

    object? CopyValue(object? value)
    {
        switch (value)
        {
            case null or string or ValueType or Asset or Template:
                return value;
            case SceneObject obj:
                return counterparts.GetValueOrDefault(obj, obj);
            case Placement placement:
                return counterparts.TryGetValue(placement.Object, out var holder) ? holder.Placement : placement;
            case Component component:
                return component.Object != null && counterparts.TryGetValue(component.Object, out var owner)
                    ? owner.ComponentList[component.Object.ComponentList.IndexOf(component)]
                    : component;
        }
        if (copiedValues.TryGetValue(value, out var done)) return done;
        var type = value.GetType();
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            copiedValues[value] = copy;
            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i)), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            copiedValues[value] = copy;
            foreach (var item in list) copy.Add(CopyValue(item));
            return copy;
        }
        if (type.GetConstructor(Type.EmptyTypes) != null && BindableFields.Of(type).Count > 0)
        {
            var copy = Activator.CreateInstance(type)!;
            copiedValues[value] = copy;
            CopyFields(value, copy);
            return copy;
        }
        return value;
    }
}
