/*
 * Gives the game tests two simple enemies, a type registry that knows them, and helpers to boot a
 * content folder and look into the running game. Types adds the enemies to the game's own
 * registry, so scene JSON can name them as component types. Start builds a TestGame with that
 * registry and boots one build index; Object and AnalyticsLines then read the scene and the
 * analytics file of that game. Both enemies leave the shared Enemies list when they die, so tests
 * can count the living there.
 */
using Pathfire.Engine.Content;
using Pathfire.Engine.Scenes;
using Pathfire.Testing;

namespace Pathfire.Game.Tests;

/// <summary>An enemy that only counts its deaths, for tests of what calls <see cref="Enemy.SetEnemyDead"/>.</summary>
public sealed class CountingEnemy : Enemy
{
    public int deaths;

    protected override void ChasePlayer() { }
    protected override void StayStill() { }

    public override void SetEnemyDead()
    {
        // A call on an enemy already dead returns here, so neither deaths nor the list changes
        // again.
        if (isDead) return;
        isDead = true;
        deaths++;
        Enemies.Remove(this);
    }
}

/// <summary>An enemy that counts which of its two per-frame behaviours ran.</summary>
public sealed class RecordingEnemy : Enemy
{
    public int chases;
    public int stays;

    protected override void ChasePlayer() => chases++;
    protected override void StayStill() => stays++;

    public override void SetEnemyDead()
    {
        if (isDead) return;
        isDead = true;
        Enemies.Remove(this);
    }
}

static class GameTestKit
{
    public static TypeRegistry Types() => GameContent.Types().Register(typeof(CountingEnemy)).Register(typeof(RecordingEnemy));

    /// <summary>
    /// The caller disposes the returned game. No frame is stepped here, so a test that relies on
    /// first-frame work must step once itself.
    /// </summary>
    public static TestGame Start(TempContent content, int buildIndex, Func<Engine.Scenes.HostSettings, Engine.Scenes.HostSettings>? adjust = null, string? dataFolder = null)
    {
        var game = new TestGame(content.Root, Types(), adjust, dataFolder);
        game.Host.BootInto(buildIndex);
        return game;
    }

    /// <summary>
    /// First throws when no object has the name, so a misspelt name fails at the lookup; among
    /// duplicates the earliest in the scene's order is returned.
    /// </summary>
    public static SceneObject Object(this TestGame game, string name) =>
        game.Host.Scenes.Active.Objects.First(o => o.Name == name);

    public static List<string> AnalyticsLines(this TestGame game)
    {
        string file = Path.Combine(game.DataFolder, Engine.Scenes.HostSettings.AnalyticsFileName);
        // A missing file reads as an empty list, so a test can assert that nothing was logged.
        return File.Exists(file) ? [.. File.ReadAllLines(file)] : [];
    }

    public const string Settings = """
    { "type": "GameSettingsSO", "PlayerSpeed": 6, "playerOnSecondStageHeight": 1.5, "playerHealth": 3, "playerSlowFactorWhenLookingOnEnemy": 0.6,
      "bulletForce": 80, "StoppingDistanceOnEnemy": 2, "StartChasingDistance": 25, "walkingEnemySpeed": 3, "delayBetweenShots": 1.5,
      "enemyBulletForce": 50, "enemyHealth": 2, "distanceToRegisterBulletHit": 1.5, "barrelExplosionRadius": 6, "barrelExplosionForce": 2000,
      "barrelExplosionUpwardsMod": 1, "cameraSecondStageFOV": 70, "distanceToEnemyToLookAt": 20, "cameraSpeedWhenFollowEnemy": 3,
      "cameraSpeedWhenLookBackOnRoute": 2, "dampCoefficientOnCameraWhenJustMovingOnRoute": 1, "cameraMoveDuration": 2,
      "lineWidthOnFirstStage": 1, "lineWidthOnSecondStage": 0.5 }
    """;
}
