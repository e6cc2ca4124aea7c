using Pathfire.Engine.Content;
using Pathfire.Engine.Navigation;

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
        Persistent = new Scene("", -1, isPersistent: true, host.Layers);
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
            old.DisposePhysics();
            Unloaded?.Invoke(old);
        }
        var path = PathOf(buildIndex);
        var blueprint = host.Content.ReadScene(path, Problems.Throwing());
        var scene = new Scene(path, buildIndex, isPersistent: false, host.Layers);
        var roots = new Instantiator(host, host.Content, Problems.Throwing()).BuildScene(blueprint, scene);
        Active = scene;
        host.Lifecycle.Attach(roots);
        Loaded?.Invoke(scene);
    }

    /// <summary>
    /// Checks a scene file by making all its objects without running them, and its navigation mesh; one line per problem.
    /// Told that the scene is loaded next, it leaves the mesh to that load and only starts building it meanwhile.
    /// </summary>
    internal void Validate(string path, Problems sink, bool buildNavigation = true)
    {
        int before = sink.Count;
        try
        {
            var blueprint = host.Content.ReadScene(path, sink);
            var scratch = new Scene(path, -1, isPersistent: false, host.Layers);
            var roots = new Instantiator(host, host.Content, sink).BuildScene(blueprint, scratch);
            if (sink.Count > before) return;
            Lifecycle.SetHierarchyFlags(roots);
            NavMeshSurface? surface = null;
            NavAgent? walker = null;
            foreach (var obj in scratch.Objects)
            {
                surface ??= obj.GetComponent<NavMeshSurface>();
                walker ??= obj.GetComponent<NavAgent>();
            }
            if (surface != null)
            {
                if (!buildNavigation)
                {
                    surface.BuildSoon(scratch);
                    return;
                }
                try { surface.Build(scratch); }
                catch (InvalidOperationException e)
                {
                    // The message begins with the scene's file; the surface's own place in it is more exact.
                    string problem = e.Message.StartsWith(path + ": ", StringComparison.Ordinal) ? e.Message[(path.Length + 2)..] : e.Message;
                    sink.ReportLine($"{surface.Source ?? path + ": $"}: {problem}");
                }
            }
            else if (walker != null)
            {
                sink.ReportLine($"{walker.Source ?? path + ": $"}: '{walker.Object.PathInScene}' walks on a navigation mesh, but {path} has no NavMeshSurface to build one");
            }
        }
        catch (ContentException e)
        {
            sink.Report(e);
        }
    }
}
