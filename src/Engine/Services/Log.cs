namespace Pathfire.Engine.Services;

/// <summary>
/// The game's log: plain, unlevelled lines to standard output and to a log file in the data folder. The most
/// recent lines are kept in memory so that tests and the debug view can read them.
/// </summary>
public sealed class Log : IDisposable
{
    const int KeptLines = 2000;

    readonly Queue<string> recent = new();
    readonly StreamWriter? file;
    readonly bool echo;

    /// <param name="filePath">Log file, appended to; null for none.</param>
    /// <param name="echoToConsole">Also write each line to standard output.</param>
    public Log(string? filePath, bool echoToConsole)
    {
        echo = echoToConsole;
        if (filePath == null) return;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
        file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public IReadOnlyCollection<string> RecentLines => recent;

    public event Action<string>? LineWritten;

    public void Line(string text)
    {
        if (recent.Count == KeptLines) recent.Dequeue();
        recent.Enqueue(text);
        if (echo) Console.Out.WriteLine(text);
        file?.WriteLine(text);
        LineWritten?.Invoke(text);
    }

    public bool Contains(string text)
    {
        foreach (var line in recent)
            if (line.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Dispose() => file?.Dispose();
}
