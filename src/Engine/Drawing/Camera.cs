using Pathfire.Engine.Content;
using Pathfire.Engine.Scenes;

namespace Pathfire.Engine.Drawing;

/// <summary>
/// A view into the world from its object's placement: vertical field of view in degrees, near and far planes in
/// metres. The scene's main camera carries the tag "MainCamera". A camera with <see cref="overlay"/> set draws
/// after the main view over a cleared depth buffer, so what it shows (the first-person gun) is never cut by walls.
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

    protected internal override void OnEnable() => Host.Drawables.Add(this);
    protected internal override void OnDisable() => Host.Drawables.Remove(this);
}
