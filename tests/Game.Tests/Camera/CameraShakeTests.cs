/*
 * Checks that CameraShake adds a wobble to the camera's position and takes it out again without a
 * trace. Rig boots a scene with a single camera, adds the shake from code and runs one frame. The
 * tests then start a shake, step frame by frame and compare the position with Rest, or with what
 * Flight last wrote when another component moves the camera.
 */
using System.Numerics;
using Pathfire.Testing;

namespace Pathfire.Game.Tests;

public class CameraShakeTests
{
    /// <summary>
    /// Must equal the camera's position in the scene text of Rig.
    /// </summary>
    static readonly Vector3 Rest = new(1, 2, 3);

    sealed class Rig : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor's body, so the content exists when the
        /// constructor reads its Root.
        /// </summary>
        readonly TempContent content = new TempContent().WithScenes("""
            { "objects": [ { "name": "Camera", "tag": "MainCamera", "position": [1, 2, 3], "rotation": [20, 30, 0], "components": [ { "type": "Camera" } ] } ] }
            """);

        public Rig()
        {
            Game = new TestGame(content.Root, GameTestKit.Types());
            Game.Host.BootInto(0);
            Camera = Game.Object("Camera");
            Shake = Camera.AddComponent<CameraShake>();
            Game.Runner.Step();
        }

        public TestGame Game { get; }
        public Engine.Scenes.SceneObject Camera { get; }
        public CameraShake Shake { get; }
        public Vector3 Position => Camera.Placement.LocalPosition;

        public void Dispose()
        {
            // The game goes first because it was opened on the content's folder.
            Game.Dispose();
            content.Dispose();
        }
    }

    /// <summary>Stands in for the camera director during a flight: writes the camera's position afresh every frame.</summary>
    sealed class Flight : Engine.Scenes.Component
    {
        public Vector3 Written { get; private set; }

        protected override void OnFrame()
        {
            // The depth grows with the clock, so a wobble carried over from an earlier frame would
            // show as a difference from Written.
            Written = Rest + new Vector3(0, 0, Clock.Time);
            Placement.LocalPosition = Written;
        }
    }

    [Fact]
    public void A_camera_nobody_moves_wobbles_within_the_strength_and_comes_back_exactly_to_where_it_was()
    {
        using var rig = new Rig();
        rig.Shake.Shake(0.3f, 0.5f);

        float largest = 0f;
        // At 60 frames a second a shake of 0.5 s lasts 30 frames: 29 stay inside it, and the two
        // after the loop pass its end.
        for (int frame = 0; frame < 29; frame++)
        {
            rig.Game.Runner.Step();
            largest = MathF.Max(largest, Vector3.Distance(rig.Position, Rest));
        }
        // The upper bound allows 0.3 on each of two axes at once, about 0.424 m; the lower one
        // proves that the camera moved at all.
        Assert.InRange(largest, 0.05f, 0.3f * MathF.Sqrt(2f));
        rig.Game.Runner.Step(2);
        Assert.Equal(Rest, rig.Position);
    }

    [Fact]
    public void A_camera_placed_anew_every_frame_by_another_component_never_takes_the_wobble_into_its_path()
    {
        using var rig = new Rig();
        var flight = rig.Camera.AddComponent<Flight>();
        // Gives Written a value before the shake begins.
        rig.Game.Runner.Step();
        rig.Shake.Shake(0.3f, 0.5f);

        for (int frame = 0; frame < 29; frame++)
        {
            rig.Game.Runner.Step();
            Assert.True(Vector3.Distance(rig.Position, flight.Written) <= 0.3f * MathF.Sqrt(2f) + 1e-5f);
        }
        rig.Game.Runner.Step(2);
        Assert.Equal(flight.Written, rig.Position);
    }

    [Fact]
    public void A_weaker_shake_during_a_stronger_one_is_dropped_and_a_stronger_one_takes_over()
    {
        using var rig = new Rig();
        rig.Shake.Shake(0.3f, 1f);
        rig.Game.Runner.Step(6);
        float now = rig.Shake.CurrentAmplitude;

        // Half the present amplitude is dropped although it would last five times as long:
        // strength decides, not duration.
        rig.Shake.Shake(now * 0.5f, 5f);
        Assert.Equal(now, rig.Shake.CurrentAmplitude);
        rig.Shake.Shake(0.4f, 1f);
        Assert.Equal(0.4f, rig.Shake.CurrentAmplitude);
    }

    [Fact]
    public void Switching_the_shake_off_mid_wobble_puts_the_camera_back()
    {
        using var rig = new Rig();
        rig.Shake.Shake(0.3f, 1f);
        rig.Game.Runner.Step(3);
        Assert.NotEqual(Rest, rig.Position);

        // No frame runs between this and the check, so switching off must itself restore the
        // position.
        rig.Shake.Enabled = false;
        Assert.Equal(Rest, rig.Position);
    }

    /// <summary>
    /// NaN is tried for both arguments because every ordering comparison with it is false, so a
    /// test such as "less than zero" does not catch it.
    /// </summary>
    [Theory]
    [InlineData(-0.1f, 0.5f)]
    [InlineData(float.NaN, 0.5f)]
    [InlineData(float.PositiveInfinity, 0.5f)]
    [InlineData(0.3f, 0f)]
    [InlineData(0.3f, float.NaN)]
    public void A_shake_needs_a_finite_strength_and_a_positive_duration(float metres, float seconds)
    {
        using var rig = new Rig();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => rig.Shake.Shake(metres, seconds));
        Assert.Contains("camera shake", e.Message);
    }
}
