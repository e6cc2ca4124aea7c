using Pathfire.Engine.Drawing;
using Pathfire.Engine.Physics;

namespace Pathfire.Game;

/// <summary>
/// Places the main camera so that the play area, the collider of the object tagged "ScalePlane", fills the view while
/// the route is drawn. The camera keeps the rotation the level designer gave it and backs away from the area's centre
/// along its line of sight by D = L · <see cref="cameraDistance"/> / (<see cref="scaleFactor"/> · tan(fov / 2)) + L / 2,
/// L being the largest side of the area's bounds, or farther if that would leave a corner of the bounds off screen (a
/// window narrower than the portrait the levels are made for).
/// </summary>
/// <remarks>
/// The placement depends on the screen's size alone, never on the sizes it had before: at start, and again whenever
/// the size changes while the stage is <see cref="eLevelStage.drawing"/>, so a player who resizes the window while
/// drawing goes on seeing the whole play area and gets the same view back at the same size. Once the route is
/// accepted the camera belongs to the camera director and is never moved here again.
/// </remarks>
public sealed class CameraScale : Component
{
    public const string ScalePlaneTag = "ScalePlane";
    static readonly Vector2 DefaultResolution = new(1800f, 1200f);
    const float HalfDegreeInRadians = 0.008726646f;

    SceneObject scaleLevelObject = null!;

    /// <summary>How much of the view the play area fills; larger values bring the camera closer.</summary>
    [SceneField] float scaleFactor = 2.6f;

    /// <summary>The screen size in pixels the level was framed for; (0, 0) stands for (1800, 1200). The placement itself depends only on the screen's shape.</summary>
    [SceneField] Vector2 resolutionToMatch;

    Camera camera = null!;
    (int Width, int Height) placedFor;
    Collider collider = null!;
    Bounds bounds;

    /// <summary>Distance multiplier of the fit.</summary>
    [SceneField] float cameraDistance = 1f;

    internal float ScaleFactor => scaleFactor;
    internal Vector2 ResolutionToMatch => resolutionToMatch;

    protected override void OnCreate()
    {
        camera = Host.MainCamera ?? throw new InvalidOperationException("fitting the play area to the screen needs a camera tagged \"MainCamera\"");
        scaleLevelObject = Host.FindWithTag(ScalePlaneTag) ?? throw new InvalidOperationException($"fitting the play area to the screen needs an object tagged \"{ScalePlaneTag}\"");
    }

    protected override void OnStart()
    {
        if (resolutionToMatch.Length() == 0f) resolutionToMatch = DefaultResolution;
        collider = scaleLevelObject.GetComponent<Collider>()
            ?? throw new InvalidOperationException($"'{scaleLevelObject.PathInScene}' is tagged \"{ScalePlaneTag}\" but has no collider to outline the play area");
        bounds = collider.WorldBounds;
        PlaceToShowArea();
    }

    protected override void OnPhysicsStep()
    {
        if (LevelManager.Instance.LevelStage != eLevelStage.drawing) return;
        if (placedFor != (Host.Display.Width, Host.Display.Height)) PlaceToShowArea();
    }

    float FitDistance()
    {
        var size = bounds.Size;
        return FitDistance(MathF.Max(size.X, MathF.Max(size.Y, size.Z)), camera.FieldOfView, scaleFactor, cameraDistance);
    }

    /// <summary>The fit, or farther back along the line of sight until every corner of the bounds is on screen.</summary>
    void PlaceToShowArea()
    {
        var placement = camera.Placement;
        Vector3 forward = placement.Forward, right = placement.Right, up = placement.Up;
        float tanY = MathF.Tan(camera.FieldOfView * HalfDegreeInRadians);
        float tanX = tanY * Host.Display.Width / Host.Display.Height;
        float distance = FitDistance();
        for (int i = 0; i < 8; i++)
        {
            // A corner at offset o from the centre is on screen once |o·right| ≤ depth·tanX and |o·up| ≤ depth·tanY, depth = distance + o·forward.
            var o = new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * bounds.Extents;
            float along = Vector3.Dot(o, forward);
            distance = MathF.Max(distance, MathF.Max(MathF.Abs(Vector3.Dot(o, right)) / tanX, MathF.Abs(Vector3.Dot(o, up)) / tanY) - along);
        }
        placement.Position = bounds.Center - distance * forward;
        placedFor = (Host.Display.Width, Host.Display.Height);
    }

    /// <summary>How far (metres) the camera stands back from the area's centre to fit a largest side of <paramref name="largest"/> metres.</summary>
    internal static float FitDistance(float largest, float fieldOfView, float scaleFactor, float cameraDistance)
    {
        float t = MathF.Tan(fieldOfView * HalfDegreeInRadians);
        return largest * cameraDistance / (scaleFactor * t) + largest * 0.5f;
    }
}
