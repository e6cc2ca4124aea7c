namespace Pathfire.Engine.Scenes;

/// <summary>
/// A named thing in a scene: a placement, a tag, a layer, an active flag and components. Objects come from
/// scene files and templates or from <see cref="SceneHost.CreateObject"/>; they are destroyed at the end of a frame.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    readonly List<Component> components = [];
    int layer;

    internal SceneObject(SceneHost host, Scene scene, string name)
    {
        Host = host;
        Scene = scene;
        Name = name;
        Placement = new Placement(this);
    }

    public SceneHost Host { get; }
    public Scene Scene { get; private set; }
    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public Placement Placement { get; }

    /// <summary>Physics and drawing layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, $"the layer of '{Name}' must lie in 0..31");
            if (layer == value) return;
            layer = value;
            for (int i = 0; i < components.Count; i++) components[i].OnLayerChanged();
        }
    }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf { get; internal set; } = true;

    /// <summary>Active and so are all its parents: only then do its components run.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public bool IsDestroyed { get; internal set; }
    public bool IsPersistent => Scene.IsPersistent;

    /// <summary>Attached to a running scene, so that its components' hooks may run.</summary>
    internal bool IsLive { get; set; }
    internal bool IsDestroyPending { get; set; }

    /// <summary>Marked for destroy this frame, itself or through a parent: its components get no further hooks but the disable and destroy ones.</summary>
    internal bool IsBeingDestroyed
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
                if (o.IsDestroyPending) return true;
            return false;
        }
    }

    public IReadOnlyList<Component> Components => components;
    internal List<Component> ComponentList => components;

    /// <summary>Whether an enabled component here hears contacts and cares about one with <paramref name="other"/>.</summary>
    internal bool CaresAboutContactWith(SceneObject other)
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsEnabledState && (c.Hooks & ComponentHooks.Contact) != 0 && c.CaresAboutContactWith(other)) return true;
        }
        return false;
    }

    public SceneObject? Parent => Placement.Parent?.Object;
    public int ChildCount => Placement.ChildCount;
    public SceneObject GetChild(int index) => Placement.GetChild(index).Object;

    public void SetActive(bool active) => Host.Lifecycle.SetActive(this, active);

    /// <summary>Removes the object and its children at the end of this frame.</summary>
    public void Destroy() => Host.Lifecycle.Destroy(this);

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.Object != null) throw new InvalidOperationException($"{component} already belongs to an object");
        component.Object = this;
        components.Add(component);
        Host.Lifecycle.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T found) return found;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T found) results.Add(found);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below it, depth first, own object first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && IsLive) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < ChildCount; i++)
        {
            var child = GetChild(i);
            if (!includeInactive && !child.ActiveSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> on this object and below it, depth first, parents before children.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveSelf) return;
        GetComponents(results);
        for (int i = 0; i < ChildCount; i++) GetChild(i).GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The descendant at a slash-separated path of child names, or null.</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            for (int i = 0; i < current.ChildCount; i++)
                if (current.GetChild(i).Name == part) { next = current.GetChild(i); break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>The names from the scene root down to this object, joined with slashes.</summary>
    public string PathInScene => Parent == null ? Name : $"{Parent.PathInScene}/{Name}";

    internal void MoveToScene(Scene scene)
    {
        if (Scene == scene) return;
        Scene.Remove(this);
        Scene = scene;
        scene.Add(this);
        for (int i = 0; i < ChildCount; i++) GetChild(i).MoveToScene(scene);
    }

    internal void ParentChanged() => Host.Lifecycle.ParentChanged(this);

    public override string ToString() => Name;
}
