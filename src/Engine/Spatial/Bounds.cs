using System.Numerics;

namespace Pathfire.Engine.Spatial;

/// <summary>
/// An axis-aligned box in world units, held as a centre and extents (half sizes, each ≥ 0).
/// The default value is the zero box: centre and size zero at the origin.
/// </summary>
public record struct Bounds
{
    /// <summary>Squared length below which a size vector counts as zero: the engine's vector tolerance of 1e-5, squared.</summary>
    public const float ZeroSizeSquaredTolerance = 1e-10f;

    Vector3 extents;

    /// <param name="center">Centre of the box.</param>
    /// <param name="extents">Half sizes; each component must be ≥ 0.</param>
    public Bounds(Vector3 center, Vector3 extents)
    {
        Center = center;
        Extents = extents;
    }

    /// <summary>The box spanning <paramref name="min"/> to <paramref name="max"/>; each component of max must be ≥ that of min.</summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public Vector3 Center { get; set; }

    /// <summary>Half sizes. Throws <see cref="ArgumentOutOfRangeException"/> when a component is negative or NaN.</summary>
    public Vector3 Extents
    {
        readonly get => extents;
        set
        {
            if (!(value.X >= 0f && value.Y >= 0f && value.Z >= 0f))
                throw new ArgumentOutOfRangeException(nameof(Extents), value, "Box extents must be zero or positive on every axis.");
            extents = value;
        }
    }

    public readonly Vector3 Size => 2f * extents;
    public readonly Vector3 Min => Center - extents;
    public readonly Vector3 Max => Center + extents;

    /// <summary>True when the squared length of <see cref="Size"/> is below <see cref="ZeroSizeSquaredTolerance"/>.</summary>
    public readonly bool IsZeroSize => Size.LengthSquared() < ZeroSizeSquaredTolerance;

    /// <summary>Moves the min and max corners just far enough to contain <paramref name="point"/>.</summary>
    public void Encapsulate(Vector3 point)
    {
        var min = Vector3.Min(Min, point);
        var max = Vector3.Max(Max, point);
        Center = (min + max) * 0.5f;
        extents = (max - min) * 0.5f;
    }

    /// <summary>
    /// The smallest axis-aligned box holding this box carried by <paramref name="matrix"/> (an affine System.Numerics
    /// transform such as scale · rotation · translation): the box around its eight transformed corners.
    /// </summary>
    public readonly Bounds Transformed(Matrix4x4 matrix)
    {
        var e = extents;
        var reach = new Vector3(
            MathF.Abs(matrix.M11) * e.X + MathF.Abs(matrix.M21) * e.Y + MathF.Abs(matrix.M31) * e.Z,
            MathF.Abs(matrix.M12) * e.X + MathF.Abs(matrix.M22) * e.Y + MathF.Abs(matrix.M32) * e.Z,
            MathF.Abs(matrix.M13) * e.X + MathF.Abs(matrix.M23) * e.Y + MathF.Abs(matrix.M33) * e.Z);
        return new Bounds(Vector3.Transform(Center, matrix), reach);
    }

    /// <summary>True when <paramref name="point"/> is inside the box; points on its faces count as inside.</summary>
    public readonly bool Contains(Vector3 point)
    {
        var min = Min;
        var max = Max;
        return point.X >= min.X && point.X <= max.X
            && point.Y >= min.Y && point.Y <= max.Y
            && point.Z >= min.Z && point.Z <= max.Z;
    }
}
