using System.Numerics;
using Pathfire.Engine.Content;
using Pathfire.Engine.Drawing;

namespace Pathfire.Engine.Tests.Drawing;

public class TrailTests
{
    static readonly Vector3 Eye = new(0f, 20f, 0f);

    /// <summary>A trail moved one unit along +x per 0.1 s, ten times, from x = 0 at t = 0.</summary>
    static Trail Moved(int capacity = 64)
    {
        var trail = new Trail(capacity) { Lifetime = 1f, StartWidth = 0.4f, EndWidth = 0f, MinVertexDistance = 0.5f, StartColor = new Rgba(1f, 0f, 0f), EndColor = new Rgba(1f, 0f, 0f, 0f) };
        for (int i = 0; i <= 10; i++) trail.Update(new Vector3(i, 0f, 0f), i * 0.1f);
        return trail;
    }

    [Fact]
    public void EachSegment_GivesTwoTriangles_ThatFadeAndNarrowWithAge()
    {
        var trail = Moved();
        var output = new DrawBuffer<ColoredVertex>();
        int triangles = trail.AppendTriangles(1f, Eye, output);

        Assert.Equal(2 * 9, triangles); // the point of t = 0 has just expired, ten remain
        Assert.Equal(3 * triangles, output.Count);
        var newest = output.Items[^2]; // the head's right-hand corner: age 0
        Assert.Equal(1f, newest.Color.A, 4);
        // Seen from above, the strip widens across z; at age 0 it is the full start width.
        Assert.Equal(0.2f, MathF.Abs(newest.Position.Z), 4);
        var oldest = output.Items[0]; // the point recorded at t = 0.1, age 0.9
        Assert.Equal(0.1f, oldest.Color.A, 3);
        Assert.Equal(0.02f, MathF.Abs(oldest.Position.Z), 3);
    }

    [Fact]
    public void PointsExpireAfterTheLifetime()
    {
        var trail = Moved();
        var output = new DrawBuffer<ColoredVertex>();
        trail.AppendTriangles(1.55f, Eye, output);
        Assert.Equal(5, trail.PointCount); // recorded at 0.6 .. 1.0
        output.Clear();
        Assert.Equal(0, trail.AppendTriangles(10f, Eye, output));
        Assert.Equal(0, output.Count);
    }

    [Fact]
    public void SmallMoves_AreNotRecorded_ButTheHeadFollows()
    {
        var trail = new Trail { Lifetime = 5f, MinVertexDistance = 1f };
        trail.Update(Vector3.Zero, 0f);
        trail.Update(new Vector3(0.3f, 0f, 0f), 0.1f);
        trail.Update(new Vector3(0.6f, 0f, 0f), 0.2f);
        Assert.Equal(1, trail.PointCount);
        var output = new DrawBuffer<ColoredVertex>();
        Assert.Equal(2, trail.AppendTriangles(0.2f, Eye, output));
        Assert.Equal(0.6f, output.Items[4].Position.X, 5);
    }

    [Fact]
    public void AFullRing_KeepsTheNewestPoints()
    {
        var trail = Moved(capacity: 4);
        Assert.Equal(4, trail.PointCount);
        var output = new DrawBuffer<ColoredVertex>();
        trail.AppendTriangles(1f, Eye, output);
        Assert.Equal(7f, output.Items[0].Position.X, 5);
    }

    [Fact]
    public void TheStrip_FacesTheViewer()
    {
        var trail = Moved();
        var output = new DrawBuffer<ColoredVertex>();
        var eye = new Vector3(5f, 0f, -10f); // level with the trail, looking along +z
        trail.AppendTriangles(1f, eye, output);
        var v = output.Items;
        for (int i = 0; i < v.Length; i += 3)
        {
            var normal = Vector3.Normalize(Vector3.Cross(v[i + 1].Position - v[i].Position, v[i + 2].Position - v[i].Position));
            Assert.True(MathF.Abs(normal.Z) > 0.99f, $"triangle {i / 3} normal {normal}");
        }
    }

    [Fact]
    public void Misuse_Throws()
    {
        var trail = new Trail();
        trail.Update(Vector3.Zero, 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => trail.Update(Vector3.One, 0.5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => trail.Lifetime = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Trail(1));
    }
}
