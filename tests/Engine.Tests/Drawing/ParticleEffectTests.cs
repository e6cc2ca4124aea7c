using Pathfire.Engine.Drawing;
using Pathfire.Testing;

namespace Pathfire.Engine.Tests.Drawing;

/// <summary>An effect in a scene: its sparks live out their lifetime whatever happens to the emitter, and it plays again once done.</summary>
public class ParticleEffectTests
{
    // One burst of five sparks at the start of a one-second cycle; each spark lives 0.3 s.
    const string Scene = """
        { "objects": [ { "name": "Sparks", "components": [ { "type": "ParticleEffect", "settings": {
            "Duration": 1, "Looping": false, "PlayOnActivation": true, "Lifetime": 0.3, "StartSpeed": 4, "Shape": "Sphere",
            "RateOverTime": 0, "Bursts": [ { "Time": 0, "Count": 5 } ], "Gravity": [0, -6, 0] } } ] } ] }
        """;

    [Theory]
    [InlineData("left alone", 0.2, 5, 1.5, 0)]
    [InlineData("stopped with its sparks out", 0.2, 5, 0.5, 0)]
    [InlineData("played again once done", 1.5, 0, 1.6, 5)]
    public void Sparks_move_and_die_on_time_and_a_done_effect_plays_again(string story, double at, int sparksThen, double until, int sparksAtEnd)
    {
        using var content = new TempContent().WithScenes(Scene);
        using var game = EngineTestKit.Boot(content);
        var effect = game.Host.Scenes.Active.Objects.Single().GetComponent<ParticleEffect>()!;
        game.Runner.RunFor(0.05);
        var early = effect.System.Positions.ToArray();

        game.Runner.RunFor(at - 0.05);
        Assert.Equal(sparksThen, effect.System.Count);
        if (sparksThen > 0) Assert.NotEqual(early, effect.System.Positions.ToArray());
        if (story == "stopped with its sparks out") effect.Stop();
        if (story == "played again once done")
        {
            Assert.False(effect.IsPlaying, "the effect is done");
            effect.Play();
        }

        game.Runner.RunFor(until - at);
        Assert.Equal(sparksAtEnd, effect.System.Count);
    }
}
