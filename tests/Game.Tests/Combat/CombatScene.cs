using Pathfire.Testing;

namespace Pathfire.Game.Tests.Combat;

/// <summary>
/// A level scene with what combat needs: the manager with its materials, the pool of the shipped bullet and hit
/// effect, the main camera with the shipped gun view, the hero on a straight path along +z from (0, 1.6, 5) and a helicopter,
/// plus whatever a test adds. It uses the shipped templates, models, materials and layer matrix, so it fights as the game does.
/// </summary>
static class CombatScene
{
    public const float PathHeight = 1.6f;

    /// <summary>Where the path begins on the z axis: away from the origin, where a fresh copy of a template stands.</summary>
    public const float PathStart = 5f;

    /// <summary>The level's one scene (build index 0).</summary>
    public static TempContent Content(int amountToPool = 4, bool cameraMove = false, string settings = GameTestKit.Settings, params string[] extra)
    {
        string shipped = ShippedContent.Folder;
        var content = new TempContent()
            .With("physics.json", File.ReadAllText(Path.Combine(shipped, "physics.json")))
            .With("Settings/Test.json", settings);
        foreach (string folder in new[] { "Prefabs", "Models", "Materials" })
            foreach (var file in Directory.GetFiles(Path.Combine(shipped, folder), "*.json"))
                content.With($"{folder}/{Path.GetFileName(file)}", File.ReadAllText(file));

        string camera = cameraMove ? """, { "type": "CameraMove" }""" : "";
        var objects = new List<string>
        {
            """
            { "name": "Manager", "components": [
                { "type": "LevelManager", "Settings": "Settings/Test", "maskOfObstaclesAndEnemies": [14, 17, 18] },
                { "type": "EnemyMaterials", "deadEnemyMaterial": { "shader": "Diffuse", "color": "#606060" }, "enemyBulletMaterial": { "shader": "Unlit", "color": "#ff0000" } } ] }
            """,
            $$"""{ "name": "Pool", "components": [ { "type": "ObjectPool", "objectToPull": "Prefabs/HitEffect", "bulletToPull": "Prefabs/Bullet", "amountToPool": {{amountToPool}} } ] }""",
            $$"""
            { "name": "Camera", "tag": "MainCamera", "position": [0, 30, -20], "rotation": [60, 0, 0],
              "components": [ { "type": "Camera" }{{camera}} ], "children": [ { "template": "Prefabs/GunView" } ] }
            """,
            $$"""
            { "name": "Hero", "tag": "Player", "layer": 13, "position": [0, {{PathHeight}}, {{PathStart}}], "components": [
                { "type": "Player", "gunAnimator": "Camera/Gun View", "gunFlareEffect": "Camera/Gun View/Gun Holder/Gun/Muzzle Flare" },
                { "type": "SplineFollower" }, { "type": "RigidBody", "isKinematic": true, "useGravity": false },
                { "type": "CapsuleCollider", "radius": 0.35, "height": 1.7, "center": [0, -0.75, 0] } ] }
            """,
            $$"""{ "name": "Path", "tag": "MainPath", "components": [ { "type": "Spline", "points": [[0, {{PathHeight}}, {{PathStart}}], [0, {{PathHeight}}, 25], [0, {{PathHeight}}, 45], [0, {{PathHeight}}, 65]] } ] }""",
            """{ "template": "Prefabs/Helicopter", "position": [0, 8, 70] }""",
        };
        objects.AddRange(extra);
        return content.WithScenes("{ \"objects\": [" + string.Join(",\n", objects) + "] }");
    }

    /// <summary>A box of ground (layer 8) whose top is at y = 0, under the whole path.</summary>
    public const string Ground = """{ "name": "Ground", "layer": 8, "position": [0, -0.5, 30], "components": [ { "type": "BoxCollider", "size": [60, 1, 100] } ] }""";

    /// <summary>A static box on the wall layer (18).</summary>
    public static string Wall(string name, float x, float y, float z, float sx, float sy, float sz) =>
        $$"""{ "name": "{{name}}", "layer": 18, "position": [{{x}}, {{y}}, {{z}}], "components": [ { "type": "BoxCollider", "size": [{{sx}}, {{sy}}, {{sz}}] } ] }""";

    /// <summary>The level's navigation mesh, built at load from the ground (layer 8) minus walls and props (17, 18).</summary>
    public const string Navigation = """{ "name": "Navigation", "components": [ { "type": "NavMeshSurface", "walkableLayers": [8], "obstacleLayers": [17, 18] } ] }""";

    /// <summary>A copy of the shipped walking enemy at (x, 0, z); it needs <see cref="Navigation"/> and <see cref="Ground"/>.</summary>
    public static string Walker(string name, float x, float z) =>
        $$"""{ "template": "Prefabs/WalkingEnemy", "name": "{{name}}", "position": [{{x}}, 0, {{z}}] }""";

    /// <summary>A copy of the shipped shooting enemy at (x, 0, z).</summary>
    public static string Shooter(string name, float x, float z) =>
        $$"""{ "template": "Prefabs/ShootingEnemy", "name": "{{name}}", "position": [{{x}}, 0, {{z}}] }""";

    public static TestGame Start(TempContent content)
    {
        var game = GameTestKit.Start(content, 0);
        game.Host.Haptics.SetOn(true);
        game.Runner.Step();
        return game;
    }

    /// <summary>Skips the camera's flight: the hero starts along the path and the level is in its run.</summary>
    public static void BeginRun(TestGame game)
    {
        Player.Instance.StartPlayer();
        LevelManager.Instance.LevelStage = eLevelStage.playerMoves;
    }
}
