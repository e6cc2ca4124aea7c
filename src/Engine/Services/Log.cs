namespace Pathfire.Engine.Services;

/// <summary>
/// The game's log. The log file in the data folder keeps every line; the terminal gets only what a player or a
/// script needs: progress lines on standard output, warnings and errors on standard error. The most recent lines
/// are kept in memory so that tests and the debug view can read them.
/// </summary>
public sealed class Log : IDisposable
{
    const int KeptLines = 2000;

    readonly Queue<string> recent = new();
    readonly StreamWriter? file;
    readonly TextWriter? output;
    readonly TextWriter? errors;
    bool fileFailed;

    /// <param name="filePath">Log file, appended to; null for none.</param>
    /// <param name="output">Where progress lines also go (standard output), or null.</param>
    /// <param name="errors">Where warnings and errors also go (standard error), or null.</param>
    /// <exception cref="IOException">The file cannot be opened for appending (also <see cref="UnauthorizedAccessException"/>).</exception>
    public Log(string? filePath, TextWriter? output = null, TextWriter? errors = null)
    {
        this.output = output;
        this.errors = errors;
        FilePath = filePath;
        if (filePath == null) return;
        file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public string? FilePath { get; }

    public IReadOnlyCollection<string> RecentLines => recent;

    /// <summary>Each line as it is written, with its level (a test host watches for warnings and errors).</summary>
    public event Action<LogLevel, string>? LineWritten;

    /// <summary>A detail for the log file only: what happened, for whoever reads the log later.</summary>
    public void Line(string text) => Write(LogLevel.Detail, text, null);

    /// <summary>A line the tools and the player follow ("level won: …", "Saved on level …"): also on standard output.</summary>
    public void Progress(string text) => Write(LogLevel.Progress, text, output);

    /// <summary>Something went wrong and the game goes on: also on standard error.</summary>
    public void Warning(string text) => Write(LogLevel.Warning, "warning: " + text, errors);

    /// <summary>An error: the line also on standard error, the <paramref name="details"/> (a stack, say) in the file only.</summary>
    public void Error(string text, string? details = null)
    {
        Write(LogLevel.Error, "error: " + text, errors);
        if (details != null) WriteToFile(details);
    }

    void Write(LogLevel level, string text, TextWriter? terminal)
    {
        if (recent.Count == KeptLines) recent.Dequeue();
        recent.Enqueue(text);
        terminal?.WriteLine(text);
        WriteToFile(text);
        LineWritten?.Invoke(level, text);
    }

    // A log that cannot be written (a full disk, say) must not stop the game: it says so once and goes on without the file.
    void WriteToFile(string text)
    {
        if (file == null || fileFailed) return;
        try { file.WriteLine(text); }
        catch (IOException e)
        {
            fileFailed = true;
            var (reason, advice) = DataFolderText.ForFile(e, FilePath!);
            errors?.WriteLine($"warning: the log file {FilePath} cannot be written ({reason}); the game goes on without it; {advice}");
        }
    }

    public bool Contains(string text)
    {
        foreach (var line in recent)
            if (line.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Dispose()
    {
        try { file?.Dispose(); }
        catch (IOException) { }
    }
}
