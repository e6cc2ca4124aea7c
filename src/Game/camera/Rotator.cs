namespace Pathfire.Game;

/// <summary>Spins its object about its own axes at fixed rates in degrees per second of game time.</summary>
public sealed class Rotator : Component
{
    public float x;
    public float y;
    public float z;
    Vector3 dir;

    protected override void OnStart() => dir = new Vector3(x, y, z);

    protected override void OnFrame() => Placement.LocalRotation *= Rotations.Euler(dir * Clock.DeltaTime);
}
