using Pathfire.Engine.Content;

namespace Pathfire.Engine.Scenes;

/// <summary>
/// The scenes of the build list and the one that is active. A requested load happens at the end of the frame:
/// the active scene is unloaded (its objects disabled, then destroyed) and the new one made in its place.
/// Objects marked persistent live on in a scene of their own.
/// </summary>
public sealed class SceneManager
{
    readonly SceneHost host;
    int? pendingLoad;

    internal SceneManager(SceneHost host)
    {
        this.host = host;
        Persistent = new Scene(host, "", -1, isPersistent: true);
        Active = Persistent;
    }

    /// <summary>The scene being played; the persistent scene until the first load.</summary>
    public Scene Active { get; private set; }

    internal Scene Persistent { get; }

    /// <summary>Raised after a scene's objects have been made and attached, before any of them starts.</summary>
    public event Action<Scene>? Loaded;

    /// <summary>Raised after the old scene's objects were disabled and destroyed.</summary>
    public event Action<Scene>? Unloaded;

    public int SceneCount => host.Content.BuildList.Count;

    public int ActiveBuildIndex => Active.BuildIndex;

    public string PathOf(int buildIndex) => host.Content.BuildList.PathOf(buildIndex);

    /// <summary>Loads the scene at <paramref name="buildIndex"/> in place of the active one at the end of this frame; a later request in the same frame wins.</summary>
    public void Load(int buildIndex)
    {
        if ((uint)buildIndex >= (uint)SceneCount)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"the build list has {SceneCount} scenes (0..{SceneCount - 1})");
        pendingLoad = buildIndex;
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void MarkPersistent(SceneObject obj)
    {
        if (obj.Parent != null) throw new InvalidOperationException($"only root objects can survive scene loads; '{obj.Name}' has a parent");
        obj.MoveToScene(Persistent);
    }

    internal void LoadPendingNow()
    {
        if (pendingLoad is not int index) return;
        pendingLoad = null;
        LoadNow(index);
    }

    internal void LoadNow(int buildIndex)
    {
        var old = Active;
        if (!old.IsPersistent)
        {
            host.Lifecycle.Unload(old);
            old.Parts.Dispose();
            Unloaded?.Invoke(old);
        }
        var path = PathOf(buildIndex);
        var blueprint = host.Content.ReadScene(path, Problems.Throwing());
        var scene = new Scene(host, path, buildIndex, isPersistent: false);
        var roots = new Instantiator(host, host.Content, Problems.Throwing()).BuildScene(blueprint, scene);
        Active = scene;
        host.Lifecycle.Attach(roots);
        Loaded?.Invoke(scene);
    }

    /// <summary>
    /// Makes all the objects of a scene file without running them, for the content check: the scratch scene with its
    /// objects' active flags worked out, or null when the file has problems (each reported to <paramref name="sink"/>).
    /// </summary>
    internal Scene? BuildForCheck(string path, Problems sink)
    {
        int before = sink.Count;
        try
        {
            var blueprint = host.Content.ReadScene(path, sink);
            var scratch = new Scene(host, path, -1, isPersistent: false);
            var roots = new Instantiator(host, host.Content, sink).BuildScene(blueprint, scratch);
            if (sink.Count > before) return null;
            Lifecycle.SetHierarchyFlags(roots);
            return scratch;
        }
        catch (ContentException e)
        {
            sink.Report(e);
            return null;
        }
    }
}
