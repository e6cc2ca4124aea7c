using System.Numerics;
using Pathfire.Engine.Drawing;
using Pathfire.Testing;

namespace Pathfire.Game.Tests;

/// <summary>
/// A flat field seen straight down from 60 m: ground (layer 8, top at y = 0), start and finish markers (layers 11
/// and 9, 1.6 m along x and 1 m along z, top at y = 0.2), a wipe zone (layer 10) at x = 12 and a crate on layer 19,
/// which the touch mask lets through but which has no role. Path height 1.5 m.
/// </summary>
/// <remarks>
/// The drawing samples the pointer's way every quarter metre, so a stroke whose touches lie <see cref="Pace"/> apart
/// (more than the 0.71 m step, less than the 1.06 m at which a sample in between would pass it) adds exactly one
/// point per touch: the ways below are laid out that way, from the start marker to a finish placed after them.
/// </remarks>
static class DrawingScene
{
    public const float GroundTop = 0f;
    public const float MarkerTop = 0.2f;
    public const float PathHeight = 1.5f;
    public static readonly Vector3 WipeCentre = new(12f, 0.2f, 0f);
    public static readonly Vector3 CrateTop = new(-12f, 2f, 0f);

    /// <param name="extraObjects">Scene objects added to the field, as JSON text with a trailing comma.</param>
    /// <summary>Metres between the touches of the ways below, and from the markers to their ends.</summary>
    public const float Pace = 0.8f;
    const float MarkerGap = 0.85f;
    static readonly Vector3 DefaultStartTop = new(-14f, MarkerTop, -20f);

    /// <summary>The field with the finish marker placed just after the last point of <paramref name="way"/>, drawn from the default start.</summary>
    public static TempContent ContentFor(IReadOnlyList<Vector3> way, string extraObjects = "")
    {
        var before = way.Count > 1 ? way[^2] : DefaultStartTop;
        var along = Vector3.Normalize((way[^1] - before) with { Y = 0f });
        var finish = way[^1] + along * MarkerGap;
        return Content(finishX: finish.X, finishZ: finish.Z, extraObjects: extraObjects);
    }

    public static TempContent Content(float startX = -14f, float startZ = -20f, float finishX = 14f, float finishZ = 20f, string extraObjects = "") =>
        new TempContent()
            .With("Settings/Test.json", GameTestKit.Settings)
            .With("physics.json", PhysicsLayers)
            .WithScenes($$"""
            { "objects": [
              { "name": "Manager", "components": [ { "type": "LevelManager", "Settings": "Settings/Test" }, { "type": "EnemyMaterials" } ] },
              { "name": "Camera", "tag": "MainCamera", "position": [0, 60, 0], "rotation": [90, 0, 0], "components": [ { "type": "Camera", "fieldOfView": 60 } ] },
              { "name": "Hero", "tag": "Player", "layer": 13, "components": [ { "type": "SplineFollower" }, { "type": "Player" } ] },
              { "name": "Muzzle", "tag": "Respawn" },
              { "name": "Path", "tag": "MainPath", "components": [ { "type": "Spline" } ] },
              { "name": "Route Drawing", "tag": "MainLineRenderer", "components": [
                  { "type": "PathCam", "maskForPath": [8, 9, 10, 11, 19] }, { "type": "LineRenderer" } ] },
              {{extraObjects}}
              { "name": "Ground", "layer": 8, "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [40, 1, 80] } ] },
              { "name": "Start", "layer": 11, "position": [{{startX}}, 0.1, {{startZ}}], "components": [ { "type": "BoxCollider", "size": [1.6, 0.2, 1] } ] },
              { "name": "Finish", "layer": 9, "position": [{{finishX}}, 0.1, {{finishZ}}], "components": [ { "type": "BoxCollider", "size": [1.6, 0.2, 1] } ] },
              { "name": "Wipe", "layer": 10, "position": [12, 0.1, 0], "components": [ { "type": "BoxCollider", "size": [4, 0.2, 4] } ] },
              { "name": "Crate", "layer": 19, "position": [-12, 1, 0], "components": [ { "type": "BoxCollider", "size": [2, 2, 2] } ] }
            ] }
            """);

    /// <summary>The shipped layer roles, so that the hero does not collide with the ground it floats over.</summary>
    const string PhysicsLayers = """
    { "names": { "0": "Default", "8": "Ground", "9": "Finish", "10": "Wipe", "11": "Start", "13": "Player", "19": "Decoration" },
      "noCollision": [ ["Finish", "all"], ["Wipe", "all"], ["Start", "all"], ["Decoration", "all"], ["Player", "Ground"] ] }
    """;

    public static TestGame Start(TempContent content)
    {
        var game = GameTestKit.Start(content, 0);
        game.Runner.Step();
        return game;
    }

    public static PathCam PathCam(this TestGame game) => game.Object("Route Drawing").GetComponent<PathCam>()!;
    public static LineRenderer Line(this TestGame game) => game.Object("Route Drawing").GetComponent<LineRenderer>()!;
    public static Engine.Splines.Spline Spline(this TestGame game) => game.Object("Path").GetComponent<Engine.Splines.Spline>()!;

    public static Vector3 StartTop(this TestGame game) => game.Object("Start").Placement.Position with { Y = MarkerTop };
    public static Vector3 FinishTop(this TestGame game) => game.Object("Finish").Placement.Position with { Y = MarkerTop };

    /// <summary>Where a world point appears on screen.</summary>
    public static Vector2 Screen(this TestGame game, Vector3 world)
    {
        var s = game.Host.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Touches each surface point for one frame in turn, as one stroke, then lifts the finger.</summary>
    public static void Stroke(this TestGame game, IEnumerable<Vector3> surfacePoints)
    {
        bool first = true;
        foreach (var point in surfacePoints)
        {
            if (first) game.Runner.Press(game.Screen(point));
            else game.Runner.Move(game.Screen(point));
            first = false;
            game.Runner.Step();
        }
        game.Runner.Release();
        game.Runner.Step();
    }

    /// <summary>
    /// <paramref name="count"/> ground points <see cref="Pace"/> apart, in rows of 20 running back and forth from just
    /// east of the default start marker.
    /// </summary>
    public static List<Vector3> Serpentine(int count)
    {
        var points = new List<Vector3>(count);
        for (int i = 0; i < count; i++)
        {
            int row = i / 20, column = i % 20;
            if (row % 2 == 1) column = 19 - column;
            points.Add(new Vector3(DefaultStartTop.X + MarkerGap + column * Pace, GroundTop, DefaultStartTop.Z + row * Pace));
        }
        return points;
    }

    /// <summary><paramref name="count"/> ground points <see cref="Pace"/> apart, running north from just north of the default start marker.</summary>
    public static List<Vector3> StraightNorth(int count) =>
        [.. Enumerable.Range(0, count).Select(i => new Vector3(DefaultStartTop.X, GroundTop, DefaultStartTop.Z + MarkerGap + i * Pace))];

    /// <summary>A stroke from the start marker over <paramref name="groundPoints"/> to the finish marker.</summary>
    public static List<Vector3> FromStartToFinish(this TestGame game, IEnumerable<Vector3> groundPoints) =>
        [game.StartTop(), .. groundPoints, game.FinishTop()];

    public static Vector3 Raised(Vector3 surfacePoint) => surfacePoint + new Vector3(0f, PathHeight, 0f);
}
