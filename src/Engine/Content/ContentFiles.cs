namespace Pathfire.Engine.Content;

/// <summary>
/// Reads files of the content folder and walks its folders, turning every way a file can fail to be there (a link
/// to nothing, a loop of links, a folder in its place, no permission) into a content problem naming it.
/// </summary>
static class ContentFiles
{
    /// <summary>The text of <paramref name="full"/>; <paramref name="relative"/> names it in the problem if it cannot be read.</summary>
    public static string Read(string full, string relative)
    {
        try
        {
            return File.ReadAllText(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!File.Exists(full) && UnopenedFolderOnTheWay(full, relative) is var (folder, reason)) throw Unreached(relative, folder, reason);
            throw new ContentException(relative, "$", WhyUnreadable(full, e));
        }
    }

    /// <summary>
    /// Whether a file is at <paramref name="full"/>: false when there is nothing there at all; a content problem when
    /// something is there that cannot be read as a file.
    /// </summary>
    public static bool Exists(string full, string relative)
    {
        if (File.Exists(full)) return true;
        if (Directory.Exists(full)) throw new ContentException(relative, "$", "it is a folder, not a file");
        var info = new FileInfo(full);
        if (info.LinkTarget != null) throw new ContentException(relative, "$", WhyUnreadable(full, null));
        if (UnopenedFolderOnTheWay(full, relative) is var (folder, reason)) throw Unreached(relative, folder, reason);
        return false;
    }

    // A folder inside the content folder is the problem of every file behind it: one line, however many are used.
    static ContentException Unreached(string relative, string folder, string reason) =>
        folder is "." or "" || Path.IsPathRooted(folder)
            ? new ContentException(relative, "$", $"it cannot be reached: {(folder == "." ? "the content folder" : $"the folder '{folder}'")} cannot be opened ({reason})")
            : new ContentException(folder + "/", "$", FolderUnopened(reason));

    static string FolderUnopened(string reason) => $"the folder cannot be opened ({reason})";

    /// <summary>
    /// A file looks absent when a folder on its way may not be opened. The nearest folder on the way that can be seen
    /// is listed: when that fails, or the listing has the next step of the way that could not be seen, that folder
    /// (relative to the content folder when inside it) and why; null when the listing shows the file is simply not there.
    /// </summary>
    static (string Folder, string Reason)? UnopenedFolderOnTheWay(string full, string relative)
    {
        string root = full.EndsWith(relative, StringComparison.Ordinal) ? full[..^relative.Length] : "";
        string step = full;
        for (string? folder = Path.GetDirectoryName(full); folder != null; step = folder, folder = Path.GetDirectoryName(folder))
        {
            if (!Directory.Exists(folder)) continue;
            string name = root.Length > 0 && (folder + Path.DirectorySeparatorChar).StartsWith(root, StringComparison.Ordinal) ? Relative(root, folder) : folder;
            try
            {
                string next = Path.GetFileName(step);
                if (!Directory.EnumerateFileSystemEntries(folder).Any(entry => Path.GetFileName(entry) == next)) return null;
                return (name, "permission denied");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return (name, Reason(e));
            }
        }
        return null;
    }

    /// <summary>
    /// Every "*.json" file under <paramref name="root"/> by its path relative to it, in ordinal order; each folder is
    /// walked once however many links lead to it. Folders that cannot be walked are reported.
    /// </summary>
    public static List<string> JsonFiles(string root, Action<string, string> problem)
    {
        var files = new List<string>();
        Walk(root, root, new HashSet<string>(StringComparer.Ordinal), files, problem);
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    static void Walk(string folder, string root, HashSet<string> walked, List<string> files, Action<string, string> problem)
    {
        string relative = Relative(root, folder);
        string[] entries;
        try
        {
            string real = Directory.ResolveLinkTarget(folder, returnFinalTarget: true)?.FullName ?? Path.GetFullPath(folder);
            if (!walked.Add(real)) return;
            entries = Directory.GetFileSystemEntries(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem(relative + "/", $"$: {FolderUnopened(Reason(e))}");
            return;
        }
        foreach (var entry in entries)
        {
            if (Directory.Exists(entry)) Walk(entry, root, walked, files, problem);
            else if (entry.EndsWith(".json", StringComparison.Ordinal)) files.Add(Relative(root, entry));
        }
    }

    static string Relative(string root, string full) => Path.GetRelativePath(root, full).Replace(Path.DirectorySeparatorChar, '/');

    static string WhyUnreadable(string full, Exception? e)
    {
        var info = new FileInfo(full);
        if (info.LinkTarget is { } target)
        {
            try
            {
                if (info.ResolveLinkTarget(returnFinalTarget: true) is { Exists: false }) return $"it is a link to '{target}', which does not exist";
            }
            catch (IOException x)
            {
                return IsLinkLoop(x)
                    ? "it is a link that leads round in a loop"
                    : $"it is a link that cannot be followed ({Reason(x)})";
            }
        }
        if (Directory.Exists(full)) return "it is a folder, not a file";
        return e == null ? "it cannot be read" : $"it cannot be read ({Reason(e)})";
    }

    static string Reason(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied",
        IOException x when IsLinkLoop(x) => "a loop of links",
        _ => e.Message.ReplaceLineEndings(" ").TrimEnd('.'),
    };

    // .NET reports ELOOP as a plain IOException; only its text tells it apart.
    static bool IsLinkLoop(IOException e) => e.Message.Contains("levels of symbolic links", StringComparison.Ordinal);
}
