/*
 * Keeps a disposable copy of the content that can be damaged one file at a time. The constructor
 * copies the tree, remembers the bytes of its JSON files and follows the names inside them from
 * each scene, giving a map from file to scene indices. A caller then pairs Apply with Restore for
 * the same mutant before applying the next. The map describes the unchanged files and is not
 * rebuilt after a mutation.
 */
using System.Text.Json;
using Pathfire.Engine.Content;
using Pathfire.Engine.Hosting;
using Pathfire.Engine.Physics;
using Pathfire.Game;

namespace Pathfire.Bench.Fuzz;

/// <summary>
/// A copy of a content folder in the temporary folder, one file of which is changed at a time and put back after.
/// It knows which scenes of the build list use each file, so a check need only play the scenes a change can reach.
/// </summary>
sealed class ContentCopy : IDisposable
{
    static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Keys are paths relative to the root with forward slashes, such as a/b.json, so they compare
    /// directly with resource paths in the JSON.
    /// </summary>
    readonly Dictionary<string, byte[]> originals = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds only files that some scene reaches. ScenesUsing answers with an empty set for others,
    /// which differs from its null, meaning all scenes.
    /// </summary>
    readonly Dictionary<string, HashSet<int>> scenesUsing = new(StringComparer.Ordinal);

    public ContentCopy(string source)
    {
        Root = Path.Combine(Path.GetTempPath(), $"pathfire-fuzz-{Environment.ProcessId}");
        // A process id can come round again, so a folder left by an earlier process is cleared
        // before copying.
        if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(source, file).Replace(Path.DirectorySeparatorChar, '/');
            string target = Path.Combine(Root, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
            if (relative.EndsWith(".json", StringComparison.Ordinal)) originals[relative] = File.ReadAllBytes(file);
        }
        // Sorted ordinally, so the order does not depend on how the file system lists the folder.
        Files = [.. originals.Keys.Order(StringComparer.Ordinal)];
        var scenes = ReadScenes();
        SceneCount = scenes.Count;
        // Parses each JSON file once up front; one that is malformed makes the constructor throw.
        var references = Files.ToDictionary(f => f, References, StringComparer.Ordinal);
        for (int i = 0; i < scenes.Count; i++)
            foreach (var file in Reachable(scenes[i], references))
            {
                if (!scenesUsing.TryGetValue(file, out var set)) scenesUsing[file] = set = [];
                set.Add(i);
            }
    }

    public string Root { get; }
    public IReadOnlyList<string> Files { get; }
    public int SceneCount { get; }

    public byte[] Original(string file) => originals[file];

    /// <summary>The build indices of the scenes that use <paramref name="file"/>; null when it touches every scene.</summary>
    public IReadOnlyCollection<int>? ScenesUsing(string file) =>
        file is BuildList.FileName or LayerMatrix.FileName || GameValidator.TemplatesCodeLoads.Contains(file[..^".json".Length]) ? null
        : scenesUsing.TryGetValue(file, out var set) ? set : [];

    /// <summary>
    /// Either overwrites the file with the mutant's bytes or removes it and, if a link kind is
    /// given, puts a link in its place. With neither bytes nor link the file simply stays missing.
    /// </summary>
    public void Apply(Mutant mutant)
    {
        string full = Path.Combine(Root, mutant.File);
        if (mutant.Bytes != null)
        {
            File.WriteAllBytes(full, mutant.Bytes);
            return;
        }
        // The name must be free before a link can be created there.
        File.Delete(full);
        switch (mutant.Link)
        {
            case LinkKind.Dangling: File.CreateSymbolicLink(full, "nowhere.json"); break;
            // The link names itself, so resolving it never reaches a file.
            case LinkKind.Loop: File.CreateSymbolicLink(full, Path.GetFileName(full)); break;
            // The link leads to the folder that contains it, so a directory stands where a file is
            // expected.
            case LinkKind.Folder: Directory.CreateSymbolicLink(full, "."); break;
        }
    }

    public void Restore(Mutant mutant)
    {
        string full = Path.Combine(Root, mutant.File);
        // The link has to go before the bytes are written, because writing follows links: a
        // dangling one would create nowhere.json and leave the link in place. The folder link is
        // deleted without recursion, which removes the link and not the folder it points to.
        if (mutant.Link == LinkKind.Folder) Directory.Delete(full);
        else if (mutant.Link != null) File.Delete(full);
        File.WriteAllBytes(full, originals[mutant.File]);
    }

    List<string> ReadScenes()
    {
        using var doc = JsonDocument.Parse(originals[BuildList.FileName], ReadOptions);
        // Position in this array is the build index used in scenesUsing.
        return [.. doc.RootElement.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()!)];
    }

    /// <summary>The files that <paramref name="file"/> names by resource path (templates, assets).</summary>
    List<string> References(string file)
    {
        var found = new List<string>();
        using var doc = JsonDocument.Parse(originals[file], ReadOptions);
        Collect(doc.RootElement, found);
        return found;
    }

    void Collect(JsonElement e, List<string> into)
    {
        switch (e.ValueKind)
        {
            // A string counts as a reference if adding .json gives a known file: "a/b" matches
            // a/b.json. Other strings, and property names, are passed over. Repeats may enter the
            // list; Reachable drops them.
            case JsonValueKind.String when originals.ContainsKey(e.GetString() + ".json"): into.Add(e.GetString() + ".json"); break;
            case JsonValueKind.Object: foreach (var p in e.EnumerateObject()) Collect(p.Value, into); break;
            case JsonValueKind.Array: foreach (var item in e.EnumerateArray()) Collect(item, into); break;
        }
    }

    /// <summary>
    /// Breadth-first walk that includes the scene itself. A file is queued only the first time it
    /// is seen, so files that refer to each other in a circle do not loop forever. A name without
    /// an entry counts as having no references.
    /// </summary>
    static HashSet<string> Reachable(string scene, Dictionary<string, List<string>> references)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal) { scene };
        var queue = new Queue<string>([scene]);
        while (queue.TryDequeue(out var file))
            foreach (var next in references.GetValueOrDefault(file) ?? [])
                if (seen.Add(next)) queue.Enqueue(next);
        return seen;
    }

    public void Dispose()
    {
        if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
    }
}
