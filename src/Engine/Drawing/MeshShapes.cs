using System.Numerics;

namespace Pathfire.Engine.Drawing;

/// <summary>
/// Low-poly indexed primitives, centred on the origin, round shapes about the y axis. Sizes are in world
/// units; every result follows the winding rule of <see cref="MeshData"/>. Each call builds a new mesh, so
/// make shapes once (at load) and share them.
/// </summary>
public static class MeshShapes
{
    /// <summary>A box with flat faces (24 vertices, 12 triangles).</summary>
    public static MeshData Box(Vector3 size)
    {
        RequirePositive(size.X, "box width");
        RequirePositive(size.Y, "box height");
        RequirePositive(size.Z, "box depth");
        var h = size * 0.5f;
        var mesh = new MeshData();
        // Each face is spanned by u and v with Cross(u, v) = its outward normal.
        AddQuad(mesh, Vector3.UnitX * h.X, Vector3.UnitY * h.Y, Vector3.UnitZ * h.Z);
        AddQuad(mesh, -Vector3.UnitX * h.X, Vector3.UnitZ * h.Z, Vector3.UnitY * h.Y);
        AddQuad(mesh, Vector3.UnitY * h.Y, Vector3.UnitZ * h.Z, Vector3.UnitX * h.X);
        AddQuad(mesh, -Vector3.UnitY * h.Y, Vector3.UnitX * h.X, Vector3.UnitZ * h.Z);
        AddQuad(mesh, Vector3.UnitZ * h.Z, Vector3.UnitX * h.X, Vector3.UnitY * h.Y);
        AddQuad(mesh, -Vector3.UnitZ * h.Z, Vector3.UnitY * h.Y, Vector3.UnitX * h.X);
        return mesh;
    }

    /// <summary>A flat rectangle in the xz plane facing +y (4 vertices, 2 triangles).</summary>
    public static MeshData Plane(float width, float depth)
    {
        RequirePositive(width, "plane width");
        RequirePositive(depth, "plane depth");
        var mesh = new MeshData();
        AddQuad(mesh, Vector3.Zero, Vector3.UnitZ * (depth * 0.5f), Vector3.UnitX * (width * 0.5f));
        return mesh;
    }

    /// <summary>A smooth sphere of <paramref name="rings"/> bands from pole to pole and <paramref name="segments"/> around.</summary>
    public static MeshData Sphere(float radius, int rings = 6, int segments = 12)
    {
        RequirePositive(radius, "sphere radius");
        RequireAtLeast(rings, 2, "sphere rings");
        RequireAtLeast(segments, 3, "sphere segments");
        var profile = new ProfilePoint[rings + 1];
        for (int k = 0; k <= rings; k++)
        {
            float theta = MathF.PI * k / rings;
            profile[k] = Arc(radius, theta, 0f);
        }
        var mesh = new MeshData();
        AddRevolution(mesh, profile, segments);
        return mesh;
    }

    /// <summary>A cylinder spanning y = −height/2..height/2: smooth sides and flat caps.</summary>
    public static MeshData Cylinder(float radius, float height, int slices = 12)
    {
        RequirePositive(radius, "cylinder radius");
        RequirePositive(height, "cylinder height");
        RequireAtLeast(slices, 3, "cylinder slices");
        float top = height * 0.5f;
        var mesh = new MeshData();
        AddRevolution(mesh, [new(0f, top, 0f, 1f), new(radius, top, 0f, 1f)], slices);
        AddRevolution(mesh, [new(radius, top, 1f, 0f), new(radius, -top, 1f, 0f)], slices);
        AddRevolution(mesh, [new(radius, -top, 0f, -1f), new(0f, -top, 0f, -1f)], slices);
        return mesh;
    }

    /// <summary>
    /// A capsule of total <paramref name="height"/> (tip to tip, at least 2 × radius) along y: two hemispheres
    /// of <paramref name="capRings"/> bands each joined by a straight side.
    /// </summary>
    public static MeshData Capsule(float radius, float height, int slices = 12, int capRings = 3)
    {
        RequirePositive(radius, "capsule radius");
        if (!(height >= 2f * radius))
            throw new ArgumentOutOfRangeException(nameof(height), height, $"capsule height must be at least twice its radius ({2f * radius})");
        RequireAtLeast(slices, 3, "capsule slices");
        RequireAtLeast(capRings, 1, "capsule cap rings");
        float halfSide = height * 0.5f - radius;
        bool hasSide = halfSide > 1e-5f;
        var profile = new List<ProfilePoint>(2 * capRings + 2);
        for (int k = 0; k <= capRings; k++) profile.Add(Arc(radius, MathF.PI * 0.5f * k / capRings, halfSide));
        for (int k = hasSide ? capRings : capRings - 1; k >= 0; k--) profile.Add(Arc(radius, MathF.PI - MathF.PI * 0.5f * k / capRings, -halfSide));
        var mesh = new MeshData();
        AddRevolution(mesh, profile.ToArray(), slices);
        return mesh;
    }

    /// <summary>A point of a top-to-bottom profile swept about y: distance from the axis, height, and the normal in the (radial, y) plane.</summary>
    readonly record struct ProfilePoint(float Radius, float Y, float NormalRadial, float NormalY);

    /// <summary>The profile point at polar angle <paramref name="theta"/> (0 at the top) of a circle of <paramref name="radius"/> centred at height <paramref name="centreY"/>.</summary>
    static ProfilePoint Arc(float radius, float theta, float centreY)
    {
        float s = MathF.Sin(theta), c = MathF.Cos(theta);
        if (s < 1e-6f) s = 0f; // exact poles
        return new ProfilePoint(radius * s, centreY + radius * c, s, c);
    }

    /// <summary>
    /// Sweeps a profile ordered from top to bottom about the y axis. A point on the axis becomes a single pole
    /// vertex. Going down the profile and then round in +φ (x = ρ cos φ, z = ρ sin φ) makes
    /// Cross(dφ, dprofile) point outwards, which fixes the index order below.
    /// </summary>
    static void AddRevolution(MeshData mesh, ProfilePoint[] profile, int segments)
    {
        Span<int> ringStart = profile.Length <= 64 ? stackalloc int[profile.Length] : new int[profile.Length];
        for (int k = 0; k < profile.Length; k++)
        {
            var p = profile[k];
            if (p.Radius == 0f)
            {
                ringStart[k] = mesh.AddVertex(new Vector3(0f, p.Y, 0f), new Vector3(0f, MathF.Sign(p.NormalY), 0f));
                continue;
            }
            ringStart[k] = mesh.VertexCount;
            for (int j = 0; j < segments; j++)
            {
                float phi = 2f * MathF.PI * j / segments;
                float cos = MathF.Cos(phi), sin = MathF.Sin(phi);
                mesh.AddVertex(new Vector3(p.Radius * cos, p.Y, p.Radius * sin),
                    Vector3.Normalize(new Vector3(p.NormalRadial * cos, p.NormalY, p.NormalRadial * sin)));
            }
        }

        for (int k = 0; k + 1 < profile.Length; k++)
        {
            bool upperPole = profile[k].Radius == 0f, lowerPole = profile[k + 1].Radius == 0f;
            if (upperPole && lowerPole) continue;
            int a = ringStart[k], b = ringStart[k + 1];
            for (int j = 0; j < segments; j++)
            {
                int next = (j + 1) % segments;
                if (upperPole) mesh.AddTriangle(a, b + next, b + j);
                else if (lowerPole) mesh.AddTriangle(a + j, a + next, b);
                else
                {
                    mesh.AddTriangle(a + j, a + next, b + next);
                    mesh.AddTriangle(a + j, b + next, b + j);
                }
            }
        }
    }

    /// <summary>Adds the rectangle centre ± u ± v facing Cross(u, v), with that normal at all four corners.</summary>
    static void AddQuad(MeshData mesh, Vector3 centre, Vector3 u, Vector3 v)
    {
        var normal = Vector3.Normalize(Vector3.Cross(u, v));
        int i0 = mesh.AddVertex(centre - u - v, normal);
        int i1 = mesh.AddVertex(centre + u - v, normal);
        int i2 = mesh.AddVertex(centre + u + v, normal);
        int i3 = mesh.AddVertex(centre - u + v, normal);
        mesh.AddTriangle(i0, i1, i2);
        mesh.AddTriangle(i0, i2, i3);
    }

    static void RequirePositive(float value, string what)
    {
        if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(what, value, $"{what} must be a positive finite number");
    }

    static void RequireAtLeast(int value, int minimum, string what)
    {
        if (value < minimum) throw new ArgumentOutOfRangeException(what, value, $"{what} must be at least {minimum}");
    }
}
