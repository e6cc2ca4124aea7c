using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pathfire.Engine.Services;

/// <summary>
/// Integer settings kept as one JSON object in a file. Saving writes a temporary file, flushes it to disk and
/// renames it over the old one, so the file is never half-written. A damaged file is moved aside, logged,
/// and the store starts from defaults.
/// </summary>
public sealed class KeyValueStore
{
    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    readonly Log log;

    public KeyValueStore(string filePath, Log log)
    {
        FilePath = filePath;
        this.log = log;
        Load();
    }

    public string FilePath { get; }

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out int v) ? v : defaultValue;

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>Changes the value in memory; <see cref="Save"/> writes it.</summary>
    public void SetInt(string key, int value) => values[key] = value;

    public void Save()
    {
        var json = new JsonObject();
        foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal)) json[key] = value;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
        string temporary = FilePath + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(json.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, FilePath, overwrite: true);
    }

    void Load()
    {
        if (!File.Exists(FilePath)) return;
        string? problem = null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) problem = "the top level is not a JSON object";
            else
            {
                foreach (var property in doc.RootElement.EnumerateObject())
                {
                    if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out int v))
                    {
                        problem = $"the value of \"{property.Name}\" is not a 32-bit integer";
                        break;
                    }
                    values[property.Name] = v;
                }
            }
        }
        catch (JsonException e)
        {
            problem = $"it is not valid JSON ({e.Message})";
        }
        catch (IOException e)
        {
            problem = $"it cannot be read ({e.Message})";
        }
        if (problem == null) return;

        values.Clear();
        string aside = NextFreeName(FilePath + ".damaged");
        File.Move(FilePath, aside);
        log.Warning($"Store file {FilePath} is damaged: {problem}; moved it to {aside} and started from defaults");
    }

    static string NextFreeName(string basePath)
    {
        if (!File.Exists(basePath)) return basePath;
        for (int n = 1; ; n++)
            if (!File.Exists($"{basePath}.{n}")) return $"{basePath}.{n}";
    }
}
