/*
 * Holds the checked, ordered scene paths that build.json names. Read is the only way to get an
 * instance: it stops with a ContentException at the first bad entry, so a list that exists has at
 * least one scene. PathOf throws on an index out of range, negative ones included, since the cast
 * to uint turns -1 into 4294967295.
 */
using System.Text.Json;

namespace Pathfire.Engine.Content;

/// <summary>The scenes of the game in order: index 0 is the start scene, then the levels in the order of play.</summary>
public sealed class BuildList
{
    public const string FileName = "build.json";

    readonly List<string> scenes;

    BuildList(List<string> scenes) => this.scenes = scenes;

    public int Count => scenes.Count;

    /// <summary>The scene file's path under the content folder, with its extension.</summary>
    public string PathOf(int buildIndex) =>
        (uint)buildIndex < (uint)scenes.Count
            ? scenes[buildIndex]
            : throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"the build list has {scenes.Count} scenes");

    public IReadOnlyList<string> Paths => scenes;

    internal static BuildList Read(string contentRoot, Func<string, string, string> read)
    {
        string file = Path.Combine(contentRoot, FileName);
        if (!ContentFiles.Exists(file, FileName)) throw new ContentException(FileName, "$", $"the build list is missing (looked for {Path.GetFullPath(file)})");
        var problems = Problems.Throwing();
        using var doc = ContentJson.Parse(read(file, FileName), FileName, problems)!;
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("scenes", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new ContentException(FileName, "$", "expected an object with \"scenes\": an array of scene file paths");
        var scenes = new List<string>();
        int i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            // Counts from 0 as the entries do, so a fault in the third one is reported at
            // $.scenes[2].
            string path = $"$.scenes[{i++}]";
            if (entry.ValueKind != JsonValueKind.String) throw new ContentException(FileName, path, "expected a scene file path such as \"Scenes/Level01.json\"");
            string scene = entry.GetString()!;
            // Checked before the disk is asked, so a path that climbs out of the content folder is
            // never looked up.
            if (ContentPaths.Resolve(contentRoot, scene) is not { } full) throw new ContentException(FileName, path, $"'{scene}' leaves the content folder");
            try
            {
                if (!ContentFiles.Exists(full, scene)) throw new ContentException(FileName, path, $"the scene file '{scene}' does not exist");
            }
            catch (ContentException e) when (e.File == scene)
            {
                // A problem the existence check reports against the scene file is reported again
                // against the entry that named it. The exception thrown in the try block carries
                // the build list's own name, so the filter lets it pass unchanged.
                throw new ContentException(FileName, path, $"the scene file '{scene}': {e.Problem}");
            }
            // Keeps the path as written in the file, not the resolved one.
            scenes.Add(scene);
        }
        if (scenes.Count == 0) throw new ContentException(FileName, "$.scenes", "the build list needs at least the start scene");
        return new BuildList(scenes);
    }
}
