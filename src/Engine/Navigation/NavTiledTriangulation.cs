using NetTopologySuite.Densify;
using NetTopologySuite.Geometries;
using NetTopologySuite.Operation.Overlay;
using NetTopologySuite.Operation.OverlayNG;
using NetTopologySuite.Triangulate.Polygon;

namespace Pathfire.Engine.Navigation;

/// <summary>One triangle of the free space in (x, z), before welding, with the surface it lies on.</summary>
readonly record struct NavRawTriangle(Coordinate A, Coordinate B, Coordinate C, int Surface);

/// <summary>
/// Cuts each surface's free space into square tiles, densifies the outlines and runs a constrained Delaunay
/// triangulation per piece. The triangulation adds no interior points, so without tiles its triangles would span the
/// level: bad for A* costs and point location.
/// </summary>
static class NavTiledTriangulation
{
    internal static List<NavRawTriangle> Triangulate(Geometry[] faces, NavBuildSettings settings)
    {
        var triangles = new List<NavRawTriangle>();
        for (int surface = 0; surface < faces.Length; surface++)
        {
            var face = faces[surface];
            if (face.IsEmpty) continue;
            var env = face.EnvelopeInternal;
            double tile = settings.TileSize;
            for (double z = Math.Floor(env.MinY / tile) * tile; z < env.MaxY; z += tile)
            {
                for (double x = Math.Floor(env.MinX / tile) * tile; x < env.MaxX; x += tile)
                {
                    // The overlay clips the face to the tile's box before noding, so each cut stays small.
                    var piece = OverlayNGRobust.Overlay(face, face.Factory.ToGeometry(new Envelope(x, x + tile, z, z + tile)), SpatialFunction.Intersection);
                    if (!piece.IsEmpty) AddTriangles(Densifier.Densify(piece, settings.DensifyLength), surface, triangles);
                }
            }
        }
        return triangles;
    }

    static void AddTriangles(Geometry pieces, int surface, List<NavRawTriangle> triangles)
    {
        for (int k = 0; k < pieces.NumGeometries; k++)
        {
            if (pieces.GetGeometryN(k) is not Polygon polygon || polygon.IsEmpty) continue;
            foreach (var tri in new ConstrainedDelaunayTriangulator(polygon).GetTriangles())
                triangles.Add(new NavRawTriangle(tri.GetCoordinate(0), tri.GetCoordinate(1), tri.GetCoordinate(2), surface));
        }
    }
}
