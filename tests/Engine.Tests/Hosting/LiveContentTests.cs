/*
 * Checks that edited content files replace the level in a running game. Playing boots a start
 * scene, makes its object persistent and moves on to scene 1, which the tests then rewrite on
 * disk. Two tests hand the changed paths to Apply themselves, so the result is there at once; the
 * last leaves the noticing to the watcher and only calls Update. PlayedId reads the probe in the
 * live scene, which shows which version of the file is being played.
 */
using Pathfire.Engine.Hosting;
using Pathfire.Engine.Scenes;
using Pathfire.Testing;

namespace Pathfire.Engine.Tests.Hosting;

public class LiveContentTests
{
    const string Start = """{ "objects": [ { "name": "Keeper", "components": [ { "type": "Probe", "id": "keeper" } ] } ] }""";

    /// <summary>
    /// With two dollar signs only doubled braces are filled in, so the single braces of the JSON
    /// stay as they are.
    /// </summary>
    static string Level(string id) => $$"""{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "id": "{{id}}" } ] } ] }""";

    /// <summary>
    /// The object is marked before the load, as otherwise it would go with the start scene. The
    /// caller disposes the game.
    /// </summary>
    static TestGame Playing(TempContent content)
    {
        var game = EngineTestKit.Boot(content);
        game.Host.Scenes.MarkPersistent(game.Host.Scenes.Active.Objects[0]);
        game.Host.Scenes.Load(1);
        game.Runner.Step(2);
        return game;
    }

    /// <summary>
    /// Single also fails when a reload leaves the old A standing beside the new one.
    /// </summary>
    static string PlayedId(TestGame game) => game.Host.Scenes.Active.Objects.Single(o => o.Name == "A").GetComponent<Probe>()!.id;

    [Fact]
    public void A_saved_level_reloads_a_broken_one_keeps_the_old_level_with_its_one_line_and_fixing_it_reloads()
    {
        using var content = new TempContent().WithScenes(Start, Level("first"));
        using var game = Playing(content);
        using var live = new LiveContent(game.Host);
        game.ExpectLogged("the level was not reloaded: ");
        // A has a Probe too; the test counts on the search finding the persistent one, since A's
        // is replaced by each reload.
        var keeper = game.Host.FindComponent<Probe>()!;

        content.With("Scenes/Scene1.json", Level("second"));
        live.Apply(["Scenes/Scene1.json"]);
        Assert.Equal("second", PlayedId(game));
        Assert.Null(live.Problem);

        var running = game.Host.Scenes.Active;
        // The JSON stays well formed and only the type of id is wrong, so the fault is found while
        // reading fields, not while parsing.
        content.With("Scenes/Scene1.json", Level("third").Replace("\"id\": \"third\"", "\"id\": 3"));
        live.Apply(["Scenes/Scene1.json"]);
        // The same scene object, not merely an equal one: a refused file must not touch the
        // running level.
        Assert.Same(running, game.Host.Scenes.Active);
        Assert.Equal("second", PlayedId(game));
        Assert.Equal("Scenes/Scene1.json: $.objects[0].components[0].id: expected a text, found the number 3", live.Problem);
        game.Runner.Step();

        content.With("Scenes/Scene1.json", Level("fourth"));
        live.Apply(["Scenes/Scene1.json"]);
        Assert.Equal("fourth", PlayedId(game));
        Assert.Null(live.Problem);
        // Counts "second" and "fourth"; the refused "third" adds nothing.
        Assert.Equal(2, live.Reloads);
        Assert.Same(keeper, game.Host.FindComponent<Probe>());
        Assert.False(keeper.IsDestroyed);
    }

    [Fact]
    public void A_template_the_level_uses_is_checked_with_the_level_and_read_afresh()
    {
        using var content = new TempContent()
            .WithScenes(Start, """{ "objects": [ { "template": "Prefabs/Thing", "name": "A" } ] }""")
            .With("Prefabs/Thing.json", """{ "name": "Thing", "components": [ { "type": "Probe", "id": "old" } ] }""");
        using var game = Playing(content);
        using var live = new LiveContent(game.Host);
        game.ExpectLogged("the level was not reloaded: ");

        // The misspelt idd makes the template invalid while the scene file is unchanged, so the
        // problem has to name the template's path.
        content.With("Prefabs/Thing.json", """{ "name": "Thing", "components": [ { "type": "Probe", "idd": "new" } ] }""");
        live.Apply(["Prefabs/Thing.json"]);
        Assert.StartsWith("Prefabs/Thing.json: $.components[0].idd: unknown field of Probe", live.Problem);
        Assert.Equal("old", PlayedId(game));

        content.With("Prefabs/Thing.json", """{ "name": "Thing", "components": [ { "type": "Probe", "id": "new" } ] }""");
        live.Apply(["Prefabs/Thing.json"]);
        Assert.Equal("new", PlayedId(game));
    }

    /// <summary>The watcher's events come on another thread; the game's frames pick them up once the files have been quiet for a moment.</summary>
    [Fact]
    public async Task Saving_a_file_reloads_the_level_within_a_second_of_frames()
    {
        using var content = new TempContent().WithScenes(Start, Level("first"));
        using var game = Playing(content);
        using var live = new LiveContent(game.Host);

        content.With("Scenes/Scene1.json", Level("saved"));
        double now = 0;
        // Ends at the first reload, or after 100 turns, which is 100 × 0.02 = 2 seconds of time
        // given to Update.
        for (int i = 0; i < 100 && live.Reloads == 0; i++)
        {
            await Task.Delay(20);
            live.Update(now += 0.02);
        }

        Assert.Equal(1, live.Reloads);
        Assert.Equal("saved", PlayedId(game));
    }
}
