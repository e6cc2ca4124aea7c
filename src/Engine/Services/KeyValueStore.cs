using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pathfire.Engine.Services;

/// <summary>
/// Integer settings kept as one JSON object in a file. Saving writes a temporary file, flushes it to disk, renames
/// it over the old one and flushes the folder, so the file is never half-written and a crash right after a save
/// keeps it. A damaged file is moved aside, logged, and the store starts from defaults. When the file cannot be
/// written (a full disk, a folder that is read-only) the values stay in memory, <see cref="SaveProblem"/> says why
/// and the next <see cref="Save"/> tries again; a file that exists but cannot be read is never written over.
/// </summary>
public sealed class KeyValueStore
{
    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    readonly Log log;

    // Set when the file is there but could not be read: writing would replace progress we never saw.
    bool leaveFileAlone;

    /// <param name="unavailable">Why the data folder cannot be used at all (said once elsewhere): the store then lives in memory only.</param>
    public KeyValueStore(string filePath, Log log, string? unavailable = null)
    {
        FilePath = filePath;
        this.log = log;
        if (unavailable != null)
        {
            SaveProblem = unavailable;
            leaveFileAlone = true;
            return;
        }
        Load();
    }

    public string FilePath { get; }

    /// <summary>Why the last save failed (or why saving is off), in a few words for the screen; null while saving works.</summary>
    public string? SaveProblem { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out int v) ? v : defaultValue;

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>Every value, in ordinal order of key.</summary>
    public IEnumerable<KeyValuePair<string, int>> Values => values.OrderBy(p => p.Key, StringComparer.Ordinal);

    /// <summary>Changes the value in memory; <see cref="Save"/> writes it.</summary>
    public void SetInt(string key, int value) => values[key] = value;

    /// <summary>Writes every value; returns false (and logs why, once per reason) when the file could not be written.</summary>
    public bool Save()
    {
        if (leaveFileAlone) return false;
        string temporary = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            var json = new JsonObject();
            foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal)) json[key] = value;
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(json.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, FilePath, overwrite: true);
            FolderSync.Flush(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            var (reason, advice) = DataFolderText.ForFile(e, FilePath);
            return Failed(reason, $"{FilePath} cannot be written ({reason}); {advice}; the game goes on and tries again at the next level");
        }
        if (SaveProblem != null) log.Line($"Progress is saved again in {FilePath}");
        SaveProblem = null;
        return true;
    }

    bool Failed(string reason, string details)
    {
        if (reason != SaveProblem) log.Warning($"Progress cannot be saved: {details}");
        SaveProblem = reason;
        return false;
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    void Load()
    {
        string text;
        try
        {
            if (!File.Exists(FilePath)) return;
            text = File.ReadAllText(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            leaveFileAlone = true;
            var (reason, _) = DataFolderText.ForFile(e, FilePath);
            Failed($"the store file cannot be read ({reason})", $"{FilePath} cannot be read ({reason}), so it is left as it is and the game starts from level 1; make it readable and writable");
            return;
        }
        string? problem = null;
        try
        {
            using var doc = JsonDocument.Parse(text);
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
        if (problem == null) return;

        values.Clear();
        try
        {
            string aside = NextFreeName(FilePath + ".damaged");
            File.Move(FilePath, aside);
            log.Warning($"Store file {FilePath} is damaged: {problem}; moved it to {aside} and started from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            leaveFileAlone = true;
            Failed("the store file is damaged and cannot be moved aside", $"{FilePath} is damaged ({problem}) and cannot be moved aside ({DataFolderText.ForFile(e, FilePath).Reason}); move it away by hand");
        }
    }

    static string NextFreeName(string basePath)
    {
        if (!File.Exists(basePath)) return basePath;
        for (int n = 1; ; n++)
            if (!File.Exists($"{basePath}.{n}")) return $"{basePath}.{n}";
    }
}
