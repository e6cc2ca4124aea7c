namespace Pathfire.Engine.Services;

/// <summary>How much a log line matters, and so where besides the log file it goes.</summary>
public enum LogLevel
{
    /// <summary>The log file only.</summary>
    Detail,
    /// <summary>Also standard output.</summary>
    Progress,
    /// <summary>Also standard error; the game goes on.</summary>
    Warning,
    /// <summary>Also standard error.</summary>
    Error,
}
