using NetTopologySuite.Geometries;
using NetTopologySuite.Operation.Buffer;
using NetTopologySuite.Operation.Overlay;
using NetTopologySuite.Operation.OverlayNG;

namespace Pathfire.Engine.Navigation;

/// <summary>
/// The walkable free space of each surface, in (x, z): the part of its footprint not covered by a higher surface,
/// minus the bands along drops and round obstacles where an agent's centre may not go. The pieces are disjoint.
/// </summary>
static class NavFreeSpace
{
    // More segments only make the mesh worse (slivers at every arc); two per quadrant are enough.
    internal const int QuadrantSegments = 2;

    static readonly BufferParameters BandParameters = new()
    {
        QuadrantSegments = QuadrantSegments,
        JoinStyle = JoinStyle.Round,
        EndCapStyle = EndCapStyle.Round,
    };

    /// <summary>Buffer arcs are chords inside the circle: grown this much, the chords stay outside the agent radius.</summary>
    internal static double BandWidth(float agentRadius) => agentRadius / Math.Cos(Math.PI / (4 * QuadrantSegments));

    internal static Geometry[] Compute(
        Polygon[] footprints, NavHeightPlane[] planes, Polygon[] obstacleFootprints, IReadOnlyList<NavObstacle> obstacles, NavBuildSettings settings)
    {
        var visible = VisiblePieces(footprints, planes);
        double band = BandWidth(settings.AgentRadius);
        var drops = Drops(visible, planes, settings.StepHeight);
        var dropBand = drops.IsEmpty ? null : drops.Buffer(band, BandParameters);
        var obstacleBands = new Geometry[obstacleFootprints.Length];
        for (int k = 0; k < obstacleFootprints.Length; k++)
            obstacleBands[k] = obstacleFootprints[k].Buffer(band, BandParameters);

        var faces = new Geometry[visible.Length];
        var blockers = new List<Geometry>();
        for (int i = 0; i < visible.Length; i++)
        {
            faces[i] = visible[i];
            if (visible[i].IsEmpty) continue;
            blockers.Clear();
            if (dropBand != null) blockers.Add(dropBand);
            for (int k = 0; k < obstacleBands.Length; k++)
                if (IsInTheWay(obstacles[k], obstacleBands[k].EnvelopeInternal, visible[i].EnvelopeInternal, planes[i], settings))
                    blockers.Add(obstacleBands[k]);
            if (blockers.Count > 0)
                faces[i] = OverlayNGRobust.Overlay(visible[i], OverlayNGRobust.Union(blockers), SpatialFunction.Difference);
        }
        return faces;
    }

    /// <summary>Each surface minus the higher ones, so that a deck or ramp hides the ground under it.</summary>
    static Geometry[] VisiblePieces(Polygon[] footprints, NavHeightPlane[] planes)
    {
        var order = Enumerable.Range(0, footprints.Length)
            .OrderByDescending(i => planes[i].HeightAt((float)footprints[i].Centroid.X, (float)footprints[i].Centroid.Y))
            .ToArray();
        var visible = new Geometry[footprints.Length];
        Geometry? covered = null;
        foreach (int i in order)
        {
            visible[i] = covered == null ? footprints[i] : OverlayNGRobust.Overlay(footprints[i], covered, SpatialFunction.Difference);
            covered = covered == null ? footprints[i] : OverlayNGRobust.Overlay(covered, footprints[i], SpatialFunction.Union);
        }
        return visible;
    }

    /// <summary>
    /// Every outline of the visible pieces except the seams: shared stretches where the two heights differ by at
    /// most a step, decided per segment (the planes are linear, so the ends decide).
    /// </summary>
    static Geometry Drops(Geometry[] visible, NavHeightPlane[] planes, float stepHeight)
    {
        var factory = visible[0].Factory;
        var seams = new List<Geometry>();
        for (int i = 0; i < visible.Length; i++)
        {
            for (int j = i + 1; j < visible.Length; j++)
            {
                if (visible[i].IsEmpty || visible[j].IsEmpty || !visible[i].EnvelopeInternal.Intersects(visible[j].EnvelopeInternal)) continue;
                var shared = OverlayNGRobust.Overlay(visible[i].Boundary, visible[j].Boundary, SpatialFunction.Intersection);
                for (int g = 0; g < shared.NumGeometries; g++)
                {
                    if (shared.GetGeometryN(g) is not LineString line) continue;
                    var points = line.Coordinates;
                    for (int k = 0; k + 1 < points.Length; k++)
                        if (IsSeamPoint(points[k], planes[i], planes[j], stepHeight) && IsSeamPoint(points[k + 1], planes[i], planes[j], stepHeight))
                            seams.Add(factory.CreateLineString([points[k], points[k + 1]]));
                }
            }
        }
        var outlines = new List<Geometry>();
        foreach (var piece in visible)
            if (!piece.IsEmpty) outlines.Add(piece.Boundary);
        var allEdges = OverlayNGRobust.Union(outlines);
        return seams.Count == 0 ? allEdges : OverlayNGRobust.Overlay(allEdges, OverlayNGRobust.Union(seams), SpatialFunction.Difference);
    }

    static bool IsSeamPoint(Coordinate p, NavHeightPlane a, NavHeightPlane b, float stepHeight) =>
        MathF.Abs(a.HeightAt((float)p.X, (float)p.Y) - b.HeightAt((float)p.X, (float)p.Y)) <= stepHeight;

    /// <summary>Taller than a step above the surface and lower than an agent's head somewhere near it.</summary>
    static bool IsInTheWay(NavObstacle obstacle, Envelope band, Envelope piece, NavHeightPlane plane, NavBuildSettings settings)
    {
        if (!band.Intersects(piece)) return false;
        float h00 = plane.HeightAt((float)band.MinX, (float)band.MinY), h10 = plane.HeightAt((float)band.MaxX, (float)band.MinY);
        float h01 = plane.HeightAt((float)band.MinX, (float)band.MaxY), h11 = plane.HeightAt((float)band.MaxX, (float)band.MaxY);
        float low = MathF.Min(MathF.Min(h00, h10), MathF.Min(h01, h11));
        float high = MathF.Max(MathF.Max(h00, h10), MathF.Max(h01, h11));
        return obstacle.Top > low + settings.StepHeight && obstacle.Bottom < high + settings.AgentHeight;
    }
}
