using System.Numerics;
using NetTopologySuite.Geometries;
using NetTopologySuite.Operation.Valid;

namespace Pathfire.Engine.Navigation;

/// <summary>Turns the builder's input footprints into NTS polygons, rejecting broken ones with a message naming them.</summary>
static class NavInputPolygons
{
    const double MinArea = 1e-6;

    internal static Polygon ToPolygon(GeometryFactory factory, IReadOnlyList<Vector2> footprint, string what)
    {
        int count = footprint.Count;
        if (count > 1 && footprint[0] == footprint[count - 1]) count--;
        if (count < 3)
            throw new ArgumentException($"navigation {what}: the footprint has {count} distinct points; a polygon needs at least 3");
        var ring = new Coordinate[count + 1];
        for (int i = 0; i < count; i++)
        {
            var p = footprint[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
                throw new ArgumentException($"navigation {what}: footprint point {i} is {p}, not a finite (x, z)");
            ring[i] = new Coordinate(p.X, p.Y);
        }
        ring[count] = ring[0].Copy();
        if (SpreadArea(ring) < MinArea)
            throw new ArgumentException($"navigation {what}: the footprint encloses no area (its points are in line or repeated)");
        var polygon = factory.CreatePolygon(ring);
        var error = new IsValidOp(polygon).ValidationError;
        if (error != null)
            throw new ArgumentException($"navigation {what}: the footprint is not a simple polygon ({error.Message} at ({error.Coordinate.X:0.###}, {error.Coordinate.Y:0.###}))");
        return polygon;
    }

    /// <summary>The unsigned area of the fan from the first point: zero only when all points are in line, unlike the signed area of a self-crossing ring.</summary>
    static double SpreadArea(Coordinate[] ring)
    {
        double sum = 0;
        for (int i = 1; i + 2 < ring.Length; i++)
            sum += Math.Abs((ring[i].X - ring[0].X) * (ring[i + 1].Y - ring[0].Y) - (ring[i].Y - ring[0].Y) * (ring[i + 1].X - ring[0].X)) / 2;
        return sum;
    }
}
