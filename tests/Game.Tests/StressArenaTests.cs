/*
 * Writes a benchmark arena to a folder, validates it, boots it and lets the Autoplayer run it for
 * 480 frames, at a small and a large enemy count. It checks the head count at the start, then that
 * the hero is moving and that enough walkers chased at the same time.
 */
using Pathfire.Bench;
using Pathfire.Engine.Navigation;
using Pathfire.Testing;

namespace Pathfire.Game.Tests;

/// <summary>The stress benchmark's arenas, written for any number of enemies: each must validate and be a fight the built-in player can run.</summary>
public class StressArenaTests
{
    [Theory]
    [InlineData(10)]
    [InlineData(120)]
    public void The_arena_validates_holds_its_enemies_on_the_navigation_mesh_and_the_hero_sets_off_among_chasing_walkers(int enemies)
    {
        string folder = StressArena.Write(ShippedContent.Folder, enemies);
        try
        {
            using var game = new TestGame(folder, GameContent.Types());
            Assert.Empty(game.Host.ValidateContent());
            game.Host.BootInto(0);
            Assert.Equal(enemies, Enemy.Enemies.Count);
            var navigation = game.Host.Scenes.Active.Navigation!;
            // Six enemies in ten are agents on the navigation mesh: 6 of 10, 72 of 120.
            Assert.Equal((int)MathF.Round(enemies * 0.6f), navigation.AgentCount);
            var autoplayer = new Autoplayer(game.Host, pressesButtons: false);

            int mostChasing = 0;
            for (int frame = 0; frame < 60 * 8; frame++)
            {
                autoplayer.BeforeFrame();
                game.Runner.Step();
                // Keeps the peak over the run, since walkers may start and stop chasing at
                // different times and the last frame alone could show few.
                mostChasing = Math.Max(mostChasing, navigation.ChasingAgents);
            }
            Assert.Equal(eLevelStage.playerMoves, LevelManager.Instance.LevelStage);
            Assert.True(mostChasing >= navigation.AgentCount / 2, $"at most {mostChasing} of {navigation.AgentCount} walkers chased the hero at once");
        }
        finally
        {
            // The game is declared inside the try block, so it is disposed before its folder is
            // deleted.
            Directory.Delete(folder, recursive: true);
        }
    }
}
