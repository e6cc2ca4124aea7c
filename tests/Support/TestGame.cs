using Pathfire.Engine.Content;
using Pathfire.Engine.Hosting;
using Pathfire.Engine.Scenes;
using Pathfire.Engine.Services;

namespace Pathfire.Testing;

/// <summary>
/// A headless host over a content folder with a fresh data folder of its own, deleted afterwards. A warning or an
/// error logged during the test fails it when the game is disposed, unless the test said it expects that line.
/// </summary>
public sealed class TestGame : IDisposable
{
    readonly List<string> complaints = [];
    readonly List<string> expected = [];

    public TestGame(string contentRoot, TypeRegistry types, Func<HostSettings, HostSettings>? adjust = null, string? dataFolder = null)
    {
        OwnsData = dataFolder == null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "pathfire-test-data-" + Guid.NewGuid().ToString("N"));
        var settings = new HostSettings { ContentRoot = contentRoot, DataFolder = DataFolder, LogToConsole = false };
        Host = new GameHost(adjust?.Invoke(settings) ?? settings, types);
        Host.Log.LineWritten += (level, text) => { if (level >= LogLevel.Warning) complaints.Add(text); };
        Runner = new HeadlessRunner(Host);
    }

    bool OwnsData { get; }
    public string DataFolder { get; }
    public GameHost Host { get; }
    public HeadlessRunner Runner { get; }

    /// <summary>This test means to provoke a warning or error containing <paramref name="fragment"/>.</summary>
    public void ExpectLogged(string fragment) => expected.Add(fragment);

    public void Dispose()
    {
        Host.Dispose();
        if (OwnsData && Directory.Exists(DataFolder)) Directory.Delete(DataFolder, recursive: true);
        var unexpected = complaints.Where(line => !expected.Any(f => line.Contains(f, StringComparison.Ordinal))).ToList();
        if (unexpected.Count > 0)
            throw new InvalidOperationException($"the game logged what the test did not expect: {string.Join(" | ", unexpected)}");
    }
}
