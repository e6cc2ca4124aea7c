namespace Pathfire.Game;

/// <summary>
/// Chooses the level to play and keeps the player's progress: one number under "currentLevel" in the store.
/// Levels are the build list's scenes after the start scene; past the last one every level is drawn at random
/// while the number keeps counting. Every load through <see cref="SetLevel"/> sends one progression event.
/// The instance in the start scene survives all later loads.
/// </summary>
public sealed class GameManager : Component
{
    public const string LevelKey = "currentLevel";

    public static GameManager? Instance;
    public static int currentLevel;

    public List<string> LevelOrder = [];
    public int skipLevelsOnStart = 1;
    public bool isCreatedOnLevel;
    public int maxLevels;

    /// <summary>True when the persistent instance exists and has not been destroyed.</summary>
    public static bool IsPresent => Instance != null && !Instance.IsDestroyed;

    protected override void OnCreate()
    {
        maxLevels = Host.Scenes.SceneCount - 1;
        if (!IsPresent) Instance = this;
        else Object.Destroy();
        Host.Display.TargetFrameRate = Host.Display.RefreshRate;
        Host.Social.Init(SocialInitCallback);
        Host.Scenes.MarkPersistent(Object);
    }

    protected override void OnStart()
    {
        Host.Analytics.Start();
        Host.Display.SleepTimeout = Display.NeverSleep;
        if (!isCreatedOnLevel) SetLevel(0);
        Host.Haptics.SetOn(true);
    }

    protected override void OnPause(bool paused)
    {
        if (!paused && Host.Social.IsInitialized) Host.Social.ActivateApp();
    }

    /// <summary>−1 back one level (never below 1), 1 next level, 2 reload the scene being played; any other value stays.</summary>
    public void SetLevel(int nextLevel = 0)
    {
        currentLevel = ReadStoredLevel();
        int buildIndex;
        string tag;
        if (nextLevel == 2)
        {
            buildIndex = Host.Scenes.ActiveBuildIndex;
            tag = "Level_Reload";
        }
        else
        {
            if (nextLevel == -1 && currentLevel > 1) currentLevel--;
            else if (nextLevel == 1 && currentLevel < int.MaxValue) currentLevel++;
            SaveLevel();
            if (currentLevel > maxLevels)
            {
                buildIndex = Host.Random.Range(skipLevelsOnStart, maxLevels);
                tag = "Level_Random";
            }
            else
            {
                buildIndex = currentLevel;
                tag = "Level_Progress";
            }
        }

        string sceneName = Path.GetFileNameWithoutExtension(Host.Scenes.PathOf(buildIndex));
        Host.Analytics.ProgressionEvent(ProgressionStatus.Start, $"Level_number_{buildIndex}", $"Scene_Name_{sceneName}", tag);
        Host.Scenes.Load(buildIndex);
    }

    int ReadStoredLevel()
    {
        int stored = Host.Store.GetInt(LevelKey, 1);
        if (stored >= 1) return stored;
        // A number below 1 would name the start scene or no scene at all and leave the player stuck.
        Host.Log.Warning($"The stored level {stored} is below 1; playing level 1");
        return 1;
    }

    void SaveLevel()
    {
        var store = Host.Store;
        if (!store.HasKey(LevelKey)) store.SetInt(LevelKey, 1);
        string saved = $"Saved on level {store.GetInt(LevelKey)}";
        store.SetInt(LevelKey, currentLevel);
        // A save that failed says so itself, and the next level tries again.
        if (store.Save()) Host.Log.Progress(saved);
    }

    void SocialInitCallback()
    {
        if (Host.Social.IsInitialized)
        {
            Host.Social.ActivateApp();
            OnInitComplete();
        }
        else
        {
            Host.Log.Warning("The social network failed to initialise; playing on without it");
        }
    }

    void OnInitComplete() =>
        Host.Log.Line($"OnInitCompleteCalled IsLoggedIn='{Host.Social.IsLoggedIn}' IsInitialized='{Host.Social.IsInitialized}'");
}
