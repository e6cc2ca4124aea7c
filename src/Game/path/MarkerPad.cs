using Pathfire.Engine.Physics;

namespace Pathfire.Game;

/// <summary>
/// Keeps a marker's touch pad (the box collider on its object) as wide as its disc is drawn until the route is
/// accepted. The disc keeps its size on screen, so from the overview it is 4 to 10 m across; a fixed pad smaller than
/// that let a press on the disc's rim miss the marker the player could see.
/// </summary>
public sealed class MarkerPad : Component
{
    /// <summary>A change of the disc's width smaller than this share leaves the pad as it is.</summary>
    const float Slack = 0.02f;

    BoxCollider pad = null!;
    Placement disc = null!;
    float designedWidth;
    PathCam? pathCam;

    protected override void OnCreate()
    {
        pad = GetComponent<BoxCollider>() ?? throw new InvalidOperationException($"the marker '{Object.Name}' needs a box collider as its pad");
        disc = (Object.GetComponentInChildren<ScaleWithDistanceToCamera>()
            ?? throw new InvalidOperationException($"the marker '{Object.Name}' needs a disc that keeps its size on screen")).Placement;
        designedWidth = MathF.Max(pad.size.X, pad.size.Z);
    }

    protected override void OnStart() => pathCam = Host.FindComponent<PathCam>();

    protected override void OnFrame()
    {
        if (pathCam is { IsPathAccepted: true }) return;
        // The disc's mesh is 1 m across at scale 1.
        float width = MathF.Max(designedWidth, disc.LossyScale.X);
        if (MathF.Abs(width - pad.size.X) <= Slack * width) return;
        pad.size = new Vector3(width, pad.size.Y, width);
        // The collider makes its shape when it comes on.
        pad.Enabled = false;
        pad.Enabled = true;
    }
}
