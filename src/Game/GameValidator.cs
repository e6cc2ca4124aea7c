namespace Pathfire.Game;

/// <summary>
/// What --validate checks, one line per problem: the engine's checks of every file in the content folder; the
/// game's rules for the build list and the templates its code loads by a fixed path; then every scene of the build
/// list loaded in a headless host the way the game loads it (creation and start hooks, the navigation mesh) and
/// played for <see cref="FramesPlayed"/> frames. A failure there names the scene, and the file and JSON path of
/// the component that failed when the failure came from a component. The plays go on while the files are checked
/// and count only when the files pass, so the answer is the one the checks made in turn would give.
/// </summary>
public static class GameValidator
{
    public const int FramesPlayed = 30;

    /// <summary>Templates that components of these types load by a resource path in code, not through a field of a file.</summary>
    static readonly (Type User, string Template)[] TemplatesLoadedByPath = [(typeof(Barrel), Barrel.ExplosionTemplatePath)];

    /// <summary>The resource paths of the templates that code loads by name: no file names them, yet scenes use them.</summary>
    public static IEnumerable<string> TemplatesCodeLoads => TemplatesLoadedByPath.Select(t => t.Template);

    /// <param name="scenesToPlay">Build indices to play; null for all. A tool that changed one file plays only the scenes that use it.</param>
    public static List<string> Run(string contentFolder, TypeRegistry? types = null, IReadOnlyCollection<int>? scenesToPlay = null)
    {
        types ??= GameContent.Types();
        string scratch = Path.Combine(Path.GetTempPath(), $"pathfire-validate-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            // The file checks run beside the plays, each in hosts of their own (the checks run no hook, so none of the
            // game's shared state is touched); the plays count only when the files pass, and stop once they have not.
            var checkingFiles = Task.Run(() => CheckFiles(contentFolder, Path.Combine(scratch, "files"), types));
            // A template's fault shows in every scene that uses it: one line, with where it was found.
            var found = new Dictionary<string, List<string>>(StringComparer.Ordinal);
            int sceneCount = SceneCount(contentFolder, types);
            for (int i = 0; i < sceneCount; i++)
            {
                if (checkingFiles.IsCompleted && (!checkingFiles.IsCompletedSuccessfully || checkingFiles.Result.Count > 0)) break;
                if (scenesToPlay != null && !scenesToPlay.Contains(i)) continue;
                if (Play(contentFolder, Path.Combine(scratch, "plays"), types, i) is not var (problem, scene)) continue;
                if (!found.TryGetValue(problem, out var scenes)) found[problem] = scenes = [];
                scenes.Add(scene);
            }
            var problems = checkingFiles.GetAwaiter().GetResult();
            if (problems.Count > 0) return problems;
            foreach (var (problem, scenes) in found)
                problems.Add(scenes.Any(scene => problem.StartsWith(scene + ":", StringComparison.Ordinal)) ? problem
                    : scenes.Count == 1 ? $"{problem} (playing {scenes[0]})"
                    : $"{problem} (playing {scenes[0]} and {scenes.Count - 1} other scene{(scenes.Count == 2 ? "" : "s")})");
            return problems;
        }
        finally
        {
            try
            {
                if (Directory.Exists(scratch)) Directory.Delete(scratch, recursive: true);
            }
            catch (IOException)
            {
                // A scratch folder left in the temporary folder harms nothing.
            }
        }
    }

    /// <summary>The engine's checks of every file, then the build list's rules: what must hold before any play counts.</summary>
    static List<string> CheckFiles(string contentFolder, string scratch, TypeRegistry types)
    {
        using var host = new GameHost(Settings(contentFolder, scratch), types);
        var problems = host.ValidateContent(buildListScenesArePlayed: true);
        if (problems.Count == 0) problems.AddRange(BuildListProblems(host.Content.BuildList));
        return problems;
    }

    /// <summary>How many scenes the build list has; none when it cannot be read, which the file checks report.</summary>
    static int SceneCount(string contentFolder, TypeRegistry types)
    {
        try { return new ContentStore(contentFolder, types).BuildList.Count; }
        catch (Exception e) when (e is ContentException or IOException) { return 0; }
    }

    static HostSettings Settings(string contentFolder, string dataFolder) =>
        new() { ContentRoot = contentFolder, DataFolder = dataFolder, LogToConsole = false };

    /// <summary>What makes a build list unplayable: no level, or the start scene again as a level.</summary>
    public static IEnumerable<string> BuildListProblems(BuildList list)
    {
        if (list.Count < 2)
            yield return $"{BuildList.FileName}: $.scenes: the build list needs the start scene and at least one level; it has {list.Count} scene{(list.Count == 1 ? "" : "s")}";
        for (int i = 1; i < list.Count; i++)
            if (list.PathOf(i) == list.PathOf(0))
                yield return $"{BuildList.FileName}: $.scenes[{i}]: the start scene '{list.PathOf(0)}' is listed again as a level; a level is a scene of its own";
    }

    /// <summary>Loads the scene at <paramref name="buildIndex"/> as --level does and plays a few frames; the problem found and the scene, or null.</summary>
    static (string Problem, string Scene)? Play(string contentFolder, string scratch, TypeRegistry types, int buildIndex)
    {
        GameHost? host = null;
        string scene = "";
        try
        {
            host = new GameHost(Settings(contentFolder, scratch), types);
            scene = host.Scenes.PathOf(buildIndex);
            int loads = 0;
            bool leftStart = false;
            host.Scenes.Loaded += _ => loads++;
            host.Scenes.Unloaded += _ => leftStart = buildIndex == 0;
            host.BootInto(buildIndex);
            if (buildIndex > 0 && GameManager.Instance is { isCreatedOnLevel: false } own && own.Source is { } source)
                return ($"{source}: a level's own GameManager needs \"isCreatedOnLevel\": true, or it loads the stored level in place of this one (and again at every load)", scene);
            if ((MissingTemplate(host) ?? MissingRoute(host)) is { } missing) return (missing, scene);
            try
            {
                new HeadlessRunner(host).Step(FramesPlayed);
            }
            catch (Exception) when (leftStart)
            {
                // The start scene went on to a level: the level's own play reports what is wrong with it.
                return null;
            }
            // The start scene loads the first level at once; a level loads nothing until it is won or lost.
            int expected = buildIndex == 0 ? 2 : 1;
            if (loads > expected)
                return ($"{scene}: $: the scene loaded {loads - 1} scene{(loads == 2 ? "" : "s")} in its first {FramesPlayed} frames; a level loads the next only when it is won or lost", scene);
            return null;
        }
        catch (Exception e)
        {
            return (Describe(e, host), scene);
        }
        finally
        {
            try { host?.Dispose(); }
            catch (Exception) when (host != null)
            {
                // The failure, if any, is already reported; a scene that fails while unloading after it is no news.
            }
        }
    }

    static string? MissingTemplate(GameHost host)
    {
        foreach (var obj in host.Scenes.Active.Objects)
            foreach (var component in obj.Components)
                foreach (var (user, template) in TemplatesLoadedByPath)
                {
                    if (!user.IsInstanceOfType(component)) continue;
                    try { host.Content.LoadTemplate(template); }
                    catch (ContentException e) { return $"{component.Source ?? host.Scenes.Active.Path}: a {user.Name} needs the template '{template}', which the game loads by that path: {e.Message}"; }
                }
        return null;
    }

    /// <summary>The hero looks for its route only once the player has drawn it; a level without one is told at load.</summary>
    static string? MissingRoute(GameHost host)
    {
        if (host.FindComponent<Player>() is not { } hero || host.FindWithTag("MainPath")?.GetComponent<Engine.Splines.Spline>() != null) return null;
        return $"{hero.Source ?? host.Scenes.Active.Path}: the hero needs an object tagged \"MainPath\" with a Spline, the route it runs";
    }

    /// <summary>The failure as a problem line: the failing component's file and JSON path when one failed, else the active scene's file.</summary>
    static string Describe(Exception e, GameHost? host)
    {
        if (e is ContentException) return e.Message;
        // The checks that code makes say what is wrong in words; anything else is a fault whose kind matters.
        bool check = e is FormatException or InvalidOperationException or ArgumentException;
        string problem = ContentException.Shorten(check ? e.Message : $"{e.GetType().Name}: {e.Message}");
        if (host?.ComponentThatThrew(e) is { Source: { } source }) return $"{source}: {problem}";
        return $"{host?.Scenes.Active.Path ?? "?"}: $: {problem} (while loading or playing the scene)";
    }
}
