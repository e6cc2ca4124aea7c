using System.Numerics;
using Pathfire.Engine.Drawing;
using Pathfire.Testing;

namespace Pathfire.Game.Tests;

/// <summary>Strokes drawn in the shipped levels at the speeds a player draws them, from a slow trace to a flick.</summary>
public class StrokeSpeedTests
{
    const int Level1 = 1;
    const int Level2 = 2;

    static TestGame Level(int buildIndex)
    {
        var game = new TestGame(ShippedContent.Folder, GameContent.Types());
        game.Host.BootInto(buildIndex);
        game.Runner.Step();
        return game;
    }

    static Vector2 Screen(TestGame game, Vector3 world)
    {
        var s = game.Host.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Presses at the first point and moves along the polyline at an even pace, one pointer sample per frame, then lets go.</summary>
    static void Swipe(TestGame game, IReadOnlyList<Vector2> way, int frames)
    {
        var lengths = new float[way.Count];
        for (int i = 1; i < way.Count; i++) lengths[i] = lengths[i - 1] + Vector2.Distance(way[i - 1], way[i]);
        game.Runner.Press(way[0]);
        game.Runner.Step();
        int segment = 1;
        for (int frame = 1; frame <= frames; frame++)
        {
            float along = lengths[^1] * frame / frames;
            while (segment < way.Count - 1 && lengths[segment] < along) segment++;
            float t = (along - lengths[segment - 1]) / MathF.Max(1e-6f, lengths[segment] - lengths[segment - 1]);
            game.Runner.Move(Vector2.Lerp(way[segment - 1], way[segment], Math.Clamp(t, 0f, 1f)));
            game.Runner.Step();
        }
        game.Runner.Release();
        game.Runner.Step();
    }

    static float DistanceToPolyline(Vector3 point, IReadOnlyList<Vector3> line)
    {
        float best = float.MaxValue;
        for (int i = 1; i < line.Count; i++)
        {
            var a = line[i - 1] with { Y = 0f };
            var ab = (line[i] with { Y = 0f }) - a;
            float t = Math.Clamp(Vector3.Dot((point with { Y = 0f }) - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
            best = MathF.Min(best, Vector3.Distance(point with { Y = 0f }, a + t * ab));
        }
        return best;
    }

    /// <summary>Frames at 60 per second: 0.2 s is a flick of about 80 px a frame, 2 s a slow trace.</summary>
    [Theory]
    [InlineData(12)]
    [InlineData(30)]
    [InlineData(120)]
    public void The_route_round_the_hedge_is_accepted_at_every_speed_and_follows_the_stroke(int frames)
    {
        using var game = Level(Level1);
        var pathCam = game.Host.FindComponent<PathCam>()!;
        var route = RoutePlanner.FindRoute(game.Host.Scenes.Active, game.Host.MainCamera!, pathCam.MaskForPath, 2f)!;

        Swipe(game, [.. route.Select(p => Screen(game, p))], frames);

        Assert.True(pathCam.IsPathAccepted, $"a stroke over {frames} frames was not accepted");
        // Only ground takes points: the stretches over the markers' pads (as wide as their discs) give none.
        var pads = game.Host.Scenes.Active.Objects.Where(o => o.Name is "Start Marker" or "Finish Marker")
            .Select(o => (Centre: o.Placement.Position, HalfWidth: o.GetComponent<Engine.Physics.BoxCollider>()!.size.X / 2f)).ToArray();
        float length = 0f;
        for (int i = 1; i < route.Count; i++)
        {
            var middle = (route[i - 1] + route[i]) / 2f;
            if (!pads.Any(p => MathF.Abs(middle.X - p.Centre.X) < p.HalfWidth && MathF.Abs(middle.Z - p.Centre.Z) < p.HalfWidth))
                length += Vector3.Distance(route[i - 1], route[i]);
        }
        // One point about every 0.75 m of ground whatever the speed, before the long stroke is thinned.
        Assert.InRange(game.Host.FindComponent<Engine.Splines.Spline>()!.Points.Length, (int)(length / 0.8f * 0.5f), (int)(length / 0.7f));
        foreach (var point in pathCam.Points) Assert.InRange(DistanceToPolyline(point, route), 0f, 0.3f);
    }

    static readonly Vector3 SouthOfWall = new(-5.1f, 0f, -15.2f);
    static readonly Vector3 NorthOfWall = new(-5.1f, 0f, -12.8f);

    /// <summary>Level 2's south-west wall (z −14.4 to −13.6) wipes the route: a stroke that steps over it in one frame is wiped.</summary>
    [Fact]
    public void A_stroke_that_crosses_a_wall_in_one_frame_is_wiped()
    {
        using var game = Level(Level2);
        var pathCam = game.Host.FindComponent<PathCam>()!;
        var start = game.Host.Scenes.Active.Objects.First(o => o.Name == "Start Marker").Placement.Position;
        game.Runner.Press(Screen(game, start));
        game.Runner.Step();
        Swipe(game, [Screen(game, start), Screen(game, SouthOfWall)], 30);
        game.Runner.Press(Screen(game, SouthOfWall));
        game.Runner.Step();
        Assert.True(pathCam.IsStartPointHit);

        game.Runner.Move(Screen(game, NorthOfWall));
        game.Runner.Step();

        Assert.False(pathCam.IsStartPointHit);
        Assert.Empty(pathCam.Points);
    }

    [Fact]
    public void Lifting_the_finger_and_pressing_again_beyond_a_wall_wipes_the_stroke()
    {
        using var game = Level(Level2);
        var pathCam = game.Host.FindComponent<PathCam>()!;
        var start = game.Host.Scenes.Active.Objects.First(o => o.Name == "Start Marker").Placement.Position;
        Swipe(game, [Screen(game, start), Screen(game, SouthOfWall)], 30);
        Assert.True(pathCam.IsStartPointHit);

        game.Runner.Press(Screen(game, NorthOfWall));
        game.Runner.Step();

        Assert.False(pathCam.IsStartPointHit);
        Assert.Empty(pathCam.Points);
    }
}
