using System.Numerics;
using Pathfire.Engine.Drawing;
using Pathfire.Testing;

namespace Pathfire.Engine.Tests.Drawing;

public class ViewShakeTests
{
    [Fact]
    public void A_shake_moves_only_the_drawn_eye_within_its_amplitude_and_settles_exactly()
    {
        using var content = new TempContent().WithScenes("""
            { "objects": [ { "name": "Camera", "tag": "MainCamera", "position": [1, 2, 3], "rotation": [20, 30, 0], "components": [ { "type": "Camera" } ] } ] }
            """);
        using var game = EngineTestKit.Boot(content);
        var drawer = new FrameDrawer(game.Host);
        var camera = game.Host.MainCamera!;
        var rest = camera.Placement.Position;
        game.Runner.Step();

        game.Host.ViewShake.Shake(0.3f, 0.5f, game.Host.Clock.RealTimeExact);
        float largest = 0f;
        for (int frame = 0; frame < 29; frame++)
        {
            game.Runner.Step();
            float away = Vector3.Distance(drawer.Build().Camera!.Value.Position, rest);
            largest = MathF.Max(largest, away);
            Assert.True(away <= 0.3f * 1.415f + 1e-4f, $"the eye strayed {away} m");
            Assert.Equal(rest, camera.Placement.Position);
        }
        Assert.True(largest > 0.05f, "the view shook");
        game.Runner.Step(2);
        Assert.Equal(rest, drawer.Build().Camera!.Value.Position);
    }

    [Fact]
    public void A_weaker_shake_does_not_cut_a_stronger_one_short()
    {
        var shake = new ViewShake();
        shake.Shake(0.3f, 1f, now: 0);
        shake.Shake(0.05f, 0.1f, now: 0.1);
        Assert.True(shake.AmplitudeAt(0.5) > 0.05f);
        shake.Shake(0.5f, 0.2f, now: 0.5);
        Assert.Equal(0f, shake.AmplitudeAt(0.71));
    }

    [Theory]
    [InlineData(-0.1f, 1f)]
    [InlineData(0.1f, 0f)]
    [InlineData(float.NaN, 1f)]
    public void A_shake_needs_a_real_amplitude_and_length(float metres, float seconds) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new ViewShake().Shake(metres, seconds, 0));
}
