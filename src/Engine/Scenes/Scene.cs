using Pathfire.Engine.Navigation;
using Pathfire.Engine.Physics;

namespace Pathfire.Engine.Scenes;

/// <summary>
/// One loaded scene: the objects made from a scene file (and spawned into it during play). The persistent
/// scene holds the objects marked to survive scene loads.
/// </summary>
public sealed class Scene
{
    readonly List<SceneObject> objects = [];
    readonly Func<LayerMatrix> layers;
    ScenePhysics? physics;

    internal Scene(string path, int buildIndex, bool isPersistent, Func<LayerMatrix> layers)
    {
        this.layers = layers;
        Path = path;
        BuildIndex = buildIndex;
        IsPersistent = isPersistent;
    }

    /// <summary>The scene file's path under the content folder, as the build list gives it.</summary>
    public string Path { get; }

    /// <summary>The file name without folders and extension.</summary>
    public string Name => System.IO.Path.GetFileNameWithoutExtension(Path);

    /// <summary>Index in the build list; -1 for the persistent scene.</summary>
    public int BuildIndex { get; }

    public bool IsPersistent { get; }

    /// <summary>False once the scene has been unloaded.</summary>
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>Every object of the scene at any depth, in the order made.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>The scene's physics: its bodies, its ray casts and overlaps. Made when first asked for.</summary>
    public ScenePhysics Physics => physics ??= new ScenePhysics(layers());

    internal bool HasPhysics => physics != null;

    /// <summary>The scene's navigation mesh and crowd, when it has a <see cref="NavMeshSurface"/>.</summary>
    public SceneNavigation? Navigation { get; internal set; }

    internal void DisposePhysics()
    {
        physics?.Dispose();
        physics = null;
    }

    internal void Add(SceneObject obj) => objects.Add(obj);

    internal void Remove(SceneObject obj) => objects.Remove(obj);

    public override string ToString() => IsPersistent ? "(persistent)" : $"{Path} (#{BuildIndex})";
}
