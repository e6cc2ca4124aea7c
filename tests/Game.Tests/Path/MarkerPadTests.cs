/*
 * Checks, in shipped levels, that a start marker can be pressed out near the rim of its drawn disc
 * and that its collider keeps its size once a route is taken. Each test boots its own game and
 * steps the frames by hand. One presses a single point, the other lets an autoplayer draw the
 * route.
 */
using System.Numerics;
using Pathfire.Engine.Drawing;
using Pathfire.Testing;

namespace Pathfire.Game.Tests;

/// <summary>The markers take a press anywhere on the disc the player sees from the overview, which is far wider than 3 m.</summary>
public class MarkerPadTests
{
    static Vector2 Screen(TestGame game, Vector3 world)
    {
        var s = game.Host.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// The width is the disc's world scale at this moment, so read it only after the game has
    /// stepped.
    /// </summary>
    static (Vector3 Centre, float DiscWidth) Marker(TestGame game, string name)
    {
        var marker = game.Host.Scenes.Active.Objects.First(o => o.Name == name);
        return (marker.Placement.Position, marker.GetComponentInChildren<ScaleWithDistanceToCamera>()!.Placement.LossyScale.X);
    }

    // Level 2 is near (a disc about 5 m across), level 20 far (about 7.5 m); both at the reference size.
    [Theory]
    [InlineData(2)]
    [InlineData(20)]
    public void A_press_on_the_start_discs_rim_starts_the_stroke(int buildIndex)
    {
        using var game = new TestGame(ShippedContent.Folder, GameContent.Types());
        game.Host.BootInto(buildIndex);
        game.Runner.Step();
        game.Runner.Step();
        var (centre, width) = Marker(game, "Start Marker");
        Assert.True(width > 4.5f, $"the disc is drawn {width:0.0} m across");

        // The rim lies at 0.5 of the width, so 0.42 is just inside it. With a disc over 4.5 m wide
        // the press lands more than 1.89 m from the centre, outside the 1.5 m half-width of a 3 m
        // pad.
        game.Runner.Press(Screen(game, centre + new Vector3(0.42f * width, 0.2f, 0f)));
        game.Runner.Step();

        Assert.True(game.Host.FindComponent<PathCam>()!.IsStartPointHit);
    }

    [Fact]
    public void Once_the_route_is_taken_the_pads_stop_following_the_discs()
    {
        using var game = new TestGame(ShippedContent.Folder, GameContent.Types());
        game.Host.BootInto(1);
        var autoplayer = new Autoplayer(game.Host, pressesButtons: false);
        var pathCam = game.Host.FindComponent<PathCam>()!;
        // The loop stops at the first accepted frame, so the pad is measured right then. If 600
        // frames run out, the check on IsPathAccepted fails.
        for (int frame = 0; frame < 600 && !pathCam.IsPathAccepted; frame++)
        {
            autoplayer.BeforeFrame();
            game.Runner.Step();
        }
        var pad = game.Host.Scenes.Active.Objects.First(o => o.Name == "Start Marker").GetComponent<Pathfire.Engine.Physics.BoxCollider>()!;
        var widthAtAcceptance = pad.size.X;
        for (int frame = 0; frame < 120; frame++) game.Runner.Step();

        Assert.True(pathCam.IsPathAccepted);
        Assert.True(widthAtAcceptance > 3f);
        Assert.Equal(widthAtAcceptance, pad.size.X);
    }
}
