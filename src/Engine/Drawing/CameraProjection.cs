using System.Numerics;

namespace Pathfire.Engine.Drawing;

/// <summary>
/// A perspective camera in the left-handed world (x right, y up, z forward) with the projection the window uses.
/// Screen points are in pixels with the origin at the top-left of the viewport and y growing downwards; their
/// z is the depth along the camera's forward axis in world units. How the window turns it into its graphics
/// library's matrices is the window's business.
/// </summary>
public readonly struct CameraProjection
{
    readonly float tanHalfFovY;
    // The frustum's side-plane slopes and their normalising factors, asked for by every culled renderer.
    readonly float tanHalfFovX, sideScaleX, sideScaleY;

    /// <param name="position">World position of the eye.</param>
    /// <param name="rotation">World rotation; the camera looks along its +z and its +y is up on screen.</param>
    /// <param name="fieldOfViewDegrees">Vertical field of view, in (0, 180) degrees.</param>
    /// <param name="near">Distance of the near clip plane, &gt; 0.</param>
    /// <param name="far">Distance of the far clip plane, &gt; <paramref name="near"/>.</param>
    /// <param name="viewportWidth">Width of the viewport in pixels, &gt; 0.</param>
    /// <param name="viewportHeight">Height of the viewport in pixels, &gt; 0.</param>
    public CameraProjection(Vector3 position, Quaternion rotation, float fieldOfViewDegrees, float near, float far,
        float viewportWidth, float viewportHeight)
    {
        if (!(fieldOfViewDegrees > 0f && fieldOfViewDegrees < 180f))
            throw new ArgumentOutOfRangeException(nameof(fieldOfViewDegrees), fieldOfViewDegrees, "field of view must lie in (0, 180) degrees");
        if (!(near > 0f)) throw new ArgumentOutOfRangeException(nameof(near), near, "near clip distance must be > 0");
        if (!(far > near)) throw new ArgumentOutOfRangeException(nameof(far), far, $"far clip distance must be > near ({near})");
        if (!(viewportWidth > 0f)) throw new ArgumentOutOfRangeException(nameof(viewportWidth), viewportWidth, "viewport width must be > 0 pixels");
        if (!(viewportHeight > 0f)) throw new ArgumentOutOfRangeException(nameof(viewportHeight), viewportHeight, "viewport height must be > 0 pixels");
        if (rotation.LengthSquared() < 1e-12f) throw new ArgumentException("rotation must be a non-zero quaternion", nameof(rotation));

        Position = position;
        Rotation = Quaternion.Normalize(rotation);
        FieldOfViewDegrees = fieldOfViewDegrees;
        Near = near;
        Far = far;
        ViewportWidth = viewportWidth;
        ViewportHeight = viewportHeight;
        tanHalfFovY = MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        tanHalfFovX = tanHalfFovY * (viewportWidth / viewportHeight);
        sideScaleX = MathF.Sqrt(1f + tanHalfFovX * tanHalfFovX);
        sideScaleY = MathF.Sqrt(1f + tanHalfFovY * tanHalfFovY);
        View = Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Rotation));
    }

    public Vector3 Position { get; }
    public Quaternion Rotation { get; }
    public float FieldOfViewDegrees { get; }
    public float Near { get; }
    public float Far { get; }
    public float ViewportWidth { get; }
    public float ViewportHeight { get; }
    public float Aspect => ViewportWidth / ViewportHeight;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>World to left-handed eye space (x right, y up, z = depth along forward). System.Numerics row-vector layout.</summary>
    public Matrix4x4 View { get; }

    /// <summary>
    /// The ray from the eye through a screen point (pixels, top-left origin). The direction is a unit vector;
    /// the centre of the viewport gives <see cref="Forward"/>.
    /// </summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screenPoint)
    {
        var eye = EyeDirection(screenPoint);
        return (Position, Vector3.Normalize(Vector3.Transform(eye, Rotation)));
    }

    /// <summary>
    /// Projects a world point to (x, y) in pixels with a top-left origin and z = its depth along
    /// <see cref="Forward"/>. x and y are meaningful only when z &gt; 0 (in front of the eye).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var eye = Vector3.Transform(world, View);
        float nx = eye.X / (eye.Z * tanHalfFovY * Aspect);
        float ny = eye.Y / (eye.Z * tanHalfFovY);
        return new Vector3((nx + 1f) * 0.5f * ViewportWidth, (1f - ny) * 0.5f * ViewportHeight, eye.Z);
    }

    /// <summary>The world point at a screen point (pixels, top-left origin) and a depth z along <see cref="Forward"/>; z = 0 gives the eye.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var eye = EyeDirection(new Vector2(screenPoint.X, screenPoint.Y)) * screenPoint.Z;
        return Position + Vector3.Transform(eye, Rotation);
    }

    /// <summary>
    /// Whether a world-space sphere may be visible (it is not entirely outside one of the six frustum planes).
    /// Conservative: a sphere near a frustum corner can pass while being outside.
    /// </summary>
    public bool IsSphereInView(Vector3 centre, float radius) => IsEyeSphereInView(ToEye(centre), radius);

    /// <summary>About how many pixels a world-space sphere's radius covers in the viewport (its centre's depth, not less than the near plane).</summary>
    public float PixelRadius(Vector3 centre, float radius) => EyePixelRadius(ToEye(centre), radius);

    internal Vector3 ToEye(Vector3 world) => Vector3.Transform(world, View);

    /// <summary><see cref="IsSphereInView"/> for a centre already in eye space.</summary>
    internal bool IsEyeSphereInView(Vector3 e, float radius)
    {
        if (e.Z + radius < Near || e.Z - radius > Far) return false;
        // Signed distance to the side plane x = z·tx is (x − z·tx) / √(1 + tx²); likewise for the others.
        return MathF.Abs(e.X) - e.Z * tanHalfFovX <= radius * sideScaleX && MathF.Abs(e.Y) - e.Z * tanHalfFovY <= radius * sideScaleY;
    }

    /// <summary><see cref="PixelRadius"/> for a centre already in eye space.</summary>
    internal float EyePixelRadius(Vector3 e, float radius) => radius / (MathF.Max(e.Z, Near) * tanHalfFovY) * ViewportHeight * 0.5f;

    /// <summary>The eye-space direction through a pixel with depth 1.</summary>
    Vector3 EyeDirection(Vector2 screenPoint)
    {
        float nx = 2f * screenPoint.X / ViewportWidth - 1f;
        float ny = 1f - 2f * screenPoint.Y / ViewportHeight;
        return new Vector3(nx * tanHalfFovY * Aspect, ny * tanHalfFovY, 1f);
    }
}
