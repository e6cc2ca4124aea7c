using System.Numerics;

namespace Pathfire.Game;

public static partial class Utils
{
    // Each form evaluates the Bezier curve whose control points are the elements i0 to i1 (−1: the last element) at u,
    // by recursive de Casteljau without clamping u. Both halves are evaluated afresh at every level, so n control
    // points cost about 2^(n−1) interpolations: meant for short curves.

    /// <summary>The Bezier point at <paramref name="u"/> (unclamped) of the elements <paramref name="i0"/> to <paramref name="i1"/> (−1: last).</summary>
    public static Vector3 Bezier(float u, IReadOnlyList<Vector3> list, int i0 = 0, int i1 = -1) => Bezier(u, list, i0, i1, Lerp);

    /// <summary>The Bezier point at <paramref name="u"/> (unclamped) of all <paramref name="vecs"/>.</summary>
    public static Vector3 Bezier(float u, params Vector3[] vecs) => Bezier(u, vecs, 0, -1, Lerp);

    /// <inheritdoc cref="Bezier(float, IReadOnlyList{Vector3}, int, int)"/>
    public static Vector2 Bezier(float u, IReadOnlyList<Vector2> list, int i0 = 0, int i1 = -1) => Bezier(u, list, i0, i1, Lerp);

    /// <inheritdoc cref="Bezier(float, Vector3[])"/>
    public static Vector2 Bezier(float u, params Vector2[] vecs) => Bezier(u, vecs, 0, -1, Lerp);

    /// <inheritdoc cref="Bezier(float, IReadOnlyList{Vector3}, int, int)"/>
    public static float Bezier(float u, IReadOnlyList<float> list, int i0 = 0, int i1 = -1) => Bezier(u, list, i0, i1, Lerp);

    /// <inheritdoc cref="Bezier(float, Vector3[])"/>
    public static float Bezier(float u, params float[] vecs) => Bezier(u, vecs, 0, -1, Lerp);

    /// <summary>As the vector forms, with rotations blended by spherical interpolation that is not clamped.</summary>
    public static Quaternion Bezier(float u, IReadOnlyList<Quaternion> list, int i0 = 0, int i1 = -1) => Bezier(u, list, i0, i1, SlerpUnclamped);

    /// <inheritdoc cref="Bezier(float, IReadOnlyList{Quaternion}, int, int)"/>
    public static Quaternion Bezier(float u, params Quaternion[] arr) => Bezier(u, arr, 0, -1, SlerpUnclamped);

    static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float u) => Quaternion.Normalize(Quaternion.Slerp(a, b, u));

    static T Bezier<T>(float u, IReadOnlyList<T> points, int i0, int i1, Func<T, T, float, T> interpolate)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0) throw new ArgumentException("a Bezier curve needs at least one control point", nameof(points));
        if (i1 == -1) i1 = points.Count - 1;
        if (i0 < 0 || i0 > i1 || i1 >= points.Count)
            throw new ArgumentOutOfRangeException(nameof(i0), $"Control point indexes {i0} to {i1} are not a range within the {points.Count} points.");
        return DeCasteljau(u, points, i0, i1, interpolate);
    }

    static T DeCasteljau<T>(float u, IReadOnlyList<T> points, int i0, int i1, Func<T, T, float, T> interpolate) =>
        i0 == i1
            ? points[i0]
            : interpolate(DeCasteljau(u, points, i0, i1 - 1, interpolate), DeCasteljau(u, points, i0 + 1, i1, interpolate), u);
}
