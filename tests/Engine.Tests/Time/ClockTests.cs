using Pathfire.Engine.Scenes;
using Pathfire.Engine.Time;
using Pathfire.Testing;

namespace Pathfire.Engine.Tests.Time;

/// <summary>Adds up the time each physics step says it covers.</summary>
public sealed class StepTimer : Component
{
    public double Summed;
    public int Steps;

    protected internal override void OnPhysicsStep()
    {
        Summed += Clock.DeltaTime;
        Steps++;
    }
}

public class ClockTests
{
    const string OneTimer = """{ "objects": [ { "name": "T", "components": [ { "type": "StepTimer" } ] } ] }""";

    // Whatever the time scale, a physics step covers the game time the world advances in it, so the steps of a
    // stretch of play add up to the game time that passed (less what the accumulator still holds).
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    [InlineData(2f)]
    [InlineData(0f)]
    public void Physics_steps_add_up_to_the_game_time_that_passed(float timeScale)
    {
        using var content = new TempContent().WithScenes(OneTimer);
        using var game = EngineTestKit.Boot(content);
        game.Runner.Step();
        var timer = game.Host.FindComponent<StepTimer>()!;
        game.Host.Clock.TimeScale = timeScale;
        double before = game.Host.Clock.TimeExact;
        timer.Summed = 0;
        timer.Steps = 0;

        game.Runner.Step(120);

        double passed = game.Host.Clock.TimeExact - before;
        Assert.Equal(timer.Steps * (double)Clock.FixedStep, timer.Summed, 5);
        Assert.InRange(passed - timer.Summed, -1e-5, Clock.FixedStep);
    }
}
