using System.Numerics;

namespace Pathfire.Engine.Navigation;

/// <summary>
/// A walkable top face given to <see cref="NavMeshBuilder"/>: the ground, a deck, a ramp.
/// The footprint is a simple polygon of (x, z) points in metres (Vector2.X = world x, Vector2.Y = world z), in
/// either winding, without repeating the first point; the plane gives its height at each (x, z).
/// </summary>
sealed class NavWalkSurface
{
    public NavWalkSurface(IReadOnlyList<Vector2> footprint, NavHeightPlane plane)
    {
        ArgumentNullException.ThrowIfNull(footprint);
        Footprint = [.. footprint];
        Plane = plane;
    }

    /// <summary>A flat surface at world height <paramref name="height"/>.</summary>
    public NavWalkSurface(IReadOnlyList<Vector2> footprint, float height) : this(footprint, NavHeightPlane.Flat(height)) { }

    public IReadOnlyList<Vector2> Footprint { get; }

    public NavHeightPlane Plane { get; }
}
