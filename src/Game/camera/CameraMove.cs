using Pathfire.Engine.Drawing;

namespace Pathfire.Game;

/// <summary>
/// Directs the main camera through a level: stays at the overview while the route is drawn; once it is accepted,
/// flies down to the hero with an eased move (starting the hero at 30 % of the flight) and becomes the
/// first-person view; while the hero runs, turns toward the nearest enemy within reach (slowing the hero) or
/// back to the hero's heading; after a win turns up toward the helicopter, after a loss sinks and rolls.
/// </summary>
public sealed class CameraMove : Component
{
    public const string HelicopterTag = "Friend";

    /// <summary>The fraction of the flight's time after which the hero starts running.</summary>
    const float HeroStartsAt = 0.3f;

    /// <summary>How far above the helicopter the camera looks after a win, in metres.</summary>
    const float AboveHelicopter = 10f;

    /// <summary>Where the camera sinks to after a loss, relative to the hero's pivot.</summary>
    static readonly Vector3 DeathSinkTarget = new(0f, -3.5f, 0f);

    /// <summary>The roll of the camera after a loss, in degrees.</summary>
    const float DeathRoll = 30f;

    static CameraMove? _instance;

    List<Enemy> enemiesOnLevel = null!;
    Vector3 directionToEnemy;
    Vector3 directionToHelicopter;
    float distanceToEnemyToLookAt;
    float cameraSecondStageFOW;
    float cameraSpeedWhenFollowEnemy;
    float cameraSpeedWhenLookBackOnRoute;
    Placement? closestEnemyTransform;
    Placement playerTransform = null!;
    Quaternion rotationToEnemy;
    Quaternion rotationToHelicopter;
    Camera cam = null!;
    SceneObject helicopter = null!;
    float cameraMoveDuration;
    bool startMoving;
    bool move;
    bool followedEnabled;
    float timeStartMoving;
    Vector3 p0;
    Vector3 p01;
    Quaternion q0;
    Quaternion q1;
    float positiveOrNegativeDirectionToTurnOnDeath;

    readonly OnCreatingPath startMovingToPlayerHead;

    public CameraMove() => startMovingToPlayerHead = StartMovingToPlayerHead;

    public static CameraMove Instance => _instance ?? throw new InvalidOperationException("no CameraMove has been created: every level scene needs one on its main camera");

    /// <summary>The value in [0, 1] drawn at creation that picks the side of the roll after a loss: above 0.5 rolls positive.</summary>
    public float DeathRollSide
    {
        get => positiveOrNegativeDirectionToTurnOnDeath;
        internal set => positiveOrNegativeDirectionToTurnOnDeath = value;
    }

    protected override void OnCreate()
    {
        _instance = this;
        cam = Host.MainCamera ?? throw new InvalidOperationException("the camera director needs a camera tagged \"MainCamera\"");
        playerTransform = (Host.FindWithTag(Player.HeroTag) ?? throw new InvalidOperationException("the camera director needs the hero, an object tagged \"Player\"")).Placement;
        positiveOrNegativeDirectionToTurnOnDeath = Host.Random.Value;
    }

    protected override void OnEnable() => PathCam.pathCreated += startMovingToPlayerHead;

    protected override void OnDisable() => PathCam.pathCreated -= startMovingToPlayerHead;

    protected override void OnStart()
    {
        var settings = LevelManager.Instance.Settings;
        cameraSecondStageFOW = settings.cameraSecondStageFOV;
        distanceToEnemyToLookAt = settings.distanceToEnemyToLookAt;
        cameraSpeedWhenFollowEnemy = settings.cameraSpeedWhenFollowEnemy;
        cameraSpeedWhenLookBackOnRoute = settings.cameraSpeedWhenLookBackOnRoute;
        cameraMoveDuration = settings.cameraMoveDuration;
        enemiesOnLevel = Enemy.Enemies;
        helicopter = Host.FindWithTag(HelicopterTag) ?? throw new InvalidOperationException("the camera director needs the helicopter, an object tagged \"Friend\"");
    }

    void StartMovingToPlayerHead()
    {
        LevelManager.Instance.LevelStage = eLevelStage.cameraMovesToPlayer;
        p0 = Placement.Position;
        q0 = Placement.Rotation;
        q1 = Rotations.Euler(0f, 0f, 0f);
    }

    protected override void OnFrame()
    {
        var manager = LevelManager.Instance;
        if (manager.LevelStage == eLevelStage.cameraMovesToPlayer) FlightStep();
        if (manager.LevelStage == eLevelStage.playerMoves) LookAtEnemy();
        if (manager.LevelStage == eLevelStage.finish)
        {
            if (!Player.PlayerIsDead) LookAtHelicopterOnWin();
            else CameraMotionOnPlayersDeath();
        }
    }

    void FlightStep()
    {
        if (!startMoving)
        {
            startMoving = true;
            move = true;
            timeStartMoving = Clock.Time;
        }
        if (!move) return;

        float u = (Clock.Time - timeStartMoving) / cameraMoveDuration;
        if (u >= 1f)
        {
            move = false;
            EnableFollower();
            u = 1f;
            StartHeroOnce();
        }
        else if (u >= HeroStartsAt)
        {
            StartHeroOnce();
        }

        float e = Easing.Ease(u, ["In"]);
        var hero = Player.PlayerPosition();
        p01 = (1f - e) * p0 + e * hero;
        Placement.Rotation = Rotations.Nlerp(q0, q1, e);
        Placement.Position = p01;
    }

    void StartHeroOnce()
    {
        if (followedEnabled) return;
        followedEnabled = true;
        Player.Instance.StartPlayer();
    }

    void EnableFollower()
    {
        Placement.SetParent(playerTransform, keepWorld: true);
        Placement.LocalPosition = Vector3.Zero;
        cam.FieldOfView = cameraSecondStageFOW;
        GunCamera.Instance.ShowGunOnScreen();
        Player.Instance.TimerToShoot = Clock.Time + 1f;
        LevelManager.Instance.LevelStage = eLevelStage.playerMoves;
    }

    void LookAtEnemy()
    {
        float dt = Clock.DeltaTime;
        if (enemiesOnLevel.Count > 0)
        {
            closestEnemyTransform = Enemy.GetClosetToPlayerEnemyTransform();
            var enemy = closestEnemyTransform.Position;
            var hero = playerTransform.Position;
            directionToEnemy = new Vector3(enemy.X, hero.Y, enemy.Z) - hero;
            float d = Vector3.Distance(Placement.Position, enemy);
            if (d < distanceToEnemyToLookAt)
            {
                Player.PlayerIsSlowed = true;
                rotationToEnemy = Rotations.LookRotation(directionToEnemy, Vector3.UnitY);
                Placement.Rotation = Rotations.Slerp(Placement.Rotation, rotationToEnemy, cameraSpeedWhenFollowEnemy * dt);
                return;
            }
            Player.PlayerIsSlowed = false;
        }
        Player.PlayerIsSlowed = false;
        var heading = Rotations.LookRotation(playerTransform.Forward, Vector3.UnitY);
        Placement.Rotation = Rotations.Slerp(Placement.Rotation, heading, cameraSpeedWhenLookBackOnRoute * dt);
    }

    void LookAtHelicopterOnWin()
    {
        var target = helicopter.Placement.Position + new Vector3(0f, AboveHelicopter, 0f);
        directionToHelicopter = target - Placement.Position;
        rotationToHelicopter = Rotations.LookRotation(directionToHelicopter, Vector3.UnitY);
        Placement.Rotation = Rotations.Slerp(Placement.Rotation, rotationToHelicopter, cameraSpeedWhenFollowEnemy * Clock.DeltaTime);
    }

    void CameraMotionOnPlayersDeath()
    {
        float dt = Clock.DeltaTime;
        Placement.LocalPosition = Rotations.Lerp(Placement.LocalPosition, DeathSinkTarget, dt);
        Quaternion target;
        if (positiveOrNegativeDirectionToTurnOnDeath > 0.5f)
        {
            target = Rotations.Euler(0f, 0f, DeathRoll);
        }
        else
        {
            var euler = Placement.EulerAngles;
            target = Rotations.Euler(euler.X, euler.Y, -DeathRoll);
        }
        Placement.Rotation = Rotations.Nlerp(Placement.Rotation, target, dt);
    }
}
