namespace Pathfire.Game;

/// <summary>The component and asset types that the game's content files may name: the engine's and the game's own.</summary>
public static class GameContent
{
    public static TypeRegistry Types() => new TypeRegistry()
        .Register(typeof(Component).Assembly)
        .Register(typeof(GameContent).Assembly);

    /// <summary>
    /// The content folder: <paramref name="explicitPath"/> if given, otherwise the first folder named "content" holding a
    /// build list, searching up from the working directory and then from the program's own folder.
    /// </summary>
    public static string? FindContentFolder(string? explicitPath)
    {
        if (explicitPath != null) return Directory.Exists(explicitPath) ? Path.GetFullPath(explicitPath) : null;
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, BuildList.FileName))) return candidate;
            }
        }
        return null;
    }
}
