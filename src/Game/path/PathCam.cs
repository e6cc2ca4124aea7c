using Pathfire.Engine.Drawing;
using Pathfire.Engine.Physics;
using Pathfire.Engine.Splines;

namespace Pathfire.Game;

public delegate void OnCreatingPath();

/// <summary>What became of the stroke, for the player to be told.</summary>
public enum RouteAnswer
{
    /// <summary>The stroke reached a wipe zone and is gone.</summary>
    Wiped,

    /// <summary>The stroke reached the finish with too few points and is gone.</summary>
    TooShort,

    /// <summary>The finger was lifted before the finish; the stroke stays and goes on at the next press.</summary>
    Unfinished,

    /// <summary>The stroke became the path.</summary>
    Accepted,
}

/// <summary>
/// Turns the player's stroke over the ground into the level's path. While the primary touch is held, the pointer's
/// way since the last frame (or, on a new press, from the stroke's last point) is sampled every quarter metre, and
/// the ground point under a sample is collected once it lies more than about 0.71 m from the last one, but only
/// after the stroke has touched the start marker (layer 11); the ground (layer 8) extends the stroke, a wipe zone (layer 10) clears
/// it, and so does a step up or down a side steeper than a ramp, and the finish marker (layer 9) hands a stroke of at least <see cref="MinimumPoints"/> points to the scene's
/// spline, places the hero at its first point and raises <see cref="pathCreated"/>. After that it does nothing more.
/// It neither reads nor writes the level stage.
/// </summary>
public sealed class PathCam : Component
{

    /// <summary>Points a stroke needs, the finish point included, to become the path.</summary>
    public const int MinimumPoints = 20;

    /// <summary>Strokes longer than this are thinned before they become the path.</summary>
    public const int ThinningThreshold = 50;

    const float RayLength = 200f;

    /// <summary>Metres between the samples taken along the pointer's way in one frame: finer than the narrowest wipe zone.</summary>
    const float SampleSpacing = 0.25f;

    /// <summary>Screen pixels between samples where an end of the way is off the ground and metres cannot be measured.</summary>
    const float PixelsPerSampleOffGround = 2f;

    const int MaxSamplesPerFrame = 1024;

    /// <summary>The rise in metres a stroke may take in one step on top of a ramp's slope: a marker's or a plank's edge.</summary>
    const float KerbHeight = 0.3f;

    const float MinimumStepSquared = 0.5f;
    const float LineHeightAboveGround = 0.75f;
    const float SimplifyTolerance = 0.3f;
    const int LineCornerVertices = 130;
    const int PathSampleRate = 30;

    /// <summary>A point whose index is a multiple of any of these is dropped when a long stroke is thinned (0 is a multiple of all).</summary>
    static readonly int[] ThinningDivisors = [39, 37, 31, 29, 23, 19, 13, 9, 5, 2, 3];

    /// <summary>Raised once, when a path is accepted, after the hero stands at its start and before the line is simplified; handlers run in the order subscribed.</summary>
    public static event OnCreatingPath? pathCreated;

    internal static void RaisePathCreated() => pathCreated?.Invoke();

    internal static int PathCreatedHandlerCount => pathCreated?.GetInvocationList().Length ?? 0;

    /// <summary>
    /// Raised when a stroke is wiped, reaches the finish too short, is left unfinished or is accepted. For a stroke
    /// that is lost it comes before the line is cleared, so the line still shows what was drawn; for an accepted one
    /// after <see cref="pathCreated"/>.
    /// </summary>
    public event Action<RouteAnswer>? Answered;

    bool isStartPointHit;
    Camera cam = null!;
    (Vector3 Origin, Vector3 Direction) _ray;
    RaycastHit _raycastHit;
    bool finishPoited;
    Vector3 lastPos;
    Vector3 newPos;
    float playerOnSecondStageHeight;
    float lineWidthFirstStage;
    float lineWidthSecondStage;
    Spline _pathSpline = null!;
    LineRenderer _lineRenderer = null!;
    [SceneField] LayerMask maskForPath = LayerMask.Of(Layers.Ground, Layers.Finish, Layers.Wipe, Layers.Start);
    readonly List<Vector3> points = [];

    Vector3[] linePositions = new Vector3[64];
    Vector2 previousTouch;
    bool wasHeld;

    /// <summary>The layers the touch ray may hit, as the level designer set them.</summary>
    public LayerMask MaskForPath => maskForPath;

    internal bool IsStartPointHit => isStartPointHit;
    internal bool IsPathAccepted => finishPoited;
    internal Vector3 LastPosition => lastPos;
    internal IReadOnlyList<Vector3> Points => points;

    protected override void OnCreate()
    {
        cam = Host.MainCamera ?? throw new InvalidOperationException("drawing the route needs a camera tagged \"MainCamera\"");
        _pathSpline = Host.FindComponent<Spline>() ?? throw new InvalidOperationException("drawing the route needs a Spline in the scene to hand the route to");
        var lineObject = Host.FindWithTag("MainLineRenderer") ?? throw new InvalidOperationException("drawing the route needs an object tagged \"MainLineRenderer\"");
        _lineRenderer = lineObject.GetComponent<LineRenderer>() ?? throw new InvalidOperationException($"'{lineObject.PathInScene}' is tagged \"MainLineRenderer\" but has no LineRenderer");
        _lineRenderer.NumCornerVertices = LineCornerVertices;
    }

    protected override void OnStart()
    {
        var settings = LevelManager.Instance.Settings;
        playerOnSecondStageHeight = settings.playerOnSecondStageHeight;
        lineWidthFirstStage = settings.lineWidthOnFirstStage;
        lineWidthSecondStage = settings.lineWidthOnSecondStage;
        _lineRenderer.WidthMultiplier = lineWidthFirstStage;
    }

    protected override void OnFrame()
    {
        if (finishPoited) return;
        var touch = Host.Touch;
        if (!touch.HeldForGame)
        {
            if (!wasHeld) return;
            wasHeld = false;
            // The finger may have moved on since the last frame before it lifted: that stretch is drawn too.
            if (touch.Ended) SampleWay(previousTouch, touch.Position);
            if (isStartPointHit && !finishPoited) Answered?.Invoke(RouteAnswer.Unfinished);
            return;
        }
        var to = touch.Position;
        if (wasHeld) SampleWay(previousTouch, to);
        else if (isStartPointHit && LastPointOnScreen(out var lastPoint)) SampleWay(lastPoint, to);
        else Sample(to);
        previousTouch = to;
        wasHeld = true;
    }

    /// <summary>
    /// Handles the pointer's way from <paramref name="from"/> (already handled) to <paramref name="to"/> as samples
    /// about <see cref="SampleSpacing"/> apart on the ground, so that a fast stroke or a jump to a new press cannot
    /// step over a wipe zone or a marker between two frames.
    /// </summary>
    void SampleWay(Vector2 from, Vector2 to)
    {
        int count = (int)MathF.Ceiling(GroundPoint(from) is { } a && GroundPoint(to) is { } b
            ? Vector3.Distance(a, b) / SampleSpacing
            : Vector2.Distance(from, to) / PixelsPerSampleOffGround);
        count = Math.Clamp(count, 1, MaxSamplesPerFrame);
        for (int i = 1; i <= count && !finishPoited; i++) Sample(Vector2.Lerp(from, to, i / (float)count));
    }

    Vector3? GroundPoint(Vector2 screen)
    {
        var (origin, direction) = cam.ScreenPointToRay(screen);
        return Scene.Physics.Raycast(origin, direction, RayLength, maskForPath, out var hit) ? hit.Point : null;
    }

    bool LastPointOnScreen(out Vector2 screen)
    {
        var projected = cam.WorldToScreenPoint(lastPos);
        screen = new Vector2(projected.X, projected.Y);
        return projected.Z > 0f;
    }

    /// <summary>One sample of the stroke at a screen point: the drawing rules, by the layer under it.</summary>
    void Sample(Vector2 screen)
    {
        _ray = cam.ScreenPointToRay(screen);
        if (!Scene.Physics.Raycast(_ray.Origin, _ray.Direction, RayLength, maskForPath, out _raycastHit)) return;
        newPos = _raycastHit.Point;
        if (Vector3.DistanceSquared(lastPos, newPos) <= MinimumStepSquared) return;

        var hitObject = _raycastHit.Object;
        int layer = hitObject.GetComponent<WipesRoute>() != null ? Layers.Wipe : hitObject.Layer;
        // A stroke climbs and drops only as steeply as a runner can: up or down a deck's side is as closed as a wall.
        if (isStartPointHit && layer is Layers.Ground or Layers.Finish or Layers.Start && IsSheer(lastPos, newPos)) layer = Layers.Wipe;

        switch (layer)
        {
            case Layers.Ground:
                if (isStartPointHit)
                {
                    points.Add(Raised(newPos));
                    DisplayLine(points);
                }
                break;
            case Layers.Finish:
                if (isStartPointHit)
                {
                    points.Add(Raised(newPos));
                    if (CreatePath(points))
                    {
                        finishPoited = true;
                        RaisePathCreated();
                        _lineRenderer.Simplify(SimplifyTolerance);
                        Answered?.Invoke(RouteAnswer.Accepted);
                    }
                }
                break;
            case Layers.Wipe:
                if (isStartPointHit) Answered?.Invoke(RouteAnswer.Wiped);
                ResetLine();
                break;
            case Layers.Start:
                if (!isStartPointHit) Host.Audio.Play(SoundCue.RouteStart);
                isStartPointHit = true;
                points.Add(Raised(newPos));
                DisplayLine(points);
                break;
            default:
                return;
        }
        lastPos = newPos;
    }

    /// <summary>Whether the step between two ground points rises or falls more steeply than a ramp, beyond a kerb's height.</summary>
    internal static bool IsSheer(Vector3 from, Vector3 to)
    {
        float run = Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z));
        return MathF.Abs(to.Y - from.Y) > RoutePlanner.MaxSlope * run + KerbHeight;
    }

    Vector3 Raised(Vector3 groundPoint) => groundPoint + Vector3.UnitY * playerOnSecondStageHeight;

    /// <summary>Shows the stroke as a line 0.75 m above the ground points that were hit, whatever the path height.</summary>
    void DisplayLine(List<Vector3> stroke)
    {
        if (linePositions.Length < stroke.Count) linePositions = new Vector3[Math.Max(stroke.Count, linePositions.Length * 2)];
        float drop = playerOnSecondStageHeight - LineHeightAboveGround;
        for (int i = 0; i < stroke.Count; i++) linePositions[i] = stroke[i] - Vector3.UnitY * drop;
        _lineRenderer.SetPositions(linePositions.AsSpan(0, stroke.Count));
    }

    bool CreatePath(List<Vector3> stroke)
    {
        if (stroke.Count < MinimumPoints)
        {
            Answered?.Invoke(RouteAnswer.TooShort);
            ResetLine();
            return false;
        }
        if (stroke.Count > ThinningThreshold) Thin(stroke);
        _pathSpline.SetPoints(GetPath(stroke));
        _pathSpline.SampleMode = SplineSampleMode.Uniform;
        _pathSpline.SampleRate = PathSampleRate;
        DisplayLine(stroke);
        _lineRenderer.WidthMultiplier = lineWidthSecondStage;
        Player.Instance.Placement.Position = stroke[0];
        return true;
    }

    void ResetLine()
    {
        points.Clear();
        isStartPointHit = false;
        DisplayLine(points);
    }

    static SplinePoint[] GetPath(List<Vector3> stroke)
    {
        var controlPoints = new SplinePoint[stroke.Count];
        for (int i = 0; i < stroke.Count; i++) controlPoints[i] = new SplinePoint(stroke[i], Vector3.UnitY);
        return controlPoints;
    }

    /// <summary>
    /// Thins a long stroke in place: walking i upward while it is below the current count, the point now at index i
    /// is removed (the first point equal to it) when i is a multiple of any thinning divisor; i then moves on by one
    /// either way, so the point that slid into index i is not tested.
    /// </summary>
    internal static void Thin(List<Vector3> stroke)
    {
        for (int i = 0; i < stroke.Count; i++)
        {
            if (!IsThinnedIndex(i)) continue;
            stroke.RemoveAt(stroke.IndexOf(stroke[i]));
        }
    }

    static bool IsThinnedIndex(int i)
    {
        foreach (int divisor in ThinningDivisors)
            if (i % divisor == 0) return true;
        return false;
    }
}
