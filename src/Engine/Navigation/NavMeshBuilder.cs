using NetTopologySuite.Geometries;

namespace Pathfire.Engine.Navigation;

/// <summary>Builds a scene's <see cref="NavMesh"/> once, at load. Cost: tens of milliseconds for a level, a few hundred the first time in a process.</summary>
static class NavMeshBuilder
{
    /// <summary>
    /// The most ground a mesh may cover, in m² of the walkable surfaces' bounding rectangles: 400 m × 400 m, many
    /// times any level, builds in about half a second; beyond it a load's time and memory grow without end.
    /// </summary>
    public const double MaxGroundArea = 160_000;

    /// <summary>
    /// The free space of <paramref name="surfaces"/> minus <paramref name="obstacles"/>, inflated by the agent radius
    /// along obstacles and drops, as linked triangles. A higher surface hides the part of a lower one under it, so
    /// nothing walkable lies under something walkable. Surfaces whose shared edge differs in height by at most a step
    /// join there; every other outline is a drop. An obstacle beside all surfaces is ignored.
    /// Throws <see cref="ArgumentException"/> naming the broken input (no surface, a degenerate or self-crossing
    /// footprint, an obstacle whose top is not above its bottom, more ground than <see cref="MaxGroundArea"/>) and when
    /// nothing is left to walk on.
    /// </summary>
    public static NavMesh Build(IReadOnlyList<NavWalkSurface> surfaces, IReadOnlyList<NavObstacle> obstacles, NavBuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(surfaces);
        ArgumentNullException.ThrowIfNull(obstacles);
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        if (surfaces.Count == 0) throw new ArgumentException("navigation mesh: no walkable surface was given", nameof(surfaces));

        var factory = new GeometryFactory();
        var footprints = new Polygon[surfaces.Count];
        var planes = new NavHeightPlane[surfaces.Count];
        for (int i = 0; i < surfaces.Count; i++)
        {
            var surface = surfaces[i] ?? throw new ArgumentException($"navigation walkable surface {i} is null", nameof(surfaces));
            footprints[i] = NavInputPolygons.ToPolygon(factory, surface.Footprint, $"walkable surface {i}");
            var plane = surface.Plane;
            if (!float.IsFinite(plane.HeightAtOrigin) || !float.IsFinite(plane.SlopeX) || !float.IsFinite(plane.SlopeZ))
                throw new ArgumentException($"navigation walkable surface {i}: its height plane {plane} is not finite", nameof(surfaces));
            planes[i] = plane;
        }
        double ground = footprints.Sum(f => f.EnvelopeInternal.Area);
        if (ground > MaxGroundArea)
            throw new ArgumentException($"navigation mesh: the walkable surfaces cover {ground:0} m², more than the {MaxGroundArea:0} m² a mesh may have", nameof(surfaces));
        var obstacleFootprints = new Polygon[obstacles.Count];
        for (int k = 0; k < obstacles.Count; k++)
        {
            var obstacle = obstacles[k] ?? throw new ArgumentException($"navigation obstacle {k} is null", nameof(obstacles));
            if (!float.IsFinite(obstacle.Bottom) || !float.IsFinite(obstacle.Top) || !(obstacle.Top > obstacle.Bottom))
                throw new ArgumentException($"navigation obstacle {k}: its top ({obstacle.Top}) must be above its bottom ({obstacle.Bottom})", nameof(obstacles));
            obstacleFootprints[k] = NavInputPolygons.ToPolygon(factory, obstacle.Footprint, $"obstacle {k}");
        }

        var faces = NavFreeSpace.Compute(footprints, planes, obstacleFootprints, obstacles, settings);
        var triangles = NavTiledTriangulation.Triangulate(faces, settings);
        if (triangles.Count == 0)
            throw new ArgumentException($"navigation mesh: nothing is walkable once obstacles and edges are inflated by the agent radius ({settings.AgentRadius} m)", nameof(surfaces));
        return NavMeshWelder.Weld(triangles, planes, settings);
    }
}
