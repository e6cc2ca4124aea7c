using System.Numerics;
using Pathfire.Engine.Content;
using Pathfire.Engine.Input;
using Pathfire.Engine.Services;
using Pathfire.Engine.Time;

namespace Pathfire.Engine.Scenes;

/// <summary>
/// The world the components live in, as every component sees it through <see cref="Component.Host"/>: the clock, the
/// scenes and their objects, input and the services. The game host derives from it and runs it frame by frame; the
/// layers above scenes add what they keep per host (the drawing registry, the overlay) as extension members.
/// </summary>
public abstract class SceneHost : IDisposable
{
    private protected SceneHost(HostSettings settings, TypeRegistry types)
    {
        Settings = settings;
        (Log, string? folderProblem) = OpenDataFolder(settings);
        Scheduler = new Scheduler(Clock);
        Lifecycle = new Lifecycle(this);
        Random = new RandomSource(settings.Seed);
        Content = new ContentStore(settings.ContentRoot, types);
        Scenes = new SceneManager(this);
        Store = new KeyValueStore(Path.Combine(settings.DataFolder, HostSettings.StoreFileName), Log, folderProblem);
        Audio = new Audio(Store, Log);
        Analytics = new Analytics(folderProblem == null ? Path.Combine(settings.DataFolder, HostSettings.AnalyticsFileName) : null, Log);
        Social = new SocialNetwork(completion => Scheduler.After(null, 0, completion, null, null), settings.SocialFailsToStart, settings.SocialUserLoggedIn);
        Display = new Display(settings.RefreshRate, settings.ScreenWidth, settings.ScreenHeight);
    }

    /// <summary>
    /// Makes the data folder and opens the log in it. The game plays on when either fails: the log then goes to the
    /// terminal only; without a data folder (the second value says why, for the screen) nothing is kept at all.
    /// </summary>
    static (Log, string?) OpenDataFolder(HostSettings settings)
    {
        var (output, errors) = settings.LogToConsole ? (Console.Out, Console.Error) : (null, null);
        string file = Path.Combine(settings.DataFolder, HostSettings.LogFileName);
        string problem;
        string? folderProblem = null;
        try
        {
            Directory.CreateDirectory(settings.DataFolder);
            try
            {
                return (new Log(file, output, errors), null);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                var (reason, advice) = DataFolderText.ForFile(e, file);
                problem = $"the log file {file} cannot be opened ({reason}); the log goes to the terminal only; {advice}";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var (reason, advice) = DataFolderText.ForFolder(e, settings.DataFolder);
            problem = $"the data folder {settings.DataFolder} cannot be made ({reason}); progress, analytics and the log are not kept; {advice}";
            folderProblem = $"the data folder cannot be made ({reason})";
        }
        var log = new Log(null, output, errors);
        log.Warning(problem);
        return (log, folderProblem);
    }

    public HostSettings Settings { get; }
    public Clock Clock { get; } = new();
    public Scheduler Scheduler { get; }
    public TouchInput Touch { get; } = new();
    public Log Log { get; }
    public RandomSource Random { get; }
    public ContentStore Content { get; }
    public SceneManager Scenes { get; }
    public KeyValueStore Store { get; }
    public Audio Audio { get; }
    public Analytics Analytics { get; }
    public SocialNetwork Social { get; }
    public Haptics Haptics { get; } = new();
    public Display Display { get; }
    internal Lifecycle Lifecycle { get; }

    /// <summary>What the layers above scenes keep with this host.</summary>
    internal AttachedParts Parts { get; } = new();

    /// <summary>
    /// The component whose hook <paramref name="e"/> escaped from first (its <see cref="Component.Source"/> says where it
    /// was written), or null when the failure came from elsewhere.
    /// </summary>
    public Component? ComponentThatThrew(Exception e) => Lifecycle.HookThatThrew(e);

    /// <summary>A new, empty, active object in the active scene; under <paramref name="parent"/> or at the root.</summary>
    public SceneObject CreateObject(string name, Placement? parent = null)
    {
        var scene = parent?.Object.Scene ?? Scenes.Active;
        var obj = new SceneObject(this, scene, name);
        scene.Add(obj);
        if (parent != null) obj.Placement.SetParent(parent, keepWorld: false);
        Lifecycle.Attach([obj]);
        return obj;
    }

    /// <summary>
    /// A copy of <paramref name="template"/> in the active scene (under <paramref name="parent"/>, or at the root), its
    /// creation hooks run before this returns; it starts before its next frame.
    /// </summary>
    public SceneObject Spawn(Template template, Vector3 position, Quaternion rotation, Placement? parent = null)
    {
        var obj = Build(template, parent);
        obj.Placement.SetPositionAndRotation(position, rotation);
        Lifecycle.Attach([obj]);
        return obj;
    }

    /// <summary>
    /// A copy of the live object <paramref name="original"/> and everything under it, in the active scene (under
    /// <paramref name="parent"/>, or at the root), its root at the world <paramref name="position"/> and
    /// <paramref name="rotation"/> with the original's local scale. Objects keep the originals' active flags and
    /// components their switches; their bindable fields are copied, with references into the copied tree pointing to
    /// the copy's own objects and components. Creation hooks of the active part run before this returns, as for
    /// <see cref="Spawn(Template, Vector3, Quaternion, Placement?)"/>; it starts before its next frame.
    /// </summary>
    /// <exception cref="InvalidOperationException">The original has been destroyed, or one of its components has no parameterless constructor.</exception>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Placement? parent = null)
    {
        var obj = Copy(original, parent);
        obj.Placement.SetPositionAndRotation(position, rotation);
        Lifecycle.Attach([obj]);
        return obj;
    }

    /// <summary>
    /// As <see cref="Instantiate(SceneObject, Vector3, Quaternion, Placement?)"/>, placed like the original: under
    /// <paramref name="parent"/> at the original's local placement, or at the root where the original stands in the world.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Placement? parent = null)
    {
        var obj = Copy(original, parent);
        if (parent == null) obj.Placement.SetPositionAndRotation(original.Placement.Position, original.Placement.Rotation);
        Lifecycle.Attach([obj]);
        return obj;
    }

    SceneObject Copy(SceneObject original, Placement? parent)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new InvalidOperationException($"cannot copy '{original.Name}': it has been destroyed");
        var obj = ObjectCopier.Copy(original, parent?.Object.Scene ?? Scenes.Active);
        if (parent != null) obj.Placement.SetParent(parent, keepWorld: false);
        return obj;
    }

    /// <summary>Makes every object and field of a template's copy without running it, to check it.</summary>
    internal void CheckTemplate(Template template, Problems problems)
    {
        var scratch = new Scene(this, template.ResourcePath, -1, isPersistent: false);
        new Instantiator(this, Content, problems).BuildTemplate(template, scratch);
    }

    /// <summary>A copy of <paramref name="template"/> where the template itself places it.</summary>
    public SceneObject Spawn(Template template, Placement? parent = null)
    {
        var obj = Build(template, parent);
        Lifecycle.Attach([obj]);
        return obj;
    }

    SceneObject Build(Template template, Placement? parent)
    {
        var scene = parent?.Object.Scene ?? Scenes.Active;
        var obj = new Instantiator(this, Content, Problems.Throwing()).BuildTemplate(template, scene);
        if (parent != null) obj.Placement.SetParent(parent, keepWorld: false);
        return obj;
    }

    /// <summary>The first active object with <paramref name="tag"/>: the persistent objects first, then the active scene's, in the order made.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        var found = FindWithTag(Scenes.Persistent, tag);
        return found ?? (Scenes.Active.IsPersistent ? null : FindWithTag(Scenes.Active, tag));
    }

    static SceneObject? FindWithTag(Scene scene, string tag)
    {
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].ActiveInHierarchy && objects[i].Tag == tag) return objects[i];
        return null;
    }

    /// <summary>Every active object with <paramref name="tag"/>, in the order of <see cref="FindWithTag(string)"/>.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var found = new List<SceneObject>();
        for (int s = 0; s < LoadedSceneCount; s++)
        {
            var objects = LoadedScene(s).Objects;
            for (int i = 0; i < objects.Count; i++)
                if (objects[i].ActiveInHierarchy && objects[i].Tag == tag) found.Add(objects[i]);
        }
        return found;
    }

    /// <summary>The first enabled component of type <typeparamref name="T"/> on an active object.</summary>
    public T? FindComponent<T>() where T : class
    {
        for (int s = 0; s < LoadedSceneCount; s++)
        {
            var objects = LoadedScene(s).Objects;
            for (int i = 0; i < objects.Count; i++)
            {
                if (!objects[i].ActiveInHierarchy) continue;
                var components = objects[i].ComponentList;
                for (int c = 0; c < components.Count; c++)
                    if (components[c] is T found && components[c].Enabled) return found;
            }
        }
        return null;
    }

    // The persistent scene first, then the active one; searched by index so that finding allocates nothing.
    internal int LoadedSceneCount => Scenes.Active.IsPersistent ? 1 : 2;

    internal Scene LoadedScene(int index) => index == 0 ? Scenes.Persistent : Scenes.Active;

    public void Dispose()
    {
        if (!Scenes.Active.IsPersistent) Lifecycle.Unload(Scenes.Active);
        Lifecycle.Unload(Scenes.Persistent);
        Scenes.Active.Parts.Dispose();
        Scenes.Persistent.Parts.Dispose();
        Parts.Dispose();
        Log.Dispose();
    }
}
