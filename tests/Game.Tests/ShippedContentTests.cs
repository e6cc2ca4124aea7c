/*
 * Runs the game's real content through a TestGame to catch data that disagrees with the code. The
 * tests validate the content, compare layer numbers and build order with what the code expects,
 * and boot scenes one after another in a single host. The last test also watches static state, the
 * route handlers and the enemy list, which must empty when a level is replaced.
 */
using Pathfire.Testing;

namespace Pathfire.Game.Tests;

/// <summary>The content folder that ships with the game, tested as data: every file loads and every scene runs.</summary>
public class ShippedContentTests
{
    [Fact]
    public void Every_scene_template_and_asset_validates()
    {
        using var game = new TestGame(ShippedContent.Folder, GameContent.Types());
        Assert.Empty(game.Host.ValidateContent());
    }

    [Fact]
    public void The_game_numbers_each_layer_as_physics_json_names_it()
    {
        using var game = new TestGame(ShippedContent.Folder, GameContent.Types());
        var names = game.Host.Content.LayerNames;
        // Reflection reads the public fields of Layers as constants; GetRawConstantValue throws on
        // a field that is not const, so Layers can hold nothing but public integer constants.
        var layers = typeof(Layers).GetFields().Select(f => (f.Name, Number: (int)f.GetRawConstantValue()!)).ToList();
        Assert.All(layers, l => Assert.True(names.TryGet(l.Name, out int n) && n == l.Number, $"Layers.{l.Name} is {l.Number}; physics.json says {(names.TryGet(l.Name, out n) ? n.ToString() : "nothing")}"));
        // The check above goes from code to data only. Equal counts close the other direction: a
        // layer named in the data but absent from Layers makes the lengths differ.
        Assert.Equal(names.List.Split(", ").Length, layers.Count);
    }

    /// <summary>The level number is the build index, and past the last level the draw picks among the others, so the files must stand in order.</summary>
    [Fact]
    public void The_build_list_holds_the_start_scene_then_the_levels_in_the_order_of_their_numbers()
    {
        using var game = new TestGame(ShippedContent.Folder, GameContent.Types());
        var scenes = game.Host.Scenes;
        Assert.Equal("Scenes/Start.json", scenes.PathOf(0));
        // The number is padded to two digits, so index 3 must be Scenes/Level03.json.
        for (int index = 1; index < scenes.SceneCount; index++) Assert.Equal($"Scenes/Level{index:00}.json", scenes.PathOf(index));
    }

    [Fact]
    public void Every_scene_of_the_build_list_loads_and_runs_a_second()
    {
        using var game = new TestGame(ShippedContent.Folder, GameContent.Types());
        int count = game.Host.Scenes.SceneCount;
        Assert.True(count >= 2, "the build list needs the start scene and at least one level");
        for (int index = 0; index < count; index++)
        {
            game.Host.BootInto(index);
            game.Runner.RunFor(1);
        }
    }

    [Fact]
    public void Unloading_a_level_leaves_no_handler_and_no_enemy_behind()
    {
        using var game = new TestGame(ShippedContent.Folder, GameContent.Types());
        for (int level = 1; level < game.Host.Scenes.SceneCount; level++)
        {
            game.Host.BootInto(level);
            game.Runner.Step();
            // These two checks come first so that the zeros below mean something: the level did
            // attach handlers and create enemies before it was unloaded.
            Assert.True(PathCam.PathCreatedHandlerCount > 0, "the level's camera director and overlay listen for the route");
            Assert.NotEmpty(Enemy.Enemies);

            // Booting the start scene unloads the level. Both counts are checked at once, without
            // a step, so the clean-up has to happen during the boot itself.
            game.Host.BootInto(0);
            Assert.Equal(0, PathCam.PathCreatedHandlerCount);
            Assert.Empty(Enemy.Enemies);
        }
    }
}
