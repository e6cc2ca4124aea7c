namespace Pathfire.Engine.Scenes;

/// <summary>
/// One loaded scene: the objects made from a scene file (and spawned into it during play). The persistent
/// scene holds the objects marked to survive scene loads. Its physics and navigation are the Physics and Navigation
/// layers' extension members (`scene.Physics`, `scene.Navigation`).
/// </summary>
public sealed class Scene
{
    readonly List<SceneObject> objects = [];

    internal Scene(SceneHost host, string path, int buildIndex, bool isPersistent)
    {
        Host = host;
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

    internal SceneHost Host { get; }

    /// <summary>What the layers above scenes keep with this scene (its physics, its navigation); disposed when it unloads.</summary>
    internal AttachedParts Parts { get; } = new();

    internal void Add(SceneObject obj) => objects.Add(obj);

    internal void Remove(SceneObject obj) => objects.Remove(obj);

    public override string ToString() => IsPersistent ? "(persistent)" : $"{Path} (#{BuildIndex})";
}
