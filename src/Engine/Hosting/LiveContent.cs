using System.Collections.Concurrent;
using Pathfire.Engine.Content;

namespace Pathfire.Engine.Hosting;

/// <summary>
/// Live level editing: watches the content folder, and once the files saved have been quiet for a moment, checks
/// them and the scene being played on a scratch host (nothing of the game runs there) and reloads that scene, keeping
/// the window, the persistent objects and the data folder. When the check finds a problem the running scene stays and
/// <see cref="Problem"/> holds the problem's one line until a save fixes it.
/// </summary>
public sealed class LiveContent : IDisposable
{
    /// <summary>How long the files must stay unchanged before they are read: an editor's save may come in several writes.</summary>
    const double QuietSeconds = 0.2;

    readonly GameHost host;
    readonly FileSystemWatcher watcher;
    readonly ConcurrentQueue<string> saved = new();
    readonly HashSet<string> pending = new(StringComparer.Ordinal);
    double lastSave;

    public LiveContent(GameHost host)
    {
        this.host = host;
        watcher = new FileSystemWatcher(host.Content.Root)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size,
        };
        watcher.Changed += OnSaved;
        watcher.Created += OnSaved;
        watcher.Deleted += OnSaved;
        watcher.Renamed += (_, e) =>
        {
            OnSaved(null, e);
            Note(e.OldFullPath);
        };
        watcher.EnableRaisingEvents = true;
    }

    /// <summary>The first problem of the content as last saved, in one line; null while the content is sound.</summary>
    public string? Problem { get; private set; }

    /// <summary>How many times a save has reloaded the scene.</summary>
    public int Reloads { get; private set; }

    void OnSaved(object? sender, FileSystemEventArgs e) => Note(e.FullPath);

    // Called on the watcher's thread: only queue.
    void Note(string fullPath)
    {
        if (!fullPath.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) return;
        saved.Enqueue(Path.GetRelativePath(host.Content.Root, fullPath).Replace(Path.DirectorySeparatorChar, '/'));
    }

    /// <summary>Call once a frame on the game's thread, paused or not; <paramref name="now"/> is a wall clock in seconds.</summary>
    public void Update(double now)
    {
        while (saved.TryDequeue(out var file))
        {
            pending.Add(file);
            lastSave = now;
        }
        if (pending.Count == 0 || now - lastSave < QuietSeconds) return;
        var files = pending.ToList();
        pending.Clear();
        Apply(files);
    }

    /// <summary>Checks <paramref name="files"/> and the scene being played, and reloads that scene when all is well.</summary>
    public void Apply(IReadOnlyCollection<string> files)
    {
        var scene = host.Scenes.Active;
        var toCheck = new List<string>(files);
        if (!scene.IsPersistent && !toCheck.Contains(scene.Path)) toCheck.Add(scene.Path);
        var problems = Check(toCheck);
        if (problems.Count > 0)
        {
            string line = problems.Count == 1 ? problems[0] : $"{problems[0]} (and {problems.Count - 1} more)";
            if (line != Problem) host.Log.Warning($"the level was not reloaded: {line}");
            Problem = line;
            return;
        }
        if (scene.IsPersistent) return;
        host.ForgetContent();
        try
        {
            host.Scenes.LoadNow(System.Math.Min(scene.BuildIndex, host.Scenes.SceneCount - 1));
        }
        catch (Exception e) when (e is ContentException or FormatException or InvalidOperationException or ArgumentException)
        {
            // The check passed but a creation hook did not: the scene is gone, so say why until a save mends it.
            Problem = ContentException.Shorten(e.Message);
            host.Log.Warning($"the level could not be reloaded: {Problem}");
            return;
        }
        Problem = null;
        Reloads++;
        host.Log.Progress($"Reloaded {host.Scenes.Active.Path} after a change to {string.Join(", ", files)}");
    }

    List<string> Check(List<string> files)
    {
        string scratch = Path.Combine(Path.GetTempPath(), $"pathfire-live-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using var checker = new GameHost(host.Settings with { DataFolder = scratch, LogToConsole = false }, host.Content.Types);
            return ContentValidator.RunOn(checker, files);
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

    public void Dispose() => watcher.Dispose();
}
