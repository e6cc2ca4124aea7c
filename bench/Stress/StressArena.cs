using System.Globalization;
using System.Text;

namespace Pathfire.Bench;

/// <summary>
/// Writes the stress arena for a number of enemies as a content folder of one scene: a field 26 m by 90 m with two
/// walls across it, three fifths of the enemies walkers spread over the field in six columns, the rest guards along
/// both sides, a barrel for every five enemies and three loose crates, and a pool of two bullets per enemy (at least 40). Against the shipped tuning, walkers set off from
/// twice as far, enemies take three times the hits and guards fire sixteen times as often, so that the fight is thick
/// and bullets fill the air. Templates, models, materials, fonts and layers are links to the
/// shipped content, so the arena fights with exactly what the game ships.
/// </summary>
static class StressArena
{
    const float WalkerFrontZ = -36f, WalkerBackZ = 36f;
    static readonly float[] WalkerColumns = [-10f, -7f, -4f, 4f, 7f, 10f];
    // Walls across the field: centre z, and the x range they cover.
    static readonly (float Z, float FromX, float ToX)[] Walls = [(-5f, -13f, 1f), (12f, -1f, 13f)];

    public static string Write(string shippedContent, int enemies)
    {
        string folder = Path.Combine(Path.GetTempPath(), $"pathfire-stress-{enemies}-{Environment.ProcessId}");
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(Path.Combine(folder, "Scenes"));
        Directory.CreateDirectory(Path.Combine(folder, "Settings"));
        foreach (string linked in new[] { "Materials", "Models", "Prefabs", "fonts" })
            Directory.CreateSymbolicLink(Path.Combine(folder, linked), Path.Combine(shippedContent, linked));
        File.CreateSymbolicLink(Path.Combine(folder, "physics.json"), Path.Combine(shippedContent, "physics.json"));
        File.WriteAllText(Path.Combine(folder, "build.json"), """{ "scenes": [ "Scenes/Stress.json" ] }""");
        File.WriteAllText(Path.Combine(folder, "Settings", "Stress.json"), Settings);
        File.WriteAllText(Path.Combine(folder, "Scenes", "Stress.json"), Scene(enemies));
        return folder;
    }

    static string Scene(int enemies)
    {
        int walkers = (int)MathF.Round(enemies * 0.6f);
        int guards = enemies - walkers;
        var objects = new StringBuilder(Fixed.Replace("\"amountToPool\": 40", $"\"amountToPool\": {Math.Max(40, enemies * 2)}"));
        var c = CultureInfo.InvariantCulture;

        int rows = (walkers + WalkerColumns.Length - 1) / WalkerColumns.Length;
        for (int i = 0; i < walkers; i++)
        {
            int row = i / WalkerColumns.Length;
            float x = WalkerColumns[i % WalkerColumns.Length];
            float z = ClearOfWalls(x, rows == 1 ? 0f : WalkerFrontZ + (WalkerBackZ - WalkerFrontZ) * row / (rows - 1));
            objects.Append(c, $$"""    { "template": "Prefabs/WalkingEnemy", "name": "Walker {{i + 1}}", "position": [{{x}}, 0, {{z:0.##}}], "rotation": [0, 180, 0] },""").Append('\n');
        }
        int perSide = (guards + 1) / 2;
        for (int i = 0; i < guards; i++)
        {
            bool west = i % 2 == 0;
            int along = i / 2;
            float z = perSide == 1 ? 0f : -38f + 78f * along / (perSide - 1);
            objects.Append(c, $$"""    { "template": "Prefabs/ShootingEnemy", "name": "Guard {{i + 1}}", "position": [{{(west ? -11.5f : 11.5f)}}, 0, {{z:0.##}}], "rotation": [0, {{(west ? 90 : 270)}}, 0] },""").Append('\n');
        }
        int barrels = Math.Max(1, enemies / 5);
        for (int i = 0; i < barrels; i++)
        {
            float x = i % 2 == 0 ? -5.5f : 5.5f;
            float z = ClearOfWalls(x, barrels == 1 ? 0f : -34f + 68f * i / (barrels - 1) + 1.5f);
            objects.Append(c, $$"""    { "template": "Prefabs/Barrel", "name": "Barrel {{i + 1}}", "position": [{{x}}, 0.6, {{z:0.##}}] },""").Append('\n');
        }
        objects.Append("""
                { "template": "Prefabs/Crate", "name": "Crate 1", "position": [-8.5, 0.5, -26] },
                { "template": "Prefabs/Crate", "name": "Crate 2", "position": [8.5, 0.5, -26] },
                { "template": "Prefabs/Crate", "name": "Crate 3", "position": [-2.5, 0.5, 10] },
                { "template": "Prefabs/LevelOverlay" }
              ]
            }
            """);
        return objects.ToString();
    }

    /// <summary>Moves a spot on a wall's line 1.5 m off it, where the wall covers <paramref name="x"/>.</summary>
    static float ClearOfWalls(float x, float z)
    {
        foreach (var wall in Walls)
            if (x >= wall.FromX - 0.5f && x <= wall.ToX + 0.5f && MathF.Abs(z - wall.Z) < 1.5f)
                return z < wall.Z ? wall.Z - 1.5f : wall.Z + 1.5f;
        return z;
    }

    // The shipped tuning, but walkers set off from 60 m instead of 28, enemies take 6 hits instead of 2, and guards fire every 0.1 s instead of every 1.6 s.
    const string Settings = """
        {
          "type": "GameSettingsSO",
          "PlayerSpeed": 6, "playerOnSecondStageHeight": 1.6, "playerHealth": 10, "playerSlowFactorWhenLookingOnEnemy": 0.6,
          "bulletForce": 80, "StoppingDistanceOnEnemy": 1.8, "StartChasingDistance": 60, "walkingEnemySpeed": 3.5,
          "delayBetweenShots": 0.1, "enemyBulletForce": 50, "enemyHealth": 6, "distanceToRegisterBulletHit": 1.6,
          "barrelExplosionRadius": 6, "barrelExplosionForce": 2500, "barrelExplosionUpwardsMod": 1,
          "cameraSecondStageFOV": 70, "distanceToEnemyToLookAt": 24, "cameraSpeedWhenFollowEnemy": 3,
          "cameraSpeedWhenLookBackOnRoute": 2, "dampCoefficientOnCameraWhenJustMovingOnRoute": 1, "cameraMoveDuration": 2,
          "lineWidthOnFirstStage": 1, "lineWidthOnSecondStage": 0.5
        }
        """;

    const string Fixed = """
        {
          "objects": [
            { "name": "Level Manager", "components": [
                { "type": "LevelManager", "Settings": "Settings/Stress", "maskOfObstaclesAndEnemies": [14, 17, 18] },
                { "type": "EnemyMaterials", "deadEnemyMaterial": "Materials/DeadEnemy", "enemyBulletMaterial": "Materials/EnemyBullet" } ] },
            { "name": "Object Pool", "components": [ { "type": "ObjectPool", "objectToPull": "Prefabs/HitEffect", "bulletToPull": "Prefabs/Bullet", "amountToPool": 40 } ] },
            { "name": "Game Manager", "components": [ { "type": "GameManager", "isCreatedOnLevel": true } ] },
            { "template": "Prefabs/Navigation" },
            { "name": "Sun", "rotation": [50, -30, 0], "components": [
                { "type": "Light", "color": "#fff4e0", "intensity": 0.85, "ambient": "#5a687c", "sky": "#9fd3f0" } ] },
            { "name": "Main Camera", "tag": "MainCamera", "position": [0, 60, -45], "rotation": [60, 0, 0],
              "components": [
                { "type": "Camera", "fieldOfView": 60, "cullingMask": [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 31] },
                { "type": "CameraScale", "scaleFactor": 2.4, "resolutionToMatch": [540, 960] },
                { "type": "CameraMove" } ],
              "children": [ { "template": "Prefabs/GunView" } ] },
            { "name": "Play Area", "tag": "ScalePlane", "layer": 19, "components": [ { "type": "BoxCollider", "size": [26, 0.2, 90] } ] },
            { "name": "Hero", "tag": "Player", "layer": 13, "position": [0, 1.6, -42], "components": [
                { "type": "RigidBody", "isKinematic": true, "useGravity": false },
                { "type": "CapsuleCollider", "radius": 0.4, "height": 1.4, "center": [0, -0.5, 0] },
                { "type": "SplineFollower" },
                { "type": "Player", "gunAnimator": "Main Camera/Gun View", "gunFlareEffect": "Main Camera/Gun View/Gun Holder/Gun/Muzzle Flare" } ] },
            { "name": "Path", "tag": "MainPath", "components": [ { "type": "Spline" } ] },
            { "name": "Route Drawing", "tag": "MainLineRenderer", "components": [
                { "type": "PathCam", "maskForPath": [8, 9, 10, 11, 18] },
                { "type": "LineRenderer", "width": 0.9, "numCapVertices": 8, "material": "Materials/Route" } ] },
            { "name": "Ground", "layer": 8, "position": [0, -0.5, 0], "components": [
                { "type": "BoxCollider", "size": [26, 1, 90] },
                { "type": "MeshRenderer", "isStatic": true, "size": [26, 1, 90], "material": "Materials/Grass" } ] },
            { "name": "Sea", "layer": 19, "position": [0, -0.8, 0], "components": [
                { "type": "MeshRenderer", "isStatic": true, "shape": "Plane", "size": [400, 1, 400], "material": "Materials/Water" } ] },
            { "name": "Wall West", "layer": 18, "position": [-6, 0.75, -5], "components": [
                { "type": "BoxCollider", "size": [14, 1.5, 0.6] },
                { "type": "MeshRenderer", "isStatic": true, "size": [14, 1.5, 0.6], "material": "Materials/Wall" } ] },
            { "name": "Wall East", "layer": 18, "position": [6, 0.75, 12], "components": [
                { "type": "BoxCollider", "size": [14, 1.5, 0.6] },
                { "type": "MeshRenderer", "isStatic": true, "size": [14, 1.5, 0.6], "material": "Materials/Wall" } ] },
            { "template": "Prefabs/StartMarker", "position": [0, 0, -42] },
            { "template": "Prefabs/FinishMarker", "position": [0, 0, 42] },
            { "template": "Prefabs/Helicopter", "position": [4, 10, 48], "rotation": [0, 200, 0] },

        """;
}
