using System.Numerics;

namespace Pathfire.Engine.Navigation;

sealed partial class NavMesh
{
    // Far more crossings than any step of a frame makes; reaching it means the step is stuck on a vertex.
    const int MaxCrossings = 256;

    // Exits need q this far (doubled-area units) outside an edge, so that a step along a shared edge does not flip between its triangles.
    const float ExitTolerance = 1e-7f;

    // After a wall stops a step, the rest slides along it this far inside, so that the slide does not exit through the same wall.
    const float SlideInset = 1e-4f;

    /// <summary>
    /// Moves from <paramref name="from"/> (on <paramref name="triangle"/>) by <paramref name="delta"/> in (x, z), walking
    /// triangle by triangle, sliding once along the first wall met and stopping at a second. Updates
    /// <paramref name="triangle"/> and returns the end point with the height of its surface. Never leaves the mesh.
    /// </summary>
    internal Vector3 MoveAlongSurface(ref int triangle, Vector3 from, Vector2 delta)
    {
        var p = NavTriangleMath.XZ(from);
        var q = p + delta;
        bool slid = false;
        for (int crossing = 0; crossing < MaxCrossings; crossing++)
        {
            int exit = -1;
            float exitAt = float.MaxValue;
            for (int e = 0; e < 3; e++)
            {
                var a = CornerXZ(triangle, e);
                var edge = EdgeXZ(triangle, e);
                float qSide = NavTriangleMath.Cross(edge, q - a);
                if (qSide >= -ExitTolerance) continue;
                float pSide = NavTriangleMath.Cross(edge, p - a);
                float t = pSide <= 0f ? 0f : pSide / (pSide - qSide);
                if (t < exitAt)
                {
                    exitAt = t;
                    exit = e;
                }
            }
            if (exit < 0)
            {
                p = q;
                break;
            }
            var hit = p + (q - p) * exitAt;
            int next = Neighbour(triangle, exit);
            if (next >= 0)
            {
                p = hit;
                triangle = next;
                continue;
            }
            p = hit;
            if (slid) break;
            slid = true;
            var along = Vector2.Normalize(EdgeXZ(triangle, exit));
            var inward = new Vector2(-along.Y, along.X);
            q = hit + along * Vector2.Dot(q - hit, along) + inward * SlideInset;
        }
        return OnTriangle(triangle, p);
    }
}
