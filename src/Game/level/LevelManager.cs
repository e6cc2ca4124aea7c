namespace Pathfire.Game;

/// <summary>
/// The hub of a level scene: holds the level's stage, publishes the tuning record and the enemy materials,
/// and ends the level. The first <see cref="LevelWin"/> or <see cref="LevelLose"/> moves the stage to
/// <see cref="eLevelStage.finish"/> and runs the level-end sequence; later calls are ignored.
/// </summary>
public sealed class LevelManager : Component
{
    static LevelManager? _instance;

    SceneObject[] levelEndFX = [];
    eLevelStage _levelStage;
    readonly List<Enemy> enemiesToKill = [];

    public EnemyMaterials EnemyMaterials = null!;
    public LayerMask maskOfObstaclesAndEnemies;
    public GameSettingsSO Settings = null!;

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
        EnemyMaterials = GetComponent<EnemyMaterials>()
            ?? throw new InvalidOperationException($"'{Object.Name}' has a LevelManager but no EnemyMaterials beside it");
    }

    protected override void OnStart()
    {
        Host.Audio.Music = MusicLoop.Play;
        levelEndFX = [.. Host.FindAllWithTag("FinishFX")];
        foreach (var fx in levelEndFX) fx.SetActive(false);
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

    IEnumerator<Wait> StartSaluts()
    {
        // Without fireworks there is nothing to cycle through; ending here keeps the loop from spinning.
        if (levelEndFX.Length == 0) yield break;
        while (LevelStage == eLevelStage.finish)
        {
            foreach (var fx in levelEndFX)
            {
                fx.SetActive(true);
                yield return Wait.Seconds(2);
                fx.SetActive(false);
                fx.SetActive(true);
            }
        }
    }
}
