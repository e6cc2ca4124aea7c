using Pathfire.Engine.Physics;

namespace Pathfire.Game;

/// <summary>
/// An enemy that stands where it is placed: while the hero is within its chase distance it turns to face the
/// hero and fires pooled enemy bullets, one per <see cref="GameSettingsSO.delayBetweenShots"/> at most.
/// </summary>
public sealed class ShootingEnemy : Enemy
{
    /// <summary>Shots aim this far below the hero, measured from the enemy's own position.</summary>
    const float AimBelowHero = 4f;

    [SceneField] Placement bulletSpawnPoint = null!;
    (Vector3 Origin, Vector3 Direction) bulletRay;
    float timerToEnemyFire;
    float enemyFirePauseTime;
    float enemyBulletForce;
    SceneObject? currentBullet;

    /// <summary>The game time from which the next shot may go, in seconds; 0 before the first shot.</summary>
    public float NextShotTime => timerToEnemyFire;

    /// <summary>The aiming ray of the latest shot: from the enemy's position, unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) LastShotRay => bulletRay;

    /// <summary>The bullet of the latest shot, or null before the first.</summary>
    public SceneObject? LastBullet => currentBullet;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (bulletSpawnPoint == null) throw new InvalidOperationException($"the shooting enemy '{Object.Name}' needs its bulletSpawnPoint (the muzzle)");
        RequireDeathParts();
    }

    protected override void OnStart()
    {
        base.OnStart();
        var settings = LevelManager.Instance.Settings;
        enemyFirePauseTime = settings.delayBetweenShots;
        enemyBulletForce = settings.enemyBulletForce;
    }

    protected override void ChasePlayer()
    {
        Placement.LookAt(Player.PlayerPosition(), Vector3.UnitY);
        if (timerToEnemyFire <= Clock.Time) FireOnPlayer(true);
    }

    protected override void StayStill() => FireOnPlayer(false);

    void FireOnPlayer(bool fire)
    {
        if (!fire) return;
        timerToEnemyFire = Clock.Time + enemyFirePauseTime;
        var aimPoint = Player.PlayerPosition() - new Vector3(0f, AimBelowHero, 0f);
        var origin = Placement.Position;
        var toAim = aimPoint - origin;
        // An aim point on the guard itself (the hero right above it) gives no direction: the shot gets no push.
        bulletRay = (origin, toAim.Length() > 1e-5f ? Vector3.Normalize(toAim) : Vector3.Zero);
        currentBullet = ObjectPool.Instance.GetPulledBullet(bulletSpawnPoint.Position);
        currentBullet.GetComponent<Bullet>()!.FireEnemyBullet(bulletRay.Direction * enemyBulletForce);
        Host.Audio.Play(SoundCue.EnemyShot);
    }

    public override void SetEnemyDead()
    {
        if (MarkDead()) FallAsRagdoll();
    }
}
