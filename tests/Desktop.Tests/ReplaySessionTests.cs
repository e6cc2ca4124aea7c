/*
 * Starts game sessions from launch options and checks how runs are recorded, replayed and migrated
 * to changed content, by exit code, printed lines, state digest and files written. Record plays an
 * autoplayed run into run.pfr in the test's own folder and returns its digest, which a later
 * replay must print again; tests that alter the content do so between those steps. Refusals are
 * expected as one line on the error stream, with code 2 for unusable options or files and 1 for a
 * run that does not fit the content.
 */
using System.Diagnostics;
using Pathfire.Game;
using Pathfire.Testing;

namespace Pathfire.Desktop.Tests;

public sealed class ReplaySessionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name keeps one case's run.pfr
    /// apart from another's.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "pathfire-test-replay-" + Guid.NewGuid().ToString("N"));

    public ReplaySessionTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static string Shipped => GameContent.FindContentFolder(null)!;

    static (int Code, string Out, string Error) Run(LaunchOptions options, string content) => ProgramOutput.Of(() => GameSession.Run(options, content));

    /// <summary>
    /// Single throws unless exactly one line carries the prefix, so a run that prints no digest, or
    /// two, fails here. Splitting at '\n' leaves the '\r' of a Windows line end, which would spoil
    /// the comparison.
    /// </summary>
    static string DigestIn(string output) => output.Split('\n').Single(l => l.StartsWith(StateDigest.Prefix, StringComparison.Ordinal)).TrimEnd('\r');

    /// <summary>
    /// Autoplay supplies the input and the seed is fixed, so no player is needed. The path is the
    /// same at each call: a second recording in one test would go to the same file.
    /// </summary>
    string Record(string content, int level, int frames)
    {
        string file = Path.Combine(folder, "run.pfr");
        var (code, output, _) = Run(new LaunchOptions { Headless = true, Autoplay = true, Level = level, Frames = frames, Seed = 5, Record = file, DataDir = Path.Combine(folder, "data") }, content);
        Assert.Equal(0, code);
        Assert.Contains($"Replay of {frames} frames written to {file}", output);
        return DigestIn(output);
    }

    [Fact]
    public void A_run_recorded_here_replays_in_another_process_to_the_same_digest()
    {
        // 15 s at 60 frames a second, the 900 frames named in the message below.
        string recorded = Record(Shipped, level: 2, frames: 60 * 15);

        // A new process shares no static state with the one that recorded, so a matching digest
        // cannot lean on anything left in memory.
        var program = Process.Start(new ProcessStartInfo("dotnet", [typeof(GameSession).Assembly.Location, "--headless", "--replay", Path.Combine(folder, "run.pfr"), "--content", Shipped])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        // Read before WaitForExit: a child that fills a redirected pipe stops until it is read, so
        // waiting first could hang.
        string output = program.StandardOutput.ReadToEnd();
        string error = program.StandardError.ReadToEnd();
        program.WaitForExit();

        Assert.True(program.ExitCode == 0, error);
        Assert.Equal(recorded, DigestIn(output));
        Assert.Contains("The replay ended in the recorded state after 900 frames", output);
    }

    [Fact]
    public void A_replay_recorded_on_other_content_is_refused_with_one_line_and_plays_nothing()
    {
        using var content = new TempContent().WithScenes("""{ "objects": [ { "name": "A" } ] }""", TempContent.EmptyScene);
        Record(content.Root, level: 0, frames: 30);
        content.With("Scenes/Scene0.json", """{ "objects": [ { "name": "B" } ] }""");

        var (code, output, error) = Run(new LaunchOptions { Headless = true, Replay = Path.Combine(folder, "run.pfr") }, content.Root);

        Assert.Equal(1, code);
        // Anchored at both ends, so a second line would fail the match. The doubled braces yield a
        // plain {16} in the interpolated string.
        Assert.Matches($@"^pathfire: --replay: {System.Text.RegularExpressions.Regex.Escape(Path.Combine(folder, "run.pfr"))}: it was recorded on other content: Scenes/Scene0\.json differs \(recorded [0-9a-f]{{16}}, here [0-9a-f]{{16}}\)\r?\n$", error);
        Assert.Empty(output);
    }

    /// <summary>A ball falls from 5 m onto a floor whose top is at <paramref name="floorTop"/>; the floor states its layer or leaves it to the default.</summary>
    static string FallingBall(float floorTop, bool floorStatesItsLayer) => $$"""
        { "objects": [
          { "name": "Floor", {{(floorStatesItsLayer ? "\"layer\": \"Default\", " : "")}}"position": [0, {{floorTop - 0.5f}}, 0], "components": [ { "type": "BoxCollider", "size": [10, 1, 10] } ] },
          { "name": "Ball", "position": [0, 5, 0], "components": [ { "type": "RigidBody" }, { "type": "SphereCollider", "radius": 0.5 } ] } ] }
        """;

    [Fact]
    public void A_run_migrated_to_content_that_plays_the_same_is_written_as_a_run_on_that_content()
    {
        using var content = new TempContent().WithScenes(FallingBall(0, floorStatesItsLayer: false), TempContent.EmptyScene);
        string recorded = Record(content.Root, level: 0, frames: 120);
        // Stating the default layer changes the file's text but not how the ball falls: the
        // content differs from the recording while the frames still match, which is the case
        // migration is for.
        content.With("Scenes/Scene0.json", FallingBall(0, floorStatesItsLayer: true));
        string old = Path.Combine(folder, "run.pfr"), migrated = Path.Combine(folder, "migrated.pfr");

        var (code, output, error) = Run(new LaunchOptions { Replay = old, Migrate = migrated }, content.Root);

        Assert.True(code == 0, error);
        Assert.Contains($"The run's 120 frames and end state came out as recorded; written to {migrated}", output);
        // The migrated file must pass an ordinary replay on the new content and end in the digest
        // of the first recording.
        var (replayed, replayOutput, replayError) = Run(new LaunchOptions { Headless = true, Replay = migrated }, content.Root);
        Assert.True(replayed == 0, replayError);
        Assert.Equal(recorded, DigestIn(replayOutput));
        Assert.Contains("The replay ended in the recorded state after 120 frames", replayOutput);
    }

    [Fact]
    public void A_run_that_goes_another_way_on_the_new_content_names_the_first_frame_that_differs_and_writes_nothing()
    {
        using var content = new TempContent().WithScenes(FallingBall(0, floorStatesItsLayer: false), TempContent.EmptyScene);
        Record(content.Root, level: 0, frames: 120);
        // The ball meets the raised floor after about 0.7 s of its 1 s fall: the frames before that are the same.
        content.With("Scenes/Scene0.json", FallingBall(2, floorStatesItsLayer: false));
        string old = Path.Combine(folder, "run.pfr"), migrated = Path.Combine(folder, "migrated.pfr");

        var (code, _, error) = Run(new LaunchOptions { Replay = old, Migrate = migrated }, content.Root);

        Assert.Equal(1, code);
        var line = Assert.Single(error.TrimEnd().Split('\n'));
        var frame = System.Text.RegularExpressions.Regex.Match(line, $@"^pathfire: --migrate: {System.Text.RegularExpressions.Regex.Escape(old)} goes another way on this content: frame (\d+) of 120 differs from the recording; {System.Text.RegularExpressions.Regex.Escape(migrated)} was not written$");
        Assert.True(frame.Success, line);
        // The ball's centre starts at 5 m and touches at 2.5 m (floor top 2 plus radius 0.5).
        // Falling 2.5 m at 9.81 m/s² takes about 0.71 s, or 43 frames of 1/60 s; the range leaves
        // some room on both sides.
        Assert.InRange(int.Parse(frame.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 35, 50);
        Assert.False(File.Exists(migrated));
    }

    [Theory]
    [InlineData(null, null, "pathfire: --migrate takes a recorded run to another content folder and needs --replay FILE")]
    [InlineData("run.pfr", "--record", "pathfire: --migrate writes the whole recorded run anew and cannot be combined with --record")]
    [InlineData("run.pfr", "--frames", "pathfire: --migrate writes the whole recorded run anew and cannot be combined with --frames")]
    public void Migrating_is_refused_in_one_line_without_a_replay_or_with_options_that_would_cut_or_split_it(string? replay, string? other, string expected)
    {
        // The value of other picks which conflicting option is set; when it is null both stay
        // unset, and the missing replay is what gets refused.
        var options = new LaunchOptions { Replay = replay, Migrate = Path.Combine(folder, "out.pfr"), Record = other == "--record" ? Path.Combine(folder, "also.pfr") : null, Frames = other == "--frames" ? 10 : null };

        var (code, _, error) = Run(options, Shipped);

        Assert.Equal(2, code);
        Assert.Equal(expected + Environment.NewLine, error);
        Assert.False(File.Exists(Path.Combine(folder, "out.pfr")));
    }

    [Theory]
    [InlineData("missing.pfr", null, 2, "pathfire: --replay: {0}: cannot be read")]
    [InlineData("text.pfr", "not a replay", 2, "pathfire: --replay: {0}: is not a replay file")]
    public void A_replay_file_that_cannot_be_played_is_one_line(string name, string? text, int expectedCode, string expected)
    {
        string file = Path.Combine(folder, name);
        // A null text leaves the file absent, for the case that cannot be read.
        if (text != null) File.WriteAllText(file, text);

        var (code, _, error) = Run(new LaunchOptions { Headless = true, Replay = file }, Shipped);

        Assert.Equal(expectedCode, code);
        // Only the start is compared, so a reason may follow on the same line.
        Assert.StartsWith(string.Format(expected, file), error);
        Assert.Single(error.TrimEnd().Split('\n'));
    }

    [Fact]
    public void A_replay_plays_as_recorded_so_options_that_would_change_the_run_are_refused()
    {
        // No any.pfr is made here, yet the refusal is about --level and not an unreadable file:
        // the options are judged before the replay is read.
        var (code, _, error) = Run(new LaunchOptions { Headless = true, Replay = "any.pfr", Level = 2 }, Shipped);

        Assert.Equal(2, code);
        Assert.Equal("pathfire: --replay plays the recorded run as it was and cannot be combined with --level" + Environment.NewLine, error);
    }
}
