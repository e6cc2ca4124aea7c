using System.Numerics;

namespace Pathfire.Engine.Navigation;

/// <summary>Small exact formulas on triangles shared by the mesh queries.</summary>
static class NavTriangleMath
{
    /// <summary>The z component of the cross product in (x, z): positive when <paramref name="b"/> turns counter-clockwise from <paramref name="a"/>.</summary>
    internal static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    internal static Vector2 XZ(Vector3 p) => new(p.X, p.Z);

    /// <summary>The corner after corner <paramref name="k"/> going round a triangle; edge k runs from corner k to it.</summary>
    internal static int NextCorner(int k) => k == 2 ? 0 : k + 1;

    /// <summary>For slot 3t + k (edge k of triangle t, starting at its corner k), the slot of the edge's other end.</summary>
    internal static int EdgeEndSlot(int slot) => slot - slot % 3 + NextCorner(slot % 3);

    /// <summary>The point of triangle abc nearest to <paramref name="p"/> in 3D (region tests on the barycentric coordinates).</summary>
    internal static Vector3 ClosestPoint(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;

        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;

        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));

        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;

        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));

        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));

        float denominator = 1f / (va + vb + vc);
        return a + ab * (vb * denominator) + ac * (vc * denominator);
    }
}
