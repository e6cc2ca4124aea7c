using System.Numerics;
using Pathfire.Engine.Content;
using Pathfire.Engine.Overlay;
using Raylib_cs;

namespace Pathfire.Desktop.Rendering;

/// <summary>Crossing from engine types to raylib's.</summary>
static class RaylibConversions
{
    public static Color ToRaylib(this Rgba c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>System.Numerics matrices are row-vector; raylib's are column-vector: every matrix crosses transposed.</summary>
    public static Matrix4x4 ToRaylib(this Matrix4x4 m) => Matrix4x4.Transpose(m);

    public static Rectangle ToRaylib(this OverlayRect r) => new(r.X, r.Y, r.Width, r.Height);

    public static Vector3 ToVector3(this Rgba c) => new(c.R, c.G, c.B);

    static byte Byte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
