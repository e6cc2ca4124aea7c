namespace Pathfire.Testing;

/// <summary>A content folder written by a test and deleted afterwards.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "pathfire-test-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        With("physics.json", AllLayersCollide);
    }

    /// <summary>The layer matrix every temporary content folder starts with; a test may write its own.</summary>
    public const string AllLayersCollide = """{ "names": { "0": "Default" }, "noCollision": [] }""";

    public string Root { get; }

    /// <summary>Writes a file under the content folder (folders are made as needed).</summary>
    public TempContent With(string relativePath, string text)
    {
        string full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    /// <summary>Writes the scenes as Scenes/Scene0.json, Scene1.json... and a build list of them in that order.</summary>
    public TempContent WithScenes(params string[] scenes)
    {
        var paths = new List<string>();
        for (int i = 0; i < scenes.Length; i++)
        {
            string path = $"Scenes/Scene{i}.json";
            With(path, scenes[i]);
            paths.Add(path);
        }
        return With("build.json", "{ \"scenes\": [" + string.Join(", ", paths.Select(p => $"\"{p}\"")) + "] }");
    }

    public const string EmptyScene = "{ \"objects\": [] }";

    public void Dispose()
    {
        if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
    }
}
