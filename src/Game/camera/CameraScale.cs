using Pathfire.Engine.Drawing;
using Pathfire.Engine.Physics;

namespace Pathfire.Game;

/// <summary>
/// Places the main camera at the start of a level so that the play area, the collider of the object tagged
/// "ScalePlane", fills the view while the route is drawn. The camera keeps the rotation the level designer gave it
/// and backs away from the area's centre along its line of sight by
/// D = L · <see cref="cameraDistance"/> / (<see cref="scaleFactor"/> · tan(fov / 2)) + L / 2, L being the largest
/// side of the area's bounds.
/// </summary>
/// <remarks>
/// While the stage is <see cref="eLevelStage.drawing"/>, each physics step re-tunes <see cref="scaleFactor"/> when
/// the screen height has changed (by more than 0.01 px from the height last seen and from the reference height
/// <see cref="resolutionToMatch"/>.y). The camera itself moves only when the screen's size has changed since it
/// was last placed: a player who resizes the window while drawing expects to go on seeing the whole play area. It is
/// then placed from the re-tuned factor as at start, and backed away further if that would leave a corner of the
/// area's bounds off screen (a window made narrower at the same height, for one). A re-tune without a change of
/// size, as in the first step after start, does not move it. Once the route is accepted the camera belongs to the
/// camera director and is never moved here again.
/// </remarks>
public sealed class CameraScale : Component
{
    public const string ScalePlaneTag = "ScalePlane";
    static readonly Vector2 DefaultResolution = new(1800f, 1200f);
    const float HalfDegreeInRadians = 0.008726646f;

    SceneObject scaleLevelObject = null!;

    /// <summary>How much of the view the play area fills; larger values bring the camera closer.</summary>
    [SceneField] float scaleFactor = 2.6f;

    /// <summary>Reference screen size in pixels; (0, 0) stands for (1800, 1200).</summary>
    [SceneField] Vector2 resolutionToMatch;

    /// <summary>Correction term of the re-tune on a change of screen height.</summary>
    [SceneField] float offsetOfScaling = 0f;

    float resY;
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
        CalculatePosition();
    }

    protected override void OnPhysicsStep()
    {
        if (LevelManager.Instance.LevelStage != eLevelStage.drawing) return;
        var display = Host.Display;
        float height = display.Height;
        if (MathF.Abs(height - resY) > 0.01f && MathF.Abs(height - resolutionToMatch.Y) > 0.01f)
        {
            scaleFactor += CalculateChangeFactor(display.Width, height);
            resY = height;
        }
        if (placedFor != (display.Width, display.Height)) PlaceToShowArea();
    }

    void CalculatePosition()
    {
        camera.Placement.Position = bounds.Center - FitDistance() * camera.Placement.Forward;
        placedFor = (Host.Display.Width, Host.Display.Height);
    }

    float FitDistance()
    {
        var size = bounds.Size;
        return FitDistance(MathF.Max(size.X, MathF.Max(size.Y, size.Z)), camera.FieldOfView, scaleFactor, cameraDistance);
    }

    /// <summary>The fit of the current factor, or farther back along the line of sight until every corner of the bounds is on screen.</summary>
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

    float CalculateChangeFactor(float width, float height)
    {
        float a = resolutionToMatch.Y / height;
        float b = resolutionToMatch.Y / width;
        if (a > 1.1f) return b - a - b * offsetOfScaling;
        if (a < 0.9f) return a * a - b + offsetOfScaling;
        return 0f;
    }
}
