using System.Numerics;
using Pathfire.Engine.Drawing;
using Pathfire.Engine.Navigation;
using Pathfire.Engine.Physics;
using Pathfire.Engine.Scenes;
using Pathfire.Testing;

namespace Pathfire.Game.Tests;

/// <summary>
/// The rules of level design that a moved object breaks without any test of play noticing: what the fight stands on,
/// and barrels placed where shooting them pays.
/// </summary>
public class LevelDesignTests
{

    /// <summary>How far below its foot the surface a thing stands on may be, in metres.</summary>
    const float StandingTolerance = 0.1f;

    static readonly LayerMask Standable = LayerMask.Of(Layers.Ground, Layers.Prop, Layers.Wall);
    static readonly LayerMask Sight = LayerMask.Of(Layers.Ground, Layers.Wall);

    static TestGame Load(int buildIndex, bool run = true)
    {
        var game = new TestGame(ShippedContent.Folder, GameContent.Types());
        game.Host.BootInto(buildIndex);
        if (run) game.Runner.Step();
        return game;
    }

    /// <summary>Every enemy, barrel and crate of the level, with the collider that gives its footprint.</summary>
    static List<(SceneObject Thing, Collider Body)> FightingObjects(TestGame game)
    {
        var things = new List<(SceneObject, Collider)>();
        foreach (var obj in game.Host.Scenes.Active.Objects)
        {
            bool fights = obj.GetComponent<Enemy>() != null || obj.GetComponent<Barrel>() != null || (obj.Layer == Layers.Prop && obj.GetComponent<RigidBody>() != null);
            if (fights && obj.GetComponent<Collider>() is { } body) things.Add((obj, body));
        }
        return things;
    }

    [Theory]
    [MemberData(nameof(ShippedContent.Levels), MemberType = typeof(ShippedContent))]
    public void Every_enemy_barrel_and_crate_stands_on_something_and_clear_of_walls(int buildIndex)
    {
        using var game = Load(buildIndex);
        var physics = game.Host.Scenes.Active.Physics;
        var walls = new List<Collider>();
        var problems = new List<string>();
        foreach (var (thing, body) in FightingObjects(game))
        {
            var bounds = body.WorldBounds;
            var centre = bounds.Center;
            float foot = bounds.Min.Y;
            if (!physics.Raycast(centre, -Vector3.UnitY, bounds.Extents.Y + 1f, Standable, out var below, body) || below.Point.Y < foot - StandingTolerance)
                problems.Add($"{thing.Name} at {thing.Placement.Position} floats over nothing it could stand on");

            // A sphere inside the body from a little above its foot: a wall there stands through it.
            float radius = MathF.Min(bounds.Extents.X, bounds.Extents.Z) * 0.8f;
            walls.Clear();
            if (physics.OverlapSphere(new Vector3(centre.X, foot + radius + 0.15f, centre.Z), radius, LayerMask.Of(Layers.Wall), walls) > 0)
                problems.Add($"{thing.Name} at {thing.Placement.Position} stands in {walls[0].Object.Name}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>A walker placed off the mesh (too near a wall or a barrel, or over a drop) jumps onto it when the level starts.</summary>
    [Theory]
    [MemberData(nameof(ShippedContent.Levels), MemberType = typeof(ShippedContent))]
    public void Every_walker_starts_on_the_navigation_mesh(int buildIndex)
    {
        using var game = Load(buildIndex, run: false);
        var problems = new List<string>();
        foreach (var obj in game.Host.Scenes.Active.Objects)
        {
            if (obj.GetComponent<NavAgent>() == null) continue;
            var mesh = game.Host.Scenes.Active.Navigation!;
            if (!mesh.TryGetNearestPoint(obj.Placement.Position, 0.05f, out _)) problems.Add($"{obj.Name} at {obj.Placement.Position} stands off the navigation mesh");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>A ramp is a tilted box of ground; its ends are found from its top face and looked past by a metre.</summary>
    [Theory]
    [MemberData(nameof(ShippedContent.Levels), MemberType = typeof(ShippedContent))]
    public void Every_ramp_joins_the_ground_at_its_foot_to_the_deck_at_its_top_for_the_walkers(int buildIndex)
    {
        using var game = Load(buildIndex, run: false);
        var scene = game.Host.Scenes.Active;
        if (scene.Navigation is not { } navigation) return;
        var corners = new List<Vector3>();
        var problems = new List<string>();
        foreach (var obj in scene.Objects)
        {
            if (obj.Layer != Layers.Ground || obj.GetComponent<BoxCollider>() is not { } box || MathF.Abs(obj.Placement.Up.Y) > 0.999f) continue;
            var toWorld = obj.Placement.LocalToWorld;
            var a = Vector3.Transform(box.center + new Vector3(0f, box.size.Y / 2, -box.size.Z / 2), toWorld);
            var b = Vector3.Transform(box.center + new Vector3(0f, box.size.Y / 2, box.size.Z / 2), toWorld);
            var (foot, top) = a.Y < b.Y ? (a, b) : (b, a);
            var along = Vector3.Normalize((top - foot) with { Y = 0f });
            var status = navigation.FindPath(foot - along, top + along, corners);
            if (status != NavPathStatus.Complete) problems.Add($"{obj.Name}: no way for walkers from below its foot {foot} to beyond its top {top} ({status})");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(ShippedContent.Levels), MemberType = typeof(ShippedContent))]
    public void Every_barrel_has_enemies_within_its_blast_and_is_seen_from_the_planned_route(int buildIndex)
    {
        using var game = Load(buildIndex);
        var settings = LevelManager.Instance.Settings;
        var physics = game.Host.Scenes.Active.Physics;
        var route = RoutePlayer.ForActiveLevel(game.Host)?.Route ?? throw new InvalidOperationException($"level {buildIndex} has no route to plan");
        var enemies = new List<Collider>();
        var problems = new List<string>();
        foreach (var obj in game.Host.Scenes.Active.Objects)
        {
            if (obj.GetComponent<Barrel>() == null) continue;
            var barrel = obj.Placement.Position;
            enemies.Clear();
            physics.OverlapSphere(barrel, settings.barrelExplosionRadius, LayerMask.Of(Layers.Enemy), enemies);
            if (enemies.Count < 2) problems.Add($"{obj.Name} at {barrel} has {enemies.Count} enemies within its blast of {settings.barrelExplosionRadius} m");
            if (!route.Any(point => IsInSight(physics, point + Vector3.UnitY * settings.playerOnSecondStageHeight, barrel)))
                problems.Add($"{obj.Name} at {barrel} is hidden from every point of the route");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    static bool IsInSight(ScenePhysics physics, Vector3 eye, Vector3 target)
    {
        var toTarget = target - eye;
        float distance = toTarget.Length();
        return !physics.Raycast(eye, toTarget / distance, distance, Sight, out _);
    }

    /// <summary>The overlay's own hint is for no level in particular: every level says something about itself.</summary>
    [Theory]
    [MemberData(nameof(ShippedContent.Levels), MemberType = typeof(ShippedContent))]
    public void Every_level_gives_a_hint_of_its_own(int buildIndex)
    {
        using var game = Load(buildIndex, run: false);
        var overlay = game.Host.Scenes.Active.Objects.First(o => o.Parent == null && o.GetComponent<CanvasController>() != null);
        var plain = game.Host.Spawn(game.Host.Content.LoadTemplate("Prefabs/LevelOverlay"));
        static string DetailOf(SceneObject root) => root.Find("In Game/Hint/Detail")!.GetComponent<Engine.Overlay.Label>()!.text;

        string hint = DetailOf(overlay);

        Assert.NotEqual("", hint);
        Assert.NotEqual(DetailOf(plain), hint);
    }

    /// <summary>The least width in pixels, at 540 × 960, of the ring that marks an enemy in the overview.</summary>
    const float ReadableRingPixels = 10f;

    /// <summary>Every living enemy wears its red ground ring (1.6 m across), and the overview shows it large enough to find at a glance.</summary>
    [Theory]
    [MemberData(nameof(ShippedContent.Levels), MemberType = typeof(ShippedContent))]
    public void Every_enemy_is_marked_by_a_ring_readable_in_the_overview(int buildIndex)
    {
        using var game = Load(buildIndex);
        var camera = game.Host.MainCamera!;
        var enemies = game.Host.Scenes.Active.Objects.Where(o => o.GetComponent<Enemy>() != null).ToList();
        Assert.NotEmpty(enemies);
        foreach (var enemy in enemies)
        {
            var ring = enemy.Find("Model/Ring");
            Assert.True(ring is { ActiveInHierarchy: true } && ring.GetComponent<Engine.Drawing.MeshRenderer>() != null, $"{enemy.Name} has no ring on its living model");
            var centre = ring!.Placement.Position;
            var left = camera.WorldToScreenPoint(centre - camera.Placement.Right * 0.8f);
            var right = camera.WorldToScreenPoint(centre + camera.Placement.Right * 0.8f);
            float width = Vector2.Distance(new Vector2(left.X, left.Y), new Vector2(right.X, right.Y));
            Assert.True(width >= ReadableRingPixels, $"{enemy.Name}'s ring is {width:0.0} px across in the overview, under {ReadableRingPixels} px");
        }
    }
}
