namespace Pathfire.Engine.Tests.Architecture;

static class Repository
{
    /// <summary>The folder of Pathfire.slnx, found upwards from the test assembly.</summary>
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pathfire.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository root (Pathfire.slnx) is not above the test assembly");
    }
}
