using Pathfire.Engine.Content;
using Pathfire.Engine.Hosting;

namespace Pathfire.Testing;

/// <summary>A headless host over a content folder with a fresh data folder of its own, deleted afterwards.</summary>
public sealed class TestGame : IDisposable
{
    public TestGame(string contentRoot, TypeRegistry types, Func<HostSettings, HostSettings>? adjust = null, string? dataFolder = null)
    {
        OwnsData = dataFolder == null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "pathfire-test-data-" + Guid.NewGuid().ToString("N"));
        var settings = new HostSettings { ContentRoot = contentRoot, DataFolder = DataFolder, LogToConsole = false };
        Host = new GameHost(adjust?.Invoke(settings) ?? settings, types);
        Runner = new HeadlessRunner(Host);
    }

    bool OwnsData { get; }
    public string DataFolder { get; }
    public GameHost Host { get; }
    public HeadlessRunner Runner { get; }

    public void Dispose()
    {
        Host.Dispose();
        if (OwnsData && Directory.Exists(DataFolder)) Directory.Delete(DataFolder, recursive: true);
    }
}
