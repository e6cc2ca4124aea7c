using Pathfire.Engine.Drawing;

namespace Pathfire.Game;

/// <summary>Scales its object with its distance from the main camera and the camera's field of view, so it keeps its size on screen.</summary>
public sealed class ScaleWithDistanceToCamera : Component
{
    Camera cam = null!;

    /// <summary>Scale per metre of distance per degree of field of view.</summary>
    public float FixedSize = 0.00035f;

    protected override void OnCreate() => cam = Host.MainCamera ?? throw new InvalidOperationException($"'{Object.Name}' keeps its size on screen, which needs a camera tagged \"MainCamera\"");

    protected override void OnFrame()
    {
        float d = Vector3.Distance(cam.Placement.Position, Placement.Position);
        float s = d * FixedSize * cam.FieldOfView;
        Placement.LocalScale = new Vector3(s, s, s);
    }
}
