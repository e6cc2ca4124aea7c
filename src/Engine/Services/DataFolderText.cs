namespace Pathfire.Engine.Services;

/// <summary>Says in words why a file in the data folder could not be written, and what the player can do about it.</summary>
public static class DataFolderText
{
    // errno values that .NET keeps as the HResult of an IOException on Linux.
    const int NoSpace = 28;
    const int ReadOnlyFileSystem = 30;
    const int QuotaExceeded = 122;

    const string MoveItAway = "move it away, or start the game with another data folder (--data-dir DIR)";

    /// <summary>Why <paramref name="file"/> could not be opened or written, and what to do: "reason; advice".</summary>
    public static (string Reason, string Advice) ForFile(Exception e, string file)
    {
        if (Directory.Exists(file)) return ($"{Path.GetFileName(file)} is a folder, not a file", MoveItAway);
        return InTheWay(Path.GetDirectoryName(Path.GetFullPath(file))) ?? FromError(e);
    }

    /// <summary>Why <paramref name="folder"/> could not be made, and what to do.</summary>
    public static (string Reason, string Advice) ForFolder(Exception e, string folder)
    {
        if (InTheWay(Path.GetFullPath(folder)) is { } inTheWay) return inTheWay;
        // The folder to make is not there yet: the one above it is the one to open up.
        if (e is UnauthorizedAccessException && NearestThere(Path.GetFullPath(folder)) is { } above)
            return ("permission denied", $"make {above} writable, or start the game with another data folder (--data-dir DIR)");
        return FromError(e);
    }

    static string? NearestThere(string folder)
    {
        for (string? f = folder; !string.IsNullOrEmpty(f); f = Path.GetDirectoryName(f))
            if (Directory.Exists(f)) return f;
        return null;
    }

    // A file standing where the folder or one above it should be.
    static (string, string)? InTheWay(string? folder)
    {
        for (; !string.IsNullOrEmpty(folder); folder = Path.GetDirectoryName(folder))
            if (File.Exists(folder)) return ($"{folder} is a file, not a folder", MoveItAway);
        return null;
    }

    static (string, string) FromError(Exception e) => e switch
    {
        UnauthorizedAccessException => ("permission denied", "make the data folder writable, or start the game with another one (--data-dir DIR)"),
        IOException { HResult: NoSpace } => ("no space left on the disk", "free some space on the disk"),
        IOException { HResult: QuotaExceeded } => ("the disk quota is used up", "free some space on the disk"),
        IOException { HResult: ReadOnlyFileSystem } => ("the disk is read-only", "start the game with a data folder on a writable disk (--data-dir DIR)"),
        _ => (e.Message.ReplaceLineEndings(" ").TrimEnd('.'), "check the data folder, or start the game with another one (--data-dir DIR)"),
    };
}
