/*
 * Checks that launches without a seed pick differing ones and log them, and that launching again
 * with a logged seed draws the same level. Launch puts the store in the same state, runs two
 * frames, then reads the seed from the log and the level from the analytics file.
 */
using System.Text.RegularExpressions;
using Pathfire.Game;
using Pathfire.Testing;

namespace Pathfire.Desktop.Tests;

/// <summary>Past the last level every launch draws its level at random, so the seed decides what is played.</summary>
public sealed partial class SeedTests : IDisposable
{
    const string StartScene = """{ "objects": [ { "name": "Game Manager", "components": [ { "type": "GameManager" } ] } ] }""";

    readonly TempContent content = new TempContent().WithScenes([StartScene, .. Enumerable.Repeat(TempContent.EmptyScene, 10)]);
    readonly string data = Path.Combine(Path.GetTempPath(), "pathfire-test-data-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        content.Dispose();
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }

    /// <summary>Launches headless for two frames with the store past the last level; the seed the log names and the level drawn.</summary>
    (int Seed, string Level) Launch(int? seed)
    {
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "store.json"), """{ "currentLevel": 12 }""");
        // Old logs go first, since Match takes the first hit and could otherwise find an earlier
        // launch. Deleting a file that is not there does nothing, but its folder must exist.
        File.Delete(Path.Combine(data, "pathfire.log"));
        File.Delete(Path.Combine(data, "analytics.jsonl"));
        Assert.Equal(0, GameSession.Run(new LaunchOptions { Headless = true, Frames = 2, DataDir = data, Seed = seed }, content.Root));
        var line = SeedLine().Match(File.ReadAllText(Path.Combine(data, "pathfire.log")));
        Assert.True(line.Success, "the log names the seed");
        return (int.Parse(line.Groups[1].Value), LevelDrawn().Match(File.ReadAllText(Path.Combine(data, "analytics.jsonl"))).Value);
    }

    [Fact]
    public void Each_launch_without_a_seed_draws_its_own_and_logs_it_so_that_the_run_can_be_repeated()
    {
        // ToList runs the three launches once; a lazy query would launch anew, with new seeds, at
        // the second pass below.
        var launches = Enumerable.Range(0, 3).Select(_ => Launch(null)).ToList();
        Assert.Equal(3, launches.Select(l => l.Seed).Distinct().Count());

        foreach (var (seed, level) in launches)
            Assert.Equal((seed, level), Launch(seed));
    }

    /// <summary>
    /// The \1 demands the same number in both places, so the logged option must repeat the logged
    /// seed.
    /// </summary>
    [GeneratedRegex(@"Seed (-?\d+): --seed \1 plays this run again")]
    private static partial Regex SeedLine();

    [GeneratedRegex(@"Level_number_\d+")]
    private static partial Regex LevelDrawn();
}
