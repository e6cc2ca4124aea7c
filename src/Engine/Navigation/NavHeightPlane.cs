using System.Numerics;

namespace Pathfire.Engine.Navigation;

/// <summary>
/// The height of a walkable surface: h(x, z) = <see cref="HeightAtOrigin"/> + <see cref="SlopeX"/>·x + <see cref="SlopeZ"/>·z,
/// in metres of world y.
/// </summary>
readonly record struct NavHeightPlane(float HeightAtOrigin, float SlopeX, float SlopeZ)
{
    public static NavHeightPlane Flat(float height) => new(height, 0f, 0f);

    /// <summary>
    /// The plane through three points of a face, e.g. three corners of a ramp's top.
    /// Throws <see cref="ArgumentException"/> when the points are in line or the face is vertical.
    /// </summary>
    public static NavHeightPlane Through(Vector3 a, Vector3 b, Vector3 c)
    {
        var normal = Vector3.Cross(b - a, c - a);
        float length = normal.Length();
        if (!(length > 1e-6f) || MathF.Abs(normal.Y) < 1e-3f * length)
            throw new ArgumentException($"no walkable plane passes through {a}, {b} and {c}: they are in line or the face is vertical");
        float slopeX = -normal.X / normal.Y;
        float slopeZ = -normal.Z / normal.Y;
        return new NavHeightPlane(a.Y - slopeX * a.X - slopeZ * a.Z, slopeX, slopeZ);
    }

    public float HeightAt(float x, float z) => HeightAtOrigin + SlopeX * x + SlopeZ * z;

    public float HeightAt(Vector2 xz) => HeightAt(xz.X, xz.Y);
}
