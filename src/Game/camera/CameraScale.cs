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
/// <see cref="resolutionToMatch"/>.y), and then places the camera again from the re-tuned factor: a player who
/// resizes the window while drawing expects to go on seeing the play area. From the first re-tune on, the camera
/// therefore stands where the re-tuned factor puts it, also when the window keeps its size after start. Once the
/// route is accepted the camera belongs to the camera director and is never moved here again.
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
        float height = Host.Display.Height;
        if (MathF.Abs(height - resY) <= 0.01f || MathF.Abs(height - resolutionToMatch.Y) <= 0.01f) return;
        scaleFactor += CalculateChangeFactor(Host.Display.Width, height);
        resY = height;
        CalculatePosition();
    }

    void CalculatePosition()
    {
        var size = bounds.Size;
        float largest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        camera.Placement.Position = bounds.Center - FitDistance(largest, camera.FieldOfView, scaleFactor, cameraDistance) * camera.Placement.Forward;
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
