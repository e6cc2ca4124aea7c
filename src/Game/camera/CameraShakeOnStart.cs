using Pathfire.Engine.Drawing;

namespace Pathfire.Game;

/// <summary>
/// Shakes the main camera once when its object starts (an explosion effect's root): by <see cref="metres"/> at the
/// effect's own spot, less with distance, not at all from <see cref="reach"/> metres on. Only the drawn view
/// shakes, so the camera director's placement is never disturbed. Without a main camera there is nothing to shake.
/// </summary>
public sealed class CameraShakeOnStart : Component
{
    [Range(0, 5)] public float metres = 0.3f;
    [Range(0.01, 10)] public float seconds = 0.5f;
    [Range(0.01, 500)] public float reach = 30f;

    protected override void OnStart()
    {
        var camera = Host.MainCamera;
        if (camera == null) return;
        float distance = Vector3.Distance(camera.Placement.Position, Placement.Position);
        if (distance >= reach) return;
        Host.ViewShake.Shake(metres * (1f - distance / reach), seconds, Clock.RealTimeExact);
    }
}
