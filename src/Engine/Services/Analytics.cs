using System.Text.Json;

namespace Pathfire.Engine.Services;

public enum ProgressionStatus { Start, Complete, Fail }

/// <summary>Stands in for an analytics service: progression events become JSON lines in a file and log lines.</summary>
public sealed class Analytics
{
    readonly Log log;
    string? writeProblem;

    /// <param name="filePath">The JSON-lines file, or null to keep no file (the data folder cannot be used).</param>
    public Analytics(string? filePath, Log log)
    {
        FilePath = filePath;
        this.log = log;
    }

    public string? FilePath { get; }
    public bool IsStarted { get; private set; }
    public int EventCount { get; private set; }

    public void Start()
    {
        if (IsStarted) return;
        IsStarted = true;
        log.Line("Analytics started");
    }

    public void ProgressionEvent(ProgressionStatus status, string progression01, string progression02, string progression03)
    {
        var line = JsonSerializer.Serialize(new ProgressionLine(status.ToString(), progression01, progression02, progression03), LineOptions);
        Append(line);
        EventCount++;
        log.Line($"Analytics progression event: {line}");
    }

    // Analytics are the game's record, not the player's: a file that cannot be written is said once and skipped.
    void Append(string line)
    {
        if (FilePath == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            File.AppendAllText(FilePath, line + "\n");
            writeProblem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var (reason, advice) = DataFolderText.ForFile(e, FilePath);
            string problem = $"{FilePath} cannot be written ({reason}); {advice}";
            if (problem != writeProblem) log.Warning($"Analytics are not kept: {problem}");
            writeProblem = problem;
        }
    }

    static readonly JsonSerializerOptions LineOptions = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    sealed record ProgressionLine(string Status, string Progression01, string Progression02, string Progression03);
}
