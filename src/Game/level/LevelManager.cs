using System.Collections;
using Pathfire.Engine.Drawing;

namespace Pathfire.Game;

/// <summary>
/// The hub of a level scene: holds the level's stage, publishes the tuning record and the enemy materials,
/// and ends the level. The first <see cref="LevelWin"/> or <see cref="LevelLose"/> moves the stage to
/// <see cref="eLevelStage.finish"/> and runs the level-end sequence; later calls are ignored. It also keeps the
/// level's score for the end screens: its time and the enemies the hero's shots and blasts defeated. A level can ask
/// for <see cref="killsToFinish"/>: the hero who reaches the end of the path with fewer waits there until they fall.
/// </summary>
public sealed class LevelManager : Component
{
    static LevelManager? _instance;

    SceneObject[] levelEndFX = [];
    eLevelStage _levelStage;
    readonly List<Enemy> enemiesToKill = [];

    public EnemyMaterials EnemyMaterials { get; private set; } = null!;
    public LayerMask maskOfObstaclesAndEnemies;
    public GameSettingsSO Settings = null!;

    /// <summary>Enemies the hero must defeat before the end of the path wins; waived once no enemy is left.</summary>
    public int killsToFinish;

    const float FireworkDistance = 8f, FireworkHeight = 2.5f, FireworkSpread = 2.5f;

    /// <summary>How slow the game runs for a moment after a blast, and for how long in real seconds.</summary>
    public const float BlastTimeScale = 0.3f, BlastSlowSeconds = 0.45f;

    double slowUntil;
    bool slowing;
    SlowMotionEnd slowMotionEnd = null!;

    int enemiesDefeated;
    float fireworkSide = 1f;
    float startTime;
    float endTime;
    bool waitingForKills;

    /// <summary>The scene's manager, valid from its creation on; the next scene's manager replaces it.</summary>
    public static LevelManager Instance => _instance ?? throw new InvalidOperationException("no LevelManager has been created: every level scene needs one");

    public eLevelStage LevelStage
    {
        get => _levelStage;
        set => _levelStage = value;
    }

    protected override void OnCreate()
    {
        _instance = this;
        slowMotionEnd = new SlowMotionEnd(this);
        EnemyMaterials = GetComponent<EnemyMaterials>()
            ?? throw new InvalidOperationException($"'{Object.Name}' has a LevelManager but no EnemyMaterials beside it");
    }

    /// <summary>Enemies the hero's shots and blasts have defeated in this level.</summary>
    public int EnemiesDefeated => enemiesDefeated;

    /// <summary>Game seconds since the level began, stopped when it ended.</summary>
    public float LevelTime => (LevelStage == eLevelStage.finish ? endTime : Clock.Time) - startTime;

    /// <summary>The hero stands at the end of the path, waiting for <see cref="killsToFinish"/>.</summary>
    public bool IsWaitingForKills => waitingForKills;

    protected override void OnStart()
    {
        Host.Audio.Music = MusicLoop.Play;
        levelEndFX = [.. Host.FindAllWithTag("FinishFX")];
        foreach (var fx in levelEndFX) fx.SetActive(false);
        startTime = Clock.Time;
    }

    protected override void OnFrame()
    {
        if (waitingForKills && Enemy.Enemies.Count == 0) LevelWin();
    }

    /// <summary>
    /// Slows the game to <see cref="BlastTimeScale"/> for <see cref="BlastSlowSeconds"/> of real time, so that a blast's
    /// throw is seen; a blast while slowed starts the moment again. Not once the level has ended.
    /// </summary>
    public void SlowTimeBriefly()
    {
        if (LevelStage == eLevelStage.finish) return;
        slowUntil = Clock.RealTimeExact + BlastSlowSeconds;
        if (slowing) return;
        slowing = true;
        Clock.TimeScale = BlastTimeScale;
        RunSequence(slowMotionEnd);
    }

    /// <summary>
    /// Waits a frame at a time until the slow moment is over or the level has ended, then restores the time. One is
    /// made with the manager and started again for every slow moment, as a blast must allocate nothing.
    /// </summary>
    sealed class SlowMotionEnd(LevelManager manager) : IEnumerator<Wait>
    {
        public Wait Current => Wait.NextFrame;
        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (manager.Clock.RealTimeExact < manager.slowUntil && manager.LevelStage != eLevelStage.finish) return true;
            manager.RestoreTime();
            return false;
        }

        public void Reset() { }
        public void Dispose() { }
    }

    void RestoreTime()
    {
        if (!slowing) return;
        slowing = false;
        Clock.TimeScale = 1f;
    }

    protected override void OnDisable() => RestoreTime();

    /// <summary>An enemy fell to the hero's shot or to a blast; ignored once the level has ended.</summary>
    public void RecordKill()
    {
        if (LevelStage == eLevelStage.finish) return;
        enemiesDefeated++;
        if (waitingForKills && enemiesDefeated >= killsToFinish) LevelWin();
    }

    /// <summary>The hero reached the end of the path: the level is won, unless it still asks for kills.</summary>
    public void FinishReached()
    {
        if (enemiesDefeated >= killsToFinish || Enemy.Enemies.Count == 0) LevelWin();
        else waitingForKills = true;
    }

    public void LevelWin()
    {
        if (LevelStage != eLevelStage.finish) StartSequence(LevelEnd(true));
    }

    public void LevelLose()
    {
        if (LevelStage != eLevelStage.finish) StartSequence(LevelEnd(false));
    }

    IEnumerator<Wait> LevelEnd(bool win)
    {
        LevelStage = eLevelStage.finish;
        endTime = Clock.Time;
        waitingForKills = false;
        Host.Audio.Music = MusicLoop.EndScreen;
        if (win)
        {
            GunCamera.Instance.HideGunFromScreen();
            Host.Haptics.MediumTap();
            Host.Audio.Play(SoundCue.Win);
            StartSequence(StartSaluts());
            KillLivingEnemies();
            yield return Wait.Seconds(1);
        }
        else
        {
            KillLivingEnemies();
            Player.Instance.SetPlayerLoseState();
            Host.Audio.Play(SoundCue.Lose);
            yield return Wait.Seconds(0.5);
        }

        var canvas = CanvasController.Instance;
        if (canvas == null || canvas.IsDestroyed) yield break;
        if (win) canvas.EnableWinScreen();
        else canvas.EnableLoseScreen();
    }

    void KillLivingEnemies()
    {
        // Killing takes each enemy off the live list, so walk a copy of it.
        enemiesToKill.Clear();
        enemiesToKill.AddRange(Enemy.Enemies);
        foreach (var enemy in enemiesToKill) enemy.SetEnemyDead();
        enemiesToKill.Clear();
    }

    /// <summary>Puts a firework in the sky before the camera, left and right in turn, so it bursts in front of the scenery.</summary>
    void PlaceInView(SceneObject fx)
    {
        if (Host.MainCamera is not { } camera) return;
        var view = camera.Placement;
        fireworkSide = -fireworkSide;
        fx.Placement.Position = view.Position + view.Forward * FireworkDistance + view.Up * FireworkHeight + view.Right * (FireworkSpread * fireworkSide);
    }

    IEnumerator<Wait> StartSaluts()
    {
        // Without fireworks there is nothing to cycle through; ending here keeps the loop from spinning.
        if (levelEndFX.Length == 0) yield break;
        while (LevelStage == eLevelStage.finish)
        {
            foreach (var fx in levelEndFX)
            {
                PlaceInView(fx);
                fx.SetActive(true);
                yield return Wait.Seconds(2);
                fx.SetActive(false);
                PlaceInView(fx);
                fx.SetActive(true);
            }
        }
    }
}
