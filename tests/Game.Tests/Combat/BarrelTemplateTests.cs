/*
 * Boots a small level from copies of the shipped barrel, crate and explosion files and follows one
 * blast from touch to clean-up. Level writes the files and the scene into temporary content, and
 * the test disposes both that content and the game. The order of the test matters: resting
 * positions are read before the bullet is switched on, and the explosion is looked up while it
 * still exists, so the same reference can later be asked whether it was destroyed.
 */
using System.Numerics;
using Pathfire.Engine.Drawing;
using Pathfire.Testing;

namespace Pathfire.Game.Tests.Combat;

/// <summary>The barrel, crate and explosion templates that ship with the game, in a small level of their own.</summary>
public class BarrelTemplateTests
{
    /// <summary>
    /// Paths relative to the shipped content folder. Only these are copied, so a file that one of
    /// the templates newly refers to has to be added here too.
    /// </summary>
    static readonly string[] ShippedFiles =
    [
        "physics.json", "Prefabs/Barrel.json", "Prefabs/Crate.json", "Prefabs/Explosion.json",
        "Models/BarrelBody.json", "Models/BarrelBands.json", "Models/BarrelHazard.json", "Models/CrateBoards.json", "Models/CrateFrame.json",
    ];

    /// <summary>
    /// The bullet starts inactive 0.3 m from the barrel's centre, so the contact begins when the
    /// test switches it on. The crate stands 2 m along +x, which makes +x the direction of its
    /// throw.
    /// </summary>
    static TempContent Level()
    {
        string shipped = ShippedContent.Folder;
        var content = new TempContent().With("Settings/Test.json", GameTestKit.Settings);
        foreach (var file in ShippedFiles) content.With(file, File.ReadAllText(Path.Combine(shipped, file)));
        return content.WithScenes("""
            { "objects": [
                { "name": "Manager", "components": [ { "type": "LevelManager", "Settings": "Settings/Test" }, { "type": "EnemyMaterials" } ] },
                { "name": "Camera", "tag": "MainCamera", "position": [0, 1.6, -8], "components": [ { "type": "Camera" } ] },
                { "name": "Ground", "layer": 8, "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [40, 1, 40] } ] },
                { "template": "Prefabs/Barrel", "position": [0, 0.6, 0] },
                { "template": "Prefabs/Crate", "position": [2, 0.5, 0] },
                { "name": "Bullet", "tag": "Bullet", "layer": 15, "active": false, "position": [0, 0.6, -0.3], "components": [
                    { "type": "RigidBody", "isKinematic": true }, { "type": "SphereCollider", "radius": 0.1 } ] }
            ] }
            """);
    }

    [Fact]
    public void A_shot_barrel_throws_the_crate_plays_every_part_of_its_blast_shakes_the_camera_and_everything_clears_away()
    {
        using var content = Level();
        using var game = new TestGame(content.Root, GameTestKit.Types());
        game.Host.BootInto(0);
        game.Runner.Step(30);
        var camera = game.Object("Camera");
        var cameraAtRest = camera.Placement.LocalPosition;
        var crate = game.Object("Crate");
        var crateAtRest = crate.Placement.Position;

        game.Object("Bullet").SetActive(true);
        game.Runner.Step();

        var explosion = game.Object("Explosion");
        var effects = new List<ParticleEffect>();
        explosion.GetComponentsInChildren(effects);
        Assert.True(effects.Count >= 3, "the blast has a flash, fire and smoke at least");
        Assert.All(effects, e => Assert.True(e.IsPlaying, e.Object.Name));
        Assert.True(game.Host.ViewShake.AmplitudeAt(game.Host.Clock.RealTimeExact) > 0f, "the blast shakes the view");
        Assert.Equal(LevelManager.BlastTimeScale, game.Host.Clock.TimeScale);

        // Waits half a second beyond the slow motion, which also gives the crate time to travel.
        game.Runner.RunFor(0.5 + LevelManager.BlastSlowSeconds);
        Assert.Equal(1f, game.Host.Clock.TimeScale);
        Assert.True(crate.Placement.Position.X > crateAtRest.X + 0.5f, $"the crate at {crate.Placement.Position} was not thrown away from the barrel");
        Assert.Equal(cameraAtRest, camera.Placement.LocalPosition); // only the drawn view shakes

        // Together with the wait above this passes the 2.5 s after which a blown barrel switches
        // itself off.
        game.Runner.RunFor(3);
        Assert.True(explosion.IsDestroyed);
        Assert.False(game.Object("Barrel").ActiveSelf);
    }
}
