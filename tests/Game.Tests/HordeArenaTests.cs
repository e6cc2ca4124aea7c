/*
 * Validates the benchmark arena, then plays it for 1200 frames, 20 seconds at 60 a second, with
 * the Autoplayer steering. The autoplayer acts before each step, and the highest number of agents
 * chasing at once is kept. At the end the hero must still be running, at least ten must have
 * chased together and at least one enemy must be gone.
 */
using Pathfire.Engine.Navigation;
using Pathfire.Testing;

namespace Pathfire.Game.Tests;

/// <summary>The benchmark's arena (bench/Horde), which links the shipped templates: it must keep loading and keep its horde.</summary>
public class HordeArenaTests
{
    static string ArenaFolder
    {
        get
        {
            string content = ShippedContent.Folder;
            // The bench folder lies beside the content folder, so the path goes up one level
            // first.
            return Path.Combine(Path.GetDirectoryName(content)!, "bench", "Horde");
        }
    }

    [Fact]
    public void The_arena_validates_and_the_built_in_player_meets_at_least_ten_walkers_chasing_at_once_among_thirty_enemies()
    {
        using var game = new TestGame(ArenaFolder, GameContent.Types());
        Assert.Empty(game.Host.ValidateContent());
        game.Host.BootInto(0);
        Assert.Equal(30, Enemy.Enemies.Count);
        var navigation = game.Host.Scenes.Active.Navigation!;
        var autoplayer = new Autoplayer(game.Host, pressesButtons: false);

        int mostChasing = 0;
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            autoplayer.BeforeFrame();
            game.Runner.Step();
            mostChasing = Math.Max(mostChasing, navigation.ChasingAgents);
        }

        Assert.Equal(eLevelStage.playerMoves, LevelManager.Instance.LevelStage);
        Assert.True(mostChasing >= 10, $"at most {mostChasing} walkers chased the hero at once");
        Assert.True(Enemy.Enemies.Count < 30, "the hero shot none of them");
    }
}
