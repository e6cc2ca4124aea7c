namespace Pathfire.Game;

/// <summary>
/// The tuning record of a level: speeds, health, forces, distances, camera and line settings. A settings asset
/// that each level's <see cref="LevelManager"/> references; readers copy the values they need when they start.
/// A value outside its range stops the level from loading.
/// </summary>
[AllFieldsRequired]
public sealed class GameSettingsSO : Asset
{
    [Header("Player Settings")]
    [Range(0, 15)] public float PlayerSpeed;
    [Range(0, 10)] public float playerOnSecondStageHeight;
    [Range(1, 10)] public int playerHealth = 1;
    [Range(0, 1)] public float playerSlowFactorWhenLookingOnEnemy;

    [Header("Bullet Settings")]
    [Range(50, 500)] public float bulletForce = 50;

    [Header("Enemy Settings")]
    [Range(0, 50)] public float StoppingDistanceOnEnemy;
    [Range(0, 100)] public float StartChasingDistance;
    [Range(0, 10)] public float walkingEnemySpeed;
    [Range(0, 5)] public float delayBetweenShots;
    [Range(50, 500)] public float enemyBulletForce = 50;
    [Range(0, 10)] public int enemyHealth;
    [Range(0, 4)] public float distanceToRegisterBulletHit;

    [Header("Barrel Settings")]
    [Range(0, 100)] public float barrelExplosionRadius;
    [Range(100, 10000)] public float barrelExplosionForce = 100;
    [Range(0, 2000)] public float barrelExplosionUpwardsMod;

    [Header("Camera Settings")]
    [Range(60, 170)] public int cameraSecondStageFOV = 60;
    [Range(0, 150)] public float distanceToEnemyToLookAt;
    [Range(0, 10)] public float cameraSpeedWhenFollowEnemy;
    [Range(0, 10)] public float cameraSpeedWhenLookBackOnRoute;
    [Range(0, 5)] public float dampCoefficientOnCameraWhenJustMovingOnRoute;
    [Range(0, 10)] public float cameraMoveDuration;

    [Header("Line Settings")]
    [Range(0, 15)] public float lineWidthOnFirstStage;
    [Range(0, 15)] public float lineWidthOnSecondStage;

    protected override string? Validate() =>
        cameraMoveDuration > 0f ? null : "cameraMoveDuration must be greater than 0: the camera's flight to the hero lasts that long";
}
