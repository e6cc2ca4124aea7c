using System.Numerics;
using Pathfire.Engine.Content;
using Pathfire.Engine.Scenes;

namespace Pathfire.Engine.Drawing;

/// <summary>
/// A view into the world from its object's placement: vertical field of view in degrees, near and far planes in
/// metres, over the whole window. The scene's main camera carries the tag "MainCamera". An <see cref="overlay"/>
/// camera draws after the main view over a cleared depth buffer, so what it shows (the first-person gun) is
/// never cut by walls. The screen conversions use the window's current size and match what is drawn exactly.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    [Range(1, 179)] public float fieldOfView = 60f;
    public float nearClip = 0.1f;
    public float farClip = 500f;

    /// <summary>The layers this camera draws.</summary>
    public LayerMask cullingMask = LayerMask.Everything;

    public bool overlay;

    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = value;
    }

    CameraProjection projection;
    (bool Made, int Version, float FieldOfView, float Near, float Far, int Width, int Height) projectionOf;

    /// <summary>The projection of this frame's placement onto the window; made again only when the placement, a setting or the window has changed.</summary>
    public CameraProjection Projection => Kept;

    /// <summary><see cref="CameraProjection.IsSphereInView"/> of this frame's <see cref="Projection"/>, read where it is kept.</summary>
    public bool IsSphereInView(Vector3 centre, float radius) => Kept.IsSphereInView(centre, radius);

    ref readonly CameraProjection Kept
    {
        get
        {
            var of = (true, Placement.Version, fieldOfView, nearClip, farClip, Host.Display.Width, Host.Display.Height);
            if (of != projectionOf)
                (projectionOf, projection) = (of, new(Placement.Position, Placement.Rotation, fieldOfView, nearClip, farClip, of.Width, of.Height));
            return ref projection;
        }
    }

    /// <summary>The ray from the eye through a screen point (pixels, origin top left); the direction has unit length.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screenPoint) => Projection.ScreenPointToRay(screenPoint);

    /// <summary>Screen pixels (origin top left) of a world point, and its depth along the camera's forward axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => Projection.WorldToScreenPoint(world);

    /// <summary>The world point at a screen point (x, y in pixels) and a depth (z, metres along the forward axis).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint) => Projection.ScreenToWorldPoint(screenPoint);

    protected internal override void OnEnable() => Host.Drawables.Add(this);
    protected internal override void OnDisable() => Host.Drawables.Remove(this);
}
