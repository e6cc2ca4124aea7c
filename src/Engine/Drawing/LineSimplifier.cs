using System.Buffers;
using System.Numerics;

namespace Pathfire.Engine.Drawing;

/// <summary>Douglas–Peucker simplification of a polyline.</summary>
public static class LineSimplifier
{
    /// <summary>
    /// Writes into <paramref name="result"/> (cleared first) the points of <paramref name="points"/> that survive
    /// simplification: the first and last always do, and a point between two kept ones is dropped when its 3D
    /// distance to the segment joining them is at most <paramref name="tolerance"/>. Order is preserved.
    /// Allocates nothing once <paramref name="result"/> has grown (scratch space is pooled).
    /// </summary>
    /// <param name="tolerance">Largest allowed deviation in world units, ≥ 0.</param>
    public static void Simplify(ReadOnlySpan<Vector3> points, float tolerance, List<Vector3> result)
    {
        if (!(tolerance >= 0f) || float.IsInfinity(tolerance))
            throw new ArgumentOutOfRangeException(nameof(tolerance), tolerance, "tolerance must be a finite number ≥ 0");
        ArgumentNullException.ThrowIfNull(result);
        result.Clear();
        if (points.Length <= 2)
        {
            foreach (var p in points) result.Add(p);
            return;
        }

        var keep = ArrayPool<bool>.Shared.Rent(points.Length);
        var stack = ArrayPool<int>.Shared.Rent(2 * points.Length);
        try
        {
            Array.Clear(keep, 0, points.Length);
            keep[0] = keep[points.Length - 1] = true;
            int top = 0;
            stack[top++] = 0;
            stack[top++] = points.Length - 1;
            float toleranceSquared = tolerance * tolerance;
            while (top > 0)
            {
                int last = stack[--top], first = stack[--top];
                int farthest = -1;
                float farthestSquared = toleranceSquared;
                for (int i = first + 1; i < last; i++)
                {
                    float d = DistanceSquaredToSegment(points[i], points[first], points[last]);
                    if (d > farthestSquared)
                    {
                        farthestSquared = d;
                        farthest = i;
                    }
                }
                if (farthest < 0) continue;
                keep[farthest] = true;
                stack[top++] = first;
                stack[top++] = farthest;
                stack[top++] = farthest;
                stack[top++] = last;
            }
            for (int i = 0; i < points.Length; i++)
                if (keep[i]) result.Add(points[i]);
        }
        finally
        {
            ArrayPool<bool>.Shared.Return(keep);
            ArrayPool<int>.Shared.Return(stack);
        }
    }

    static float DistanceSquaredToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        if (lengthSquared < 1e-12f) return Vector3.DistanceSquared(p, a);
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return Vector3.DistanceSquared(p, a + ab * t);
    }
}
