/*
 * Checks the rows that WritePartRows packs for the shader against the matrices they come from. A
 * point and a normal are placed by dot products with the rows, then by System.Numerics with the
 * full matrices, and the two results must agree.
 */
using System.Numerics;
using Pathfire.Desktop.Rendering;

namespace Pathfire.Desktop.Tests.Rendering;

public class PartRowsTests
{
    public static TheoryData<string, Matrix4x4> Worlds => new()
    {
        { "turned and moved", Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(3f, -1f, 8f) },
        { "stretched, tilted and moved", Matrix4x4.CreateScale(1f, 2.5f, 0.3f) * Matrix4x4.CreateRotationX(-0.4f) * Matrix4x4.CreateRotationZ(1.1f) * Matrix4x4.CreateTranslation(-2f, 4f, 0.5f) },
        { "mirrored", Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateRotationY(2f) * Matrix4x4.CreateTranslation(0f, 1f, -6f) },
    };

    /// <summary>What the parted vertex shader does with the rows: a dot product per coordinate.</summary>
    [Theory]
    [MemberData(nameof(Worlds))]
    public void A_part_placed_from_its_rows_lands_where_its_matrices_put_it(string name, Matrix4x4 world)
    {
        Assert.True(Matrix4x4.Invert(world, out var inverse));
        // Under an uneven stretch, normals turned by the world matrix itself would tilt off their
        // surface; the inverse transpose keeps them perpendicular.
        var normal = Matrix4x4.Transpose(inverse);
        // A second part in front, so that a part's rows are found at its own offset.
        Matrix4x4[] worlds = [Matrix4x4.Identity, world], normals = [Matrix4x4.Identity, normal];
        // Two parts at three rows each: part i begins at 3 * i, so the part under test sits at 3
        // to 5.
        var place = new Vector4[6];
        var normalRows = new Vector4[6];
        MaterialShaders.WritePartRows(worlds, normals, place, normalRows);

        foreach (var (p, n) in new[] { (new Vector3(0.5f, -0.5f, 0.5f), Vector3.UnitX), (new Vector3(-1f, 2f, 0.25f), Vector3.Normalize(new Vector3(1f, 1f, -1f))) })
        {
            // A row's fourth element carries the translation, which w = 1 adds to the point.
            var h = new Vector4(p, 1f);
            var placed = new Vector3(Vector4.Dot(place[3], h), Vector4.Dot(place[4], h), Vector4.Dot(place[5], h));
            var n4 = new Vector4(n, 0f);
            var turned = new Vector3(Vector4.Dot(normalRows[3], n4), Vector4.Dot(normalRows[4], n4), Vector4.Dot(normalRows[5], n4));
            Assert.True(Vector3.Distance(Vector3.Transform(p, world), placed) < 1e-4f, name);
            // Stretching changes a normal's length, so only the directions are compared.
            Assert.True(Vector3.Distance(Vector3.Normalize(Vector3.TransformNormal(n, normal)), Vector3.Normalize(turned)) < 1e-5f, name);
        }
    }
}
