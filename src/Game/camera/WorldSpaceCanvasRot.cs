using Pathfire.Engine.Drawing;

namespace Pathfire.Game;

/// <summary>Turns a panel in the world to face the screen squarely each frame, and hides it when the level ends.</summary>
public sealed class WorldSpaceCanvasRot : Component
{
    Camera cam = null!;

    protected override void OnCreate() => cam = Host.MainCamera ?? throw new InvalidOperationException($"'{Object.Name}' faces the camera, which needs a camera tagged \"MainCamera\"");

    protected override void OnFrame()
    {
        var r = cam.Placement.Rotation;
        Placement.LookAt(Placement.Position + Vector3.Transform(Vector3.UnitZ, r), Vector3.Transform(Vector3.UnitY, r));
        if (LevelManager.Instance.LevelStage == eLevelStage.finish) Object.SetActive(false);
    }
}
