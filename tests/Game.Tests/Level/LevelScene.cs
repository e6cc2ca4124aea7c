/*
 * Builds the JSON of a small level as text and hands it to a TempContent, so a test can boot a
 * level without shipped content. The fixed objects come first, then the enemies and fireworks the
 * caller counts out, then the canvas; all end up in one scene beside the shared test settings.
 */
using Pathfire.Testing;

namespace Pathfire.Game.Tests.Level;

/// <summary>A small level scene with what the level end touches: manager, gun view, hero, overlay, enemies and fireworks.</summary>
static class LevelScene
{
    /// <summary>
    /// Passing canvas: false gives a level with no Win, Lose, In Game or Damage objects at all,
    /// which differs from having them inactive.
    /// </summary>
    public static TempContent Content(int enemies = 0, int fireworks = 1, bool canvas = true)
    {
        var objects = new List<string>
        {
            """{ "name": "Manager", "components": [ { "type": "LevelManager", "Settings": "Settings/Test" }, { "type": "EnemyMaterials" } ] }""",
            """
            { "name": "Camera", "tag": "MainCamera", "components": [ { "type": "Camera" } ], "children": [
                { "name": "Gun View", "components": [ { "type": "GunCamera" }, { "type": "Animator", "clips": [
                    { "name": "hide", "trigger": "HideGun", "tracks": [ { "target": "Gun Holder", "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 0.5, "value": [0, -1, 0] } ] } ] } ] } ],
                  "children": [ { "name": "Gun Holder" }, { "name": "Muzzle", "tag": "Respawn" } ] } ] }
            """,
            """{ "name": "Hero", "tag": "Player", "components": [ { "type": "Player" }, { "type": "SplineFollower" } ] }""",
        };
        for (int i = 0; i < enemies; i++) objects.Add($$"""{ "name": "Enemy {{i}}", "tag": "Enemy", "components": [ { "type": "CountingEnemy" } ] }""");
        // Fireworks are lettered from A, so fireworks: 2 gives "Firework A" and "Firework B";
        // enemies are numbered from 0.
        for (int i = 0; i < fireworks; i++) objects.Add($$"""{ "name": "Firework {{(char)('A' + i)}}", "tag": "FinishFX" }""");
        if (canvas)
            objects.Add("""
            { "name": "Canvas", "components": [ { "type": "CanvasController", "firstStageObjects": ["Canvas/In Game/Hint"], "damageEffectObject": "Canvas/Damage" } ],
              "children": [ { "name": "Win", "active": false }, { "name": "Lose", "active": false }, { "name": "In Game", "children": [ { "name": "Hint" } ] }, { "name": "Damage", "active": false } ] }
            """);
        // The key "Settings/Test" named by the manager resolves to this file, so the two names
        // must change together.
        return new TempContent()
            .With("Settings/Test.json", GameTestKit.Settings)
            .WithScenes("{ \"objects\": [" + string.Join(",\n", objects) + "] }");
    }
}
