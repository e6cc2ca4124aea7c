using Pathfire.Engine.Overlay;

namespace Pathfire.Game;

/// <summary>
/// A thin bar at the top of the in-game screen that fills as the hero runs the route: the <see cref="Panel"/> on its
/// object is the track, the <see cref="ScreenRect"/> of its first child the fill, stretched to the share of the route
/// done. Shown from the route's acceptance on.
/// </summary>
public sealed class RouteProgressBar : Component
{
    Panel track = null!;
    ScreenRect fill = null!;
    Panel? fillPanel;

    /// <summary>The share of the route the hero has run, 0 to 1.</summary>
    public float Progress { get; private set; }

    protected override void OnCreate()
    {
        track = GetComponent<Panel>() ?? throw new InvalidOperationException($"'{Object.PathInScene}' has a RouteProgressBar but no Panel for its track");
        fill = (Placement.ChildCount > 0 ? Object.GetChild(0).GetComponent<ScreenRect>() : null)
            ?? throw new InvalidOperationException($"'{Object.PathInScene}' has a RouteProgressBar but no first child with a ScreenRect to fill");
        fillPanel = fill.GetComponent<Panel>();
        Show(false);
    }

    protected override void OnFrame()
    {
        bool running = LevelManager.Instance.LevelStage != eLevelStage.drawing;
        Show(running);
        Progress = running ? Player.Instance.RouteProgress : 0f;
        fill.anchorMax = fill.anchorMax with { X = Progress };
    }

    void Show(bool shown)
    {
        track.Enabled = shown;
        if (fillPanel != null) fillPanel.Enabled = shown;
    }
}
