/*
 * Checks that pausing notifies created components once per change, and that a paused game neither
 * advances its clock nor runs hooks or waits.
 */
using Pathfire.Engine.Scenes;
using Pathfire.Testing;

namespace Pathfire.Engine.Tests.Scenes;

public class PauseTests
{
    const string Scene = """
    { "objects": [
        { "name": "A", "components": [ { "type": "Probe", "id": "a" }, { "type": "Probe", "id": "off", "enabled": false } ] },
        { "name": "Asleep", "active": false, "components": [ { "type": "Probe", "id": "asleep" } ] }
    ] }
    """;

    [Fact]
    public void Pausing_and_resuming_tell_each_created_component_once_per_change()
    {
        using var content = new TempContent().WithScenes(Scene);
        using var game = EngineTestKit.Boot(content);
        game.Runner.Step();

        int mark = game.Mark();
        game.Host.SetPaused(true);
        // Repeats the current state, which is no change and must write no notes.
        game.Host.SetPaused(true);
        // The disabled component is told as well, since it was created; the one on the inactive
        // object was not and hears nothing.
        Assert.Equal(["a pause", "off pause"], game.NotesAfter(mark));

        mark = game.Mark();
        game.Host.SetPaused(false);
        game.Host.SetPaused(false);
        Assert.Equal(["a resume", "off resume"], game.NotesAfter(mark));
    }

    [Fact]
    public void A_paused_game_stands_still_and_goes_on_where_it_stopped_when_resumed()
    {
        using var content = new TempContent().WithScenes(Scene);
        using var game = EngineTestKit.Boot(content);
        var probe = game.Host.FindComponent<Probe>()!;
        probe.Run(Wait.Seconds(0.5));
        // Stops partway through the half-second wait, so the pause interrupts it.
        game.Runner.Step(6);
        var clock = game.Host.Clock;
        (float time, float real, long frames) before = (clock.Time, clock.RealTime, clock.FrameCount);

        game.Host.SetPaused(true);
        int mark = game.Mark();
        game.Runner.RunFor(2);
        Assert.Equal(before, (clock.Time, clock.RealTime, clock.FrameCount));
        Assert.Empty(game.NotesAfter(mark));

        game.Host.SetPaused(false);
        game.Runner.RunUntil(() => game.Host.Log.Contains("a step 1"), 1);
        // The wait ends at 0.5 on the game clock, so the two seconds run while paused did not
        // count towards it.
        Assert.Equal(0.5f, clock.Time, 3);
    }
}
