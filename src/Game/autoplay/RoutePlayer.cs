using Pathfire.Engine.Drawing;
using Pathfire.Engine.Input;

namespace Pathfire.Game;

/// <summary>
/// Draws a planned route with the primary touch, one point per frame, as a finger would: it presses on the first
/// point, moves through the others and lets go one frame after the last. Each point is put on screen through the
/// camera in the frame it is touched, so a camera that moves while drawing is followed.
/// </summary>
public sealed class RoutePlayer
{
    /// <summary>Metres between the route's points: a little over the 0.71 m that the drawing needs between two points it keeps.</summary>
    public const float Spacing = 0.8f;

    readonly IReadOnlyList<Vector3> route;
    readonly Camera camera;
    int next;

    /// <param name="route">World points from the start marker to the finish marker, as <see cref="RoutePlanner.FindRoute"/> gives them.</param>
    /// <param name="camera">The camera the player draws through.</param>
    public RoutePlayer(IReadOnlyList<Vector3> route, Camera camera)
    {
        if (route.Count == 0) throw new ArgumentException("a route to draw needs at least one point", nameof(route));
        this.route = route;
        this.camera = camera;
    }

    /// <summary>
    /// The route in the active scene drawn through its main camera and the touch layers of its <see cref="PathCam"/>,
    /// with the skill's berth from walls where the level has room for it and the tightest one where it has not; null
    /// when there is none to draw.
    /// </summary>
    public static RoutePlayer? ForActiveLevel(GameHost host, AutoplaySkill? skill = null)
    {
        if (host.FindComponent<PathCam>() is not { } pathCam || host.MainCamera is not { } camera) return null;
        float clearance = (skill ?? AutoplaySkill.Expert).RouteClearance;
        var route = RoutePlanner.FindRoute(host.Scenes.Active, camera, pathCam.MaskForPath, Spacing, clearance);
        if (route == null && clearance > RoutePlanner.Clearance) route = RoutePlanner.FindRoute(host.Scenes.Active, camera, pathCam.MaskForPath, Spacing);
        return route == null ? null : new RoutePlayer(route, camera);
    }

    public IReadOnlyList<Vector3> Route => route;

    /// <summary>True once the touch has been let go after the last point.</summary>
    public bool IsFinished => next > route.Count;

    /// <summary>
    /// Sets the touch for the coming frame, held down at the next point or let go after the last; call it once before
    /// each frame until <see cref="IsFinished"/>, after anything else that writes the touch.
    /// </summary>
    public void Drive(TouchInput touch)
    {
        if (IsFinished) return;
        if (next == route.Count) touch.Release();
        else touch.Press(ScreenPoint(route[next]));
        next++;
    }

    Vector2 ScreenPoint(Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }
}
