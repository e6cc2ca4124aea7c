/*
 * Checks what the player is told about a stroke: a message and a flash when it is lost, a message
 * alone when it is lifted early, and a pulse of the line when it is accepted. Each test adds a
 * Feedback object to a drawing scene, plays a stroke and reads the component, the sound counts and
 * the line.
 */
using Pathfire.Engine.Drawing;
using Pathfire.Testing;

namespace Pathfire.Game.Tests;

public class RouteFeedbackTests
{
    /// <summary>
    /// The object has a LineRenderer of its own for the flash, apart from the line being drawn. The
    /// comma at the end joins it to the scene's other objects.
    /// </summary>
    const string Feedback = """
        { "name": "Feedback", "components": [ { "type": "Label" }, { "type": "LineRenderer" }, { "type": "RouteFeedback" } ] },
        """;

    static RouteFeedback FeedbackOf(TestGame game) => game.Object("Feedback").GetComponent<RouteFeedback>()!;

    public enum Ending { IntoTheWipeZone, AtTheFinishTooShort, LiftedBeforeTheFinish }

    /// <summary>Each lost or unfinished stroke says so; a lost one flashes where it was, a kept one does not.</summary>
    [Theory]
    [InlineData(Ending.IntoTheWipeZone, "Wiped: go round the striped zones and walls", true)]
    [InlineData(Ending.AtTheFinishTooShort, "Draw all the way to the red finish", true)]
    [InlineData(Ending.LiftedBeforeTheFinish, "Draw all the way to the red finish", false)]
    public void A_stroke_that_is_not_taken_says_why(Ending ending, string message, bool flashes)
    {
        // With start and finish this makes 6 points, far below the 20 the finish asks for.
        var way = DrawingScene.Serpentine(4);
        using var content = ending == Ending.AtTheFinishTooShort ? DrawingScene.ContentFor(way, Feedback) : DrawingScene.Content(extraObjects: Feedback);
        using var game = DrawingScene.Start(content);
        var feedback = FeedbackOf(game);
        // Counted before the stroke, so that the later check sees just the sounds this stroke
        // adds.
        var wipes = game.Host.Audio.PlayCount(Engine.Services.SoundCue.RouteWiped);

        switch (ending)
        {
            case Ending.IntoTheWipeZone: game.Stroke([game.StartTop(), .. way, DrawingScene.WipeCentre]); break;
            case Ending.AtTheFinishTooShort: game.Stroke(game.FromStartToFinish(way)); break;
            case Ending.LiftedBeforeTheFinish: game.Stroke([game.StartTop(), .. way]); break;
        }

        Assert.Equal(message, feedback.ShownMessage);
        Assert.Equal(flashes, feedback.IsFlashing);
        Assert.Equal(flashes ? wipes + 1 : wipes, game.Host.Audio.PlayCount(Engine.Services.SoundCue.RouteWiped));
        // A lifted stroke stays open and can be gone on with, while the other two endings lose it
        // and its start.
        Assert.Equal(ending == Ending.LiftedBeforeTheFinish, game.PathCam().IsStartPointHit);
        // The flash shows the lost stroke: the start and the way at least.
        if (flashes) Assert.InRange(game.Object("Feedback").GetComponent<LineRenderer>()!.PositionCount, way.Count + 1, int.MaxValue);

        // Long enough for both the message and the flash to run out by themselves, with no new
        // touch.
        game.Runner.Step(160);
        Assert.Null(feedback.ShownMessage);
        Assert.False(feedback.IsFlashing);
    }

    [Fact]
    public void An_accepted_route_pulses_the_line_and_settles_at_its_second_stage_width()
    {
        var way = DrawingScene.Serpentine(25);
        using var content = DrawingScene.ContentFor(way, Feedback);
        using var game = DrawingScene.Start(content);

        game.Stroke(game.FromStartToFinish(way));
        Assert.Equal(1, game.Host.Audio.PlayCount(Engine.Services.SoundCue.RouteAccepted));
        float widest = 0f;
        for (int frame = 0; frame < 40; frame++)
        {
            // Read before the step, so the width right after acceptance counts too. The peak must
            // lie between 0.75 and 1, which is 1.5 to 2 times the settled 0.5, and the 40 frames
            // must be enough to settle.
            widest = MathF.Max(widest, game.Line().WidthMultiplier);
            game.Runner.Step();
        }

        Assert.Null(FeedbackOf(game).ShownMessage);
        Assert.InRange(widest, 0.5f * 1.5f, 0.5f * 2f);
        Assert.Equal(0.5f, game.Line().WidthMultiplier, 3);
    }

    [Fact]
    public void Touching_a_wipe_zone_before_the_start_says_nothing()
    {
        using var content = DrawingScene.Content(extraObjects: Feedback);
        using var game = DrawingScene.Start(content);

        // No stroke has been started, so there is nothing to lose and the wipe zone must stay
        // silent.
        game.Stroke([DrawingScene.WipeCentre, DrawingScene.WipeCentre with { Z = 1.5f }]);

        Assert.Null(FeedbackOf(game).ShownMessage);
    }
}
