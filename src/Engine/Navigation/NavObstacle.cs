using System.Numerics;

namespace Pathfire.Engine.Navigation;

/// <summary>
/// Something agents walk round (a wall, crate, barrel): a prism over a simple (x, z) footprint polygon from
/// world height <see cref="Bottom"/> to <see cref="Top"/>, in metres. It blocks a surface only where it is in the
/// way at that surface's height: taller than a step above it and lower than the agent's head.
/// </summary>
sealed class NavObstacle
{
    public NavObstacle(IReadOnlyList<Vector2> footprint, float bottom, float top)
    {
        ArgumentNullException.ThrowIfNull(footprint);
        Footprint = [.. footprint];
        Bottom = bottom;
        Top = top;
    }

    public IReadOnlyList<Vector2> Footprint { get; }

    public float Bottom { get; }

    public float Top { get; }
}
