using System.Text.Json;
using Pathfire.Engine.Content;
using Pathfire.Engine.Navigation;
using Pathfire.Engine.Physics;

namespace Pathfire.Engine.Hosting;

/// <summary>
/// Checks the whole content folder the way loading would: the build list, every scene (its objects are made
/// but never run), every template and every asset. Each problem is one line naming the file and JSON path.
/// </summary>
static class ContentValidator
{
    /// <summary>Data files with formats of their own, checked by the systems that read them.</summary>
    static readonly HashSet<string> OwnFormats = [BuildList.FileName, LayerMatrix.FileName];

    public static List<string> Run(GameHost host, bool buildListScenesArePlayed = false)
    {
        var problems = Problems.Collecting();
        var content = host.Content;
        var scenesChecked = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            foreach (var scene in content.BuildList.Paths)
            {
                scenesChecked.Add(scene);
                CheckScene(host, scene, problems, buildNavigation: !buildListScenesArePlayed);
            }
        }
        catch (ContentException e)
        {
            problems.Report(e);
        }

        try
        {
            host.Layers();
        }
        catch (Exception e) when (e is FormatException or ContentException)
        {
            problems.ReportLine(e.Message);
        }

        foreach (var relative in ContentFiles.JsonFiles(content.Root, (folder, problem) => problems.ReportLine($"{folder}: {problem}")))
        {
            if (OwnFormats.Contains(relative) || scenesChecked.Contains(relative)) continue;
            string resourcePath = relative[..^".json".Length];
            try
            {
                switch (KindOf(Path.Combine(content.Root, relative), relative))
                {
                    case FileKind.Scene: CheckScene(host, relative, problems); break;
                    case FileKind.Asset: content.LoadAsset(typeof(Asset), resourcePath); break;
                    case FileKind.Template: host.CheckTemplate(content.LoadTemplate(resourcePath), problems); break;
                    case FileKind.Other: break;
                }
            }
            catch (ContentException e)
            {
                problems.Report(e);
            }
        }
        return problems.Lines();
    }

    /// <summary>
    /// Checks a scene file by making all its objects without running them, and its navigation mesh; one line per problem.
    /// Told that the scene is loaded next, it leaves the mesh to that load and only starts building it meanwhile.
    /// </summary>
    static void CheckScene(GameHost host, string path, Problems problems, bool buildNavigation = true)
    {
        if (host.Scenes.BuildForCheck(path, problems) is { } scratch) NavigationCheck.Run(scratch, problems, buildNavigation);
    }

    /// <summary>
    /// Checks only <paramref name="files"/> (paths under the content folder), each as <see cref="Run"/> checks it: for a
    /// tool that knows which files changed. Files that are not there are passed over; what used them reports them.
    /// </summary>
    public static List<string> RunOn(GameHost host, IEnumerable<string> files)
    {
        var problems = Problems.Collecting();
        var content = host.Content;
        foreach (var relative in files)
        {
            try
            {
                if (relative == BuildList.FileName)
                {
                    _ = content.BuildList.Count;
                    continue;
                }
                if (relative == LayerMatrix.FileName)
                {
                    host.Layers();
                    continue;
                }
                string full = Path.Combine(content.Root, relative);
                if (!relative.EndsWith(".json", StringComparison.Ordinal) || !File.Exists(full)) continue;
                string resourcePath = relative[..^".json".Length];
                switch (content.BuildList.Paths.Contains(relative) ? FileKind.Scene : KindOf(full, relative))
                {
                    case FileKind.Scene: CheckScene(host, relative, problems); break;
                    case FileKind.Asset: content.LoadAsset(typeof(Asset), resourcePath); break;
                    case FileKind.Template: host.CheckTemplate(content.LoadTemplate(resourcePath), problems); break;
                    case FileKind.Other: break;
                }
            }
            catch (Exception e) when (e is ContentException or FormatException)
            {
                if (e is ContentException c) problems.Report(c);
                else problems.ReportLine(e.Message);
            }
        }
        return problems.Lines();
    }

    enum FileKind { Scene, Asset, Template, Other }

    static FileKind KindOf(string file, string relative)
    {
        try
        {
            using var doc = JsonDocument.Parse(ContentFiles.Read(file, relative), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return FileKind.Template;
            if (root.TryGetProperty("objects", out _)) return FileKind.Scene;
            if (root.TryGetProperty("type", out _)) return FileKind.Asset;
            if (root.TryGetProperty("name", out _) || root.TryGetProperty("components", out _) || root.TryGetProperty("children", out _)) return FileKind.Template;
            return FileKind.Other;
        }
        catch (JsonException)
        {
            return FileKind.Template; // the template reader reports the JSON error with its line
        }
    }
}
