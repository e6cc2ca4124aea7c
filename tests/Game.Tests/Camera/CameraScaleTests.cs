/*
 * Checks where CameraScale puts a tilted perspective camera so that a box-shaped play area fits
 * the screen. Each test writes a small level with Content, boots it with Start, which also runs
 * one frame, and then reads the camera's placement. The resize tests change the size of
 * Host.Display and step again, since the new size takes effect in a frame. Distance turns a
 * placement into one number to hold against the fit formula. Content is declared before the game
 * that uses it, so the game is disposed first.
 */
using System.Numerics;
using Pathfire.Engine.Drawing;
using Pathfire.Engine.Spatial;
using Pathfire.Testing;

namespace Pathfire.Game.Tests.Camera;

public class CameraScaleTests
{
    /// <summary>
    /// Must equal the position of "Play Area" in the scene text, because Distance and the corner
    /// checks measure from here.
    /// </summary>
    static readonly Vector3 AreaCentre = new(3f, 1f, 5f);
    /// <summary>
    /// Must equal the rotation of "Camera" in the scene text; it is the expected value when a test
    /// checks that fitting leaves the rotation alone.
    /// </summary>
    static readonly Quaternion Tilt = Rotations.Euler(60f, 10f, 0f);

    /// <summary>A camera tilted by (60, 10, 0) fitting a play area (a box collider on layer 19) centred at (3, 1, 5).</summary>
    static TempContent Content(Vector3 areaSize, float scaleFactor = 2.6f, string resolution = "[540, 960]") =>
        new TempContent()
            .With("Settings/Test.json", GameTestKit.Settings)
            .WithScenes(FormattableString.Invariant($$"""
            { "objects": [
              { "name": "Manager", "components": [ { "type": "LevelManager", "Settings": "Settings/Test" }, { "type": "EnemyMaterials" } ] },
              { "name": "Camera", "tag": "MainCamera", "position": [0, 50, 0], "rotation": [60, 10, 0], "components": [
                  { "type": "Camera", "fieldOfView": 60 },
                  { "type": "CameraScale", "scaleFactor": {{scaleFactor}}, "resolutionToMatch": {{resolution}} } ] },
              { "name": "Play Area", "tag": "ScalePlane", "layer": 19, "position": [3, 1, 5], "components": [
                  { "type": "BoxCollider", "size": [{{areaSize.X}}, {{areaSize.Y}}, {{areaSize.Z}}] } ] }
            ] }
            """));

    static TestGame Start(TempContent content, int width = 540, int height = 960)
    {
        // The screen size goes into the settings before the level boots, so the first frame
        // already sees it and no resize takes place.
        var game = GameTestKit.Start(content, 0, s => s with { ScreenWidth = width, ScreenHeight = height });
        game.Runner.Step();
        return game;
    }

    static Engine.Scenes.Placement CameraPlacement(TestGame game) => game.Object("Camera").Placement;

    static CameraScale Fit(TestGame game) => game.Object("Camera").GetComponent<CameraScale>()!;

    /// <summary>How far behind the area's centre the camera stands, along its line of sight.</summary>
    static float Distance(TestGame game)
    {
        var placement = CameraPlacement(game);
        var back = AreaCentre - placement.Position;
        // With a forward vector of length 1, the length of the cross product is the sideways
        // offset of the centre from the line of sight. The dot product below ignores such an
        // offset, so it has to be ruled out first.
        Assert.True(Vector3.Cross(back, placement.Forward).Length() < 1e-3f, "the camera should look at the area's centre");
        return Vector3.Dot(back, placement.Forward);
    }

    /// <summary>
    /// The 20 lies on X, then Y, then Z, so a fit that read one fixed axis would fail two of the
    /// three cases.
    /// </summary>
    public static TheoryData<Vector3> LargestSideOfTwenty => new() { new(20f, 4f, 10f), new(6f, 20f, 10f), new(8f, 2f, 20f) };

    /// <summary>
    /// L = 20 m at 60°: D = 20 / (2.6 · tan 30°) + 10 ≈ 23.3235 m, whichever axis the largest side lies along; on a
    /// landscape screen, where the fit leaves every corner of these areas on screen.
    /// </summary>
    [Theory]
    [MemberData(nameof(LargestSideOfTwenty))]
    public void The_camera_backs_away_from_the_centre_by_the_fit_of_the_largest_side(Vector3 areaSize)
    {
        using var content = Content(areaSize);
        using var game = Start(content, 1800, 1200);

        Assert.Equal(23.3235, Distance(game), 1e-3);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // this bound lets through a difference of about half a degree.
        Assert.True(Quaternion.Dot(Tilt, CameraPlacement(game).Rotation) > 0.99999f, "the designer's rotation stays");
    }

    [Fact]
    public void Doubling_the_scale_factor_halves_the_first_term_and_keeps_the_half_size()
    {
        using var content = Content(new Vector3(20f, 1f, 12f), scaleFactor: 2.6f);
        using var doubled = Content(new Vector3(20f, 1f, 12f), scaleFactor: 5.2f);
        using var game = Start(content, 1800, 1200);
        // Takes off half the largest side, 20 / 2 = 10, and leaves the term that depends on the
        // scale factor: about 13.32 for 2.6, which should become about 6.66 for 5.2.
        float first = Distance(game) - 10f;
        using var closer = Start(doubled, 1800, 1200);

        Assert.Equal(first / 2f, Distance(closer) - 10f, 3);
    }

    /// <summary>Only a reference of length exactly 0 stands for the default.</summary>
    [Theory]
    [InlineData("[0, 0]", 1800f, 1200f)]
    [InlineData("[0, 1]", 0f, 1f)]
    [InlineData("[540, 960]", 540f, 960f)]
    public void A_zero_reference_resolution_becomes_1800_by_1200(string resolution, float width, float height)
    {
        using var content = Content(new Vector3(20f, 1f, 20f), resolution: resolution);
        using var game = Start(content);

        // The reference [0, 1] has a zero width but a length of 1, so it is kept as given; a test
        // for zero on either axis would wrongly replace it.
        Assert.Equal(new Vector2(width, height), Fit(game).ResolutionToMatch);
    }

    /// <summary>Taller, shorter, narrower at the same height and landscape.</summary>
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(540, 700)]
    [InlineData(400, 960)]
    [InlineData(1280, 720)]
    public void After_a_resize_while_drawing_the_whole_play_area_is_on_screen_and_no_farther_than_needed(int width, int height)
    {
        var area = new Vector3(20f, 1f, 12f);
        using var content = Content(area);
        using var game = Start(content);

        // The level has already been fitted to 540 by 960 here, so the step below has to fit it a
        // second time.
        game.Host.Display.Width = width;
        game.Host.Display.Height = height;
        game.Runner.Step();

        var camera = game.Host.MainCamera!;
        // Smallest distance in pixels from a projected corner to a screen edge, over the eight
        // corners.
        float nearestEdge = float.MaxValue;
        for (int i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i choose the side on X, Y and Z. For i = 5 the signs are +, -, +,
            // which gives (3 + 10, 1 - 0.5, 5 + 6) = (13, 0.5, 11).
            var corner = AreaCentre + new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f) * area;
            var screen = camera.WorldToScreenPoint(corner);
            // Z must be positive because a point behind the camera can also project to coordinates
            // inside the screen. Half a pixel of slack absorbs rounding.
            Assert.True(screen.Z > 0f && screen.X >= -0.5f && screen.Y >= -0.5f && screen.X <= width + 0.5f && screen.Y <= height + 0.5f, $"corner {corner} is off screen at {screen}");
            nearestEdge = MathF.Min(nearestEdge, MathF.Min(MathF.Min(screen.X, width - screen.X), MathF.Min(screen.Y, height - screen.Y)));
        }
        // The distance that the largest side of 20 m asks for at 60 degrees, which is the lower
        // bound whatever the screen's shape.
        float fit = CameraScale.FitDistance(20f, 60f, Fit(game).ScaleFactor, 1f);
        Assert.True(Distance(game) >= fit - 1e-3f, "the camera stands at least as far back as the fit");
        // Either the fit alone was enough, or a corner lies within one pixel of an edge. A camera
        // farther back than the fit with room left on all sides fails here.
        Assert.True(MathF.Abs(Distance(game) - fit) < 1e-3f || nearestEdge < 1f, "backed away farther only until a corner meets the edge of the screen");
    }

    /// <summary>
    /// Includes 540 by 960, the size Start uses by default, where the "resize" changes nothing and
    /// the view must still match.
    /// </summary>
    public static TheoryData<int, int> Sizes => new() { { 540, 960 }, { 518, 921 }, { 720, 1280 }, { 540, 700 }, { 400, 960 }, { 1280, 720 } };

    /// <summary>The view a fresh start gives at that size: where the camera stands.</summary>
    static Vector3 StartPlacementAt(int width, int height)
    {
        // Uses a level and game of its own, disposed on return; the position is a value, so it
        // outlives them.
        using var content = Content(new Vector3(20f, 1f, 12f));
        using var game = Start(content, width, height);
        return CameraPlacement(game).Position;
    }

    /// <summary>A level started at any size frames the play area as a resize to that size does: the whole area on screen, no farther back than needed.</summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_level_started_at_any_size_gets_the_view_a_resize_to_that_size_gives(int width, int height)
    {
        using var content = Content(new Vector3(20f, 1f, 12f));
        using var resized = Start(content);
        resized.Host.Display.Width = width;
        resized.Host.Display.Height = height;
        resized.Runner.Step();

        Assert.True(Vector3.Distance(StartPlacementAt(width, height), CameraPlacement(resized).Position) < 1e-3f);
        // The fit must not write its result back into the scale factor, or each resize would build
        // on the one before.
        Assert.Equal(2.6f, Fit(resized).ScaleFactor);
    }

    /// <summary>Back and forth between two sizes, as a player dragging the window's edge: each return gives the first view again.</summary>
    [Theory]
    [InlineData(518, 921, 518, 700)]
    [InlineData(540, 1280, 540, 800)]
    [InlineData(540, 960, 400, 960)]
    public void Resizing_back_and_forth_ten_times_always_returns_to_the_same_view(int width, int height, int otherWidth, int otherHeight)
    {
        using var content = Content(new Vector3(20f, 1f, 12f));
        using var game = Start(content, width, height);
        // Both reference positions are taken once, before the loop, so a small drift in each round
        // adds up against them instead of being forgiven.
        var first = CameraPlacement(game).Position;
        var other = StartPlacementAt(otherWidth, otherHeight);

        for (int round = 0; round < 10; round++)
        {
            game.Host.Display.Width = otherWidth;
            game.Host.Display.Height = otherHeight;
            // Two frames for each size, so the view must also hold in the frame after the one that
            // reacts to the change.
            game.Runner.Step(2);
            Assert.True(Vector3.Distance(other, CameraPlacement(game).Position) < 1e-3f, $"round {round}: {CameraPlacement(game).Position} at {otherWidth}x{otherHeight}, a fresh start gives {other}");
            game.Host.Display.Width = width;
            game.Host.Display.Height = height;
            game.Runner.Step(2);
            Assert.True(Vector3.Distance(first, CameraPlacement(game).Position) < 1e-3f, $"round {round}: {CameraPlacement(game).Position} at {width}x{height}, first {first}");
        }
    }

    [Fact]
    public void Once_the_route_is_accepted_a_new_screen_height_moves_nothing()
    {
        using var content = Content(new Vector3(20f, 1f, 12f));
        using var game = Start(content);
        var placed = CameraPlacement(game).Position;

        // The stage changes before the next frame runs, so the frame that first sees the new
        // height already belongs to the accepted route.
        LevelManager.Instance.LevelStage = eLevelStage.cameraMovesToPlayer;
        game.Host.Display.Height = 1280;
        game.Runner.Step();

        Assert.Equal(2.6f, Fit(game).ScaleFactor);
        // Compared without a tolerance: even a refit that lands a hair away from the old position
        // fails.
        Assert.Equal(placed, CameraPlacement(game).Position);
    }
}
