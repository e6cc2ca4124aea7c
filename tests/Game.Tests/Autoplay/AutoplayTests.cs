/*
 * Plays the shipped levels without a person at the controls, which tests the levels as much as the
 * player. Each frame lets the Autoplayer act and then steps the game, until the awaited result
 * shows or 3600 frames have passed. The first test boots straight into each level and records the
 * play; the second goes through the start scene and checks that the win leads to the next level
 * and is stored.
 */
using Pathfire.Engine.Hosting;
using Pathfire.Testing;

namespace Pathfire.Game.Tests.Autoplay;

/// <summary>The shipped levels played by the built-in player: each must stay winnable. A lost play leaves its replay in lost-replays/ beside the tests.</summary>
public class AutoplayTests
{
    static string LostReplay(int buildIndex, MemoryStream replay)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "lost-replays");
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, $"level-{buildIndex:00}.pfr");
        File.WriteAllBytes(file, replay.ToArray());
        return file;
    }

    static bool Ended(TestGame game) => game.Host.Log.RecentLines.Any(l => l.StartsWith("level ", StringComparison.Ordinal));

    [Theory]
    [MemberData(nameof(ShippedContent.Levels), MemberType = typeof(ShippedContent))]
    public void The_built_in_player_wins_every_level_and_shoots_its_enemies(int buildIndex)
    {
        using var game = new TestGame(ShippedContent.Folder, GameContent.Types());
        var replay = new MemoryStream();
        // The recorder is attached before the boot, so that the recording can cover the level from
        // its start.
        using var recorder = new ReplayRecorder(game.Host, replay, buildIndex);
        game.Host.BootInto(buildIndex);
        int enemies = Enemy.Enemies.Count;
        var autoplayer = new Autoplayer(game.Host, pressesButtons: false);
        int aliveAtEnd = enemies;
        for (int frame = 0; frame < 60 * 60 && !Ended(game); frame++)
        {
            // The count stops following the list once the stage is finish, so enemies that leave
            // the list afterwards are not taken for kills.
            if (LevelManager.Instance.LevelStage != eLevelStage.finish) aliveAtEnd = Enemy.Enemies.Count;
            autoplayer.BeforeFrame();
            game.Runner.Step();
        }

        string outcome = game.Host.Log.RecentLines.LastOrDefault(l => l.StartsWith("level ", StringComparison.Ordinal)) ?? "the level did not end";
        // Closes the recording with a digest of the final state. This has to come before
        // LostReplay copies the stream's bytes, or the file would lack its end.
        recorder.Finish(StateDigest.Line(game.Host));
        Assert.True(outcome.StartsWith($"level won: build index {buildIndex} at ", StringComparison.Ordinal),
            $"{outcome}; watch the play: dotnet run --project src/Desktop -- --replay {LostReplay(buildIndex, replay)}");
        Assert.True(enemies > 0, "every level has enemies to fight");
        Assert.True(aliveAtEnd < enemies, $"the hero shot none of the {enemies} enemies");
    }

    [Fact]
    public void From_the_start_scene_the_built_in_player_wins_level_one_clicks_on_and_the_store_holds_level_two()
    {
        using var game = new TestGame(ShippedContent.Folder, GameContent.Types());
        game.Host.Boot();
        var autoplayer = new Autoplayer(game.Host);
        for (int frame = 0; frame < 60 * 60 && game.Host.Scenes.ActiveBuildIndex != 2; frame++)
        {
            autoplayer.BeforeFrame();
            game.Runner.Step();
        }

        Assert.Equal(2, game.Host.Scenes.ActiveBuildIndex);
        Assert.Contains(game.Host.Log.RecentLines, l => l.StartsWith("level won: build index 1 at ", StringComparison.Ordinal));
        Assert.Equal(2, game.Host.Store.GetInt(GameManager.LevelKey));
    }
}
