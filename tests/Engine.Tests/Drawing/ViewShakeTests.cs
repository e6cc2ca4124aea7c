/*
 * Checks that a view shake moves the eye used for drawing and culling but not the camera object,
 * and that it ends on time. The first two tests start a shake on the host's real-time clock, then
 * step the game and build a frame in turn, comparing each with the camera at rest. The others call
 * ViewShake directly with times of their own.
 */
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
        // With steps of 1/60 s, 29 frames last 0.483 s and stay within the 0.5 s shake; the two
        // steps after the loop bring it to 0.517 s, past the end.
        for (int frame = 0; frame < 29; frame++)
        {
            game.Runner.Step();
            float away = Vector3.Distance(drawer.Build().Camera!.Value.Position, rest);
            largest = MathF.Max(largest, away);
            // The factor is just above √2, the reach of an offset at full amplitude along two
            // perpendicular axes; the rest allows for rounding.
            Assert.True(away <= 0.3f * 1.415f + 1e-4f, $"the eye strayed {away} m");
            Assert.Equal(rest, camera.Placement.Position);
        }
        Assert.True(largest > 0.05f, "the view shook");
        game.Runner.Step(2);
        // Exact equality: no remainder of the offset may stay behind.
        Assert.Equal(rest, drawer.Build().Camera!.Value.Position);
    }

    [Fact]
    public void While_the_view_shakes_parts_are_culled_by_the_eye_as_shaken()
    {
        // A row of small boxes across the right edge of the view: the shake carries the edge over some of them.
        var boxes = string.Join(", ", Enumerable.Range(0, 120).Select(i =>
            $$"""{ "name": "Box{{i}}", "position": [{{i * 0.1f}}, 0, 10], "components": [ { "type": "MeshRenderer", "size": [0.05, 0.05, 0.05] } ] }"""));
        using var content = new TempContent().WithScenes($$"""
            { "objects": [ { "name": "Camera", "tag": "MainCamera", "components": [ { "type": "Camera" } ] }, {{boxes}} ] }
            """);
        using var game = EngineTestKit.Boot(content);
        var drawer = new FrameDrawer(game.Host);
        var renderers = game.Host.Scenes.Active.Objects.Select(o => o.GetComponent<MeshRenderer>()).OfType<MeshRenderer>().ToList();
        // Taken before the shake starts, as the view at rest to compare with.
        var still = game.Host.MainCamera!.Projection;
        game.Runner.Step();

        game.Host.ViewShake.Shake(0.4f, 0.5f, game.Host.Clock.RealTimeExact);
        int framesTheShakeMattered = 0;
        for (int frame = 0; frame < 29; frame++)
        {
            game.Runner.Step();
            var drawn = drawer.Build().Camera!.Value;
            int outOfDrawn = renderers.Count(r => !IsInView(drawn, r));
            // The expected count comes from the projection the frame was drawn with, so culling by
            // the camera at rest would fail here.
            Assert.Equal(outOfDrawn, drawer.CulledMeshes);
            // Counts frames in which the two views disagree; without any, the test would prove
            // nothing.
            if (outOfDrawn != renderers.Count(r => !IsInView(still, r))) framesTheShakeMattered++;
        }
        Assert.True(framesTheShakeMattered > 0, "the shake never carried the edge over a box");
    }

    static bool IsInView(in CameraProjection view, MeshRenderer renderer)
    {
        var (centre, radius) = renderer.Mesh.BoundingSphere;
        // The mesh's sphere is for a box of size 1, so its radius is scaled by the boxes' size of
        // 0.05.
        return view.IsSphereInView(Vector3.Transform(centre, renderer.WorldMatrix), radius * 0.05f);
    }

    /// <summary>
    /// The weak shake would end at 0.2, so an amplitude above 0.05 at 0.5 shows the first still
    /// running. The stronger one at 0.5 does take over: it ends at 0.7, and nothing of the first,
    /// due to last until 1, is left at 0.71.
    /// </summary>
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

    /// <summary>
    /// NaN has a case of its own because it compares false with any number and would slip past a
    /// plain "less than zero" check.
    /// </summary>
    [Theory]
    [InlineData(-0.1f, 1f)]
    [InlineData(0.1f, 0f)]
    [InlineData(float.NaN, 1f)]
    public void A_shake_needs_a_real_amplitude_and_length(float metres, float seconds) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new ViewShake().Shake(metres, seconds, 0));
}
