namespace Pathfire.Engine.Content;

/// <summary>Turns resource paths into files under the content folder, refusing any path that would leave it.</summary>
static class ContentPaths
{
    /// <summary>The full file path of <paramref name="relative"/> under <paramref name="root"/>, or null if it would leave the root.</summary>
    public static string? Resolve(string root, string relative)
    {
        if (string.IsNullOrWhiteSpace(relative) || Path.IsPathRooted(relative) || relative.Contains('\\') || relative.Contains('\0'))
            return null;
        string fullRoot = Path.GetFullPath(root);
        string full = Path.GetFullPath(Path.Combine(fullRoot, relative));
        string prefix = fullRoot.EndsWith(Path.DirectorySeparatorChar) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}
