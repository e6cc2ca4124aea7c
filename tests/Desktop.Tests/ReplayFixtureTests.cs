namespace Pathfire.Desktop.Tests;

/// <summary>
/// Runs played by hand in the window (routes drawn with the mouse, shots held, a pause, volume keys), kept in
/// Replays/ with a copy of the content files they read (the build list's other scenes are empty stand-ins they never
/// load). Played headless, each must end in the state it was recorded in, so a change that moves anything in these
/// runs shows here.
/// </summary>
public sealed class ReplayFixtureTests
{
    static string Folder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "tests", "Desktop.Tests", "Replays");
                if (Directory.Exists(candidate)) return candidate;
            }
            throw new InvalidOperationException("the replay fixtures were not found above the test's folder");
        }
    }

    public static TheoryData<string> Fixtures() => [.. Directory.GetFiles(Folder, "*.pfr").Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal)];

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void A_run_played_by_hand_replays_headless_to_its_recorded_digest(string fixture)
    {
        string file = Path.Combine(Folder, fixture);
        string content = Path.Combine(Folder, "recorded-content");
        var (code, output, error) = ProgramOutput.Of(() => GameSession.Run(new LaunchOptions { Headless = true, Replay = file }, content));

        Assert.True(code == 0 && output.Contains("The replay ended in the recorded state", StringComparison.Ordinal),
            $"{fixture} no longer ends as recorded.{Environment.NewLine}{output}{error}" +
            $"If the game is meant to behave differently now, record the same input anew: dotnet run --project src/Desktop -- --headless " +
            $"--replay {file} --record {file}.new --content {content}, and put {fixture}.new in its place. If only the content copy changed, " +
            $"and the game should not: dotnet run --project src/Desktop -- --replay {file} --migrate {file} --content {content} keeps the run only if it plays the same.");
    }
}
