using Pathfire.Engine.Animation;
using Pathfire.Engine.Drawing;
using Pathfire.Engine.Physics;
using Pathfire.Engine.Splines;

namespace Pathfire.Game;

/// <summary>
/// The hero: runs the drawn path with the follower on its own object, slowly while the camera flies in, then
/// at full or slowed speed; fires a pooled bullet along the camera ray through the touch point every 0.3 s
/// while the touch is held; loses health to enemies and close enemy bullets; wins at the end of the path and
/// loses at zero health.
/// </summary>
public sealed class Player : Component
{
    public const string HeroTag = "Player";
    const string EnemyTag = "Enemy";

    /// <summary>The follow speed during the camera's flight, as a fraction of the full speed.</summary>
    const float FlightSpeedFactor = 0.3f;

    /// <summary>The shortest time between two of the hero's shots, in seconds.</summary>
    const float ShotInterval = 0.3f;

    static Player? _instance;
    static bool playerIsDead;
    static bool playerIsSlowed;
    static readonly int Fire1 = Animator.StringToHash("Fire");

    SplineFollower _follower = null!;
    Spline? _computer;
    (Vector3 Origin, Vector3 Direction) bulletRay;
    Camera cam = null!;
    SceneObject? currentBullet;
    SceneObject bulletSpawnPoint = null!;
    Vector3 lastDirectionToGun;
    float bulletForce;
    float speed;
    float timerToRotateGunToDefaultState;
    float timerToShoot;
    float distanceToRegisterBulletHit;
    float playerSlowFactorWhenLookingOnEnemy;
    int playerHealth;
    bool startRotateGunAfterFirstFire;
    bool speedIncreased;
    public ParticleEffect? gunFlareEffect;
    public Animator? gunAnimator;

    readonly Action<double> finishReached;

    public Player() => finishReached = FinishReached;

    public static Player Instance => _instance ?? throw new InvalidOperationException("no Player has been created: every level scene needs one");

    public static bool PlayerIsSlowed
    {
        get => playerIsSlowed;
        set => playerIsSlowed = value;
    }

    public static bool PlayerIsDead => playerIsDead;

    /// <summary>The earliest game time of the next shot, in seconds.</summary>
    public float TimerToShoot
    {
        get => timerToShoot;
        set => timerToShoot = value;
    }

    /// <summary>Health points left; below zero when several hits came at once.</summary>
    public int Health => playerHealth;

    /// <summary>The full follow speed in metres per second (doubled once when no enemy is left).</summary>
    public float Speed => speed;

    /// <summary>Where the hero's bullets start: the object tagged "Respawn".</summary>
    public Placement BulletSpawnPoint => bulletSpawnPoint.Placement;

    /// <summary>The bullet of the latest shot, or null before the first.</summary>
    public SceneObject? LastBullet => currentBullet;

    /// <summary>Shots fired in this level.</summary>
    public int ShotsFired { get; private set; }

    /// <summary>The ray of the latest shot: from the camera through the touch point, unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) LastShotRay => bulletRay;

    public SplineFollower Follower => _follower;

    /// <summary>The share of the path run so far, 0 before the start to 1 at its end.</summary>
    public float RouteProgress => _computer == null ? 0f : (float)Math.Clamp(_follower.Percent, 0.0, 1.0);

    /// <summary>The world position of the hero.</summary>
    public static Vector3 PlayerPosition() => Instance.Placement.Position;

    protected override void OnCreate()
    {
        _instance = this;
        cam = Host.MainCamera ?? throw new InvalidOperationException("the hero needs a camera tagged \"MainCamera\"");
        bulletSpawnPoint = Host.FindWithTag("Respawn") ?? throw new InvalidOperationException("the hero needs an object tagged \"Respawn\" where its bullets start");
        _follower = GetComponent<SplineFollower>() ?? throw new InvalidOperationException($"the hero '{Object.Name}' needs a SplineFollower on its own object");
        _follower.EndReached += finishReached;
        _follower.Enabled = false;
        playerIsDead = false;
        playerIsSlowed = false;
    }

    protected override void OnDisable() => _follower.EndReached -= finishReached;

    protected override void OnStart()
    {
        var settings = LevelManager.Instance.Settings;
        bulletForce = settings.bulletForce;
        speed = settings.PlayerSpeed;
        playerHealth = settings.playerHealth;
        playerSlowFactorWhenLookingOnEnemy = 1f - settings.playerSlowFactorWhenLookingOnEnemy;
        distanceToRegisterBulletHit = settings.distanceToRegisterBulletHit;
    }

    /// <summary>Binds the follower to the path (the spline tagged "MainPath") and starts it from the path's beginning.</summary>
    public void StartPlayer()
    {
        var path = Host.FindWithTag("MainPath") ?? throw new InvalidOperationException("the hero was started without a path: no object is tagged \"MainPath\"");
        _computer = path.GetComponent<Spline>() ?? throw new InvalidOperationException($"the path '{path.Name}' has no Spline");
        _follower.Bind(_computer);
        _follower.Enabled = true;
        _follower.RebuildImmediate();
        _follower.Follow = true;
    }

    protected override void OnFrame()
    {
        var manager = LevelManager.Instance;
        if (manager.LevelStage == eLevelStage.cameraMovesToPlayer) _follower.FollowSpeed = speed * FlightSpeedFactor;
        if (manager.LevelStage != eLevelStage.playerMoves) return;
        _follower.FollowSpeed = playerIsSlowed ? speed * playerSlowFactorWhenLookingOnEnemy : speed;

        float d = Vector3.Distance(Placement.Position, Enemy.GetClosetToPlayerEnemyTransform().Position);
        if (d > manager.Settings.distanceToEnemyToLookAt) playerIsSlowed = false;

        float now = Clock.Time;
        if (startRotateGunAfterFirstFire)
        {
            GunCamera.Instance.RotateGun(lastDirectionToGun);
            if (!playerIsSlowed && timerToRotateGunToDefaultState <= now) lastDirectionToGun = Placement.Forward * 3f;
        }

        if (!Host.Touch.HeldForGame) return;
        if (manager.LevelStage != eLevelStage.playerMoves) return;
        if (timerToShoot <= now)
        {
            timerToShoot = now + ShotInterval;
            Fire();
        }
    }

    void Fire()
    {
        ShotsFired++;
        startRotateGunAfterFirstFire = true;
        bulletRay = cam.ScreenPointToRay(Host.Touch.Position);
        lastDirectionToGun = bulletRay.Direction;
        timerToRotateGunToDefaultState = Clock.Time + 1f;
        currentBullet = ObjectPool.Instance.GetPulledBullet(bulletSpawnPoint.Placement.Position);
        currentBullet.GetComponent<Bullet>()!.FireBullet(bulletRay.Direction * bulletForce);
        gunAnimator?.SetTrigger(Fire1);
        gunFlareEffect?.Play();
        Host.Audio.Play(SoundCue.Shot);
    }

    protected override void OnAfterFrame() => Placement.LocalScale = Vector3.One;

    protected override bool CaresAboutContactWith(SceneObject other) => other.Tag == EnemyTag || other.Tag == Bullet.EnemyTag;

    protected override void OnContact(in Contact contact)
    {
        var other = contact.Other;
        if (other.Tag == EnemyTag) TakeHit();
        if (other.Tag == Bullet.EnemyTag && Vector3.Distance(contact.Point, Placement.Position) < distanceToRegisterBulletHit) TakeHit();
        if (playerHealth <= 0) LevelManager.Instance.LevelLose();
    }

    void TakeHit()
    {
        playerHealth--;
        Host.Haptics.MediumTap();
        Host.Audio.Play(SoundCue.Hurt);
        if (CanvasController.Instance is { IsDestroyed: false } canvas) canvas.ShowDamageEffect();
    }

    void FinishReached(double _) => LevelManager.Instance.FinishReached();

    /// <summary>Stops the hero where it stands, switches its collider off and marks it dead.</summary>
    public void SetPlayerLoseState()
    {
        var collider = GetComponent<Collider>();
        if (collider != null) collider.Enabled = false;
        _follower.FollowSpeed = 0f;
        playerIsDead = true;
    }

    /// <summary>Doubles the full speed, the first time only.</summary>
    public void SetHighSpeedWhenThereIsNoEnemiesMore()
    {
        if (speedIncreased) return;
        speedIncreased = true;
        speed *= 2f;
    }
}
