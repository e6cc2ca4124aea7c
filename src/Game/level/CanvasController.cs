namespace Pathfire.Game;

/// <summary>
/// Drives a level's screen overlay: hides the drawing-stage elements once a route is accepted, flashes the
/// damage overlay, and swaps the in-game screen for the win or the lose screen. Its children stand in the
/// order win screen, lose screen, in-game screen.
/// </summary>
public sealed class CanvasController : Component
{
    public static CanvasController? Instance;

    SceneObject loseScreen = null!;
    SceneObject winScreen = null!;
    SceneObject inGameCanvas = null!;
    public SceneObject[] firstStageObjects = [];
    public SceneObject damageEffectObject = null!;

    readonly OnCreatingPath disableFirstStageObjects;
    readonly Action hideDamageEffect;

    public CanvasController()
    {
        disableFirstStageObjects = DisableFirstStageObjects;
        hideDamageEffect = HideDamageEffect;
    }

    protected override void OnCreate() => Instance = this;

    protected override void OnEnable() => PathCam.pathCreated += disableFirstStageObjects;

    protected override void OnDisable() => PathCam.pathCreated -= disableFirstStageObjects;

    protected override void OnStart()
    {
        if (Placement.ChildCount < 3)
            throw new InvalidOperationException($"the overlay '{Object.Name}' needs three children: the win screen, the lose screen and the in-game screen");
        winScreen = Placement.GetChild(0).Object;
        loseScreen = Placement.GetChild(1).Object;
        inGameCanvas = Placement.GetChild(2).Object;
    }

    public void EnableWinScreen()
    {
        inGameCanvas.SetActive(false);
        winScreen.SetActive(true);
    }

    public void EnableLoseScreen()
    {
        inGameCanvas.SetActive(false);
        loseScreen.SetActive(true);
    }

    /// <summary>Shows the damage overlay for 0.5 s of game time from this hit.</summary>
    public void ShowDamageEffect()
    {
        damageEffectObject.SetActive(true);
        Invoke(hideDamageEffect, 0.5f);
    }

    void HideDamageEffect() => damageEffectObject.SetActive(false);

    void DisableFirstStageObjects()
    {
        foreach (var element in firstStageObjects) element.SetActive(false);
    }
}
