/*
 * Feeds a Trail positions and times, then checks the triangles it appends for a given moment and
 * eye. Update records a point only after a large enough move, while the head follows each call;
 * AppendTriangles drops expired points and builds the strip, six vertices per segment, oldest
 * first. The small tests rest on that vertex order when they index into the output. The last test
 * keeps its own list of living points and compares the trail with the strip that Plain makes from
 * it.
 */
using System.Numerics;
using Pathfire.Engine.Content;
using Pathfire.Engine.Drawing;

namespace Pathfire.Engine.Tests.Drawing;

public class TrailTests
{
    /// <summary>
    /// High above the trail, so that a strip along x turned to this eye widens across z.
    /// </summary>
    static readonly Vector3 Eye = new(0f, 20f, 0f);

    /// <summary>A trail moved one unit along +x per 0.1 s, ten times, from x = 0 at t = 0.</summary>
    static Trail Moved(int capacity = 64)
    {
        var trail = new Trail(capacity) { Lifetime = 1f, StartWidth = 0.4f, EndWidth = 0f, MinVertexDistance = 0.5f, StartColor = new Rgba(1f, 0f, 0f), EndColor = new Rgba(1f, 0f, 0f, 0f) };
        // Each step of 1 exceeds the minimum distance of 0.5, so all eleven positions are
        // recorded, capacity allowing. The head ends on the newest point and adds no segment of
        // its own.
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
        // A segment ends with its older right, newer right and newer left corners, so the second
        // from the end is the newest right one.
        var newest = output.Items[^2]; // the head's right-hand corner: age 0
        Assert.Equal(1f, newest.Color.A, 4);
        // Seen from above, the strip widens across z; at age 0 it is the full start width.
        Assert.Equal(0.2f, MathF.Abs(newest.Position.Z), 4);
        var oldest = output.Items[0]; // the point recorded at t = 0.1, age 0.9
        Assert.Equal(0.1f, oldest.Color.A, 3);
        // The width shrinks from 0.4 to 0 over the lifetime: at age 0.9 it is 0.04, half of it on
        // each side of the path.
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
        // With no point alive the head alone makes no strip, so nothing is appended.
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
        // Both moves are measured from the recorded point at 0, and 0.3 and 0.6 fall short of 1.
        Assert.Equal(1, trail.PointCount);
        var output = new DrawBuffer<ColoredVertex>();
        Assert.Equal(2, trail.AppendTriangles(0.2f, Eye, output));
        // The one segment runs from the recorded point to the head; its fifth vertex is the head's
        // right corner, and the strip widens across z, so x is the head's own.
        Assert.Equal(0.6f, output.Items[4].Position.X, 5);
    }

    [Fact]
    public void AFullRing_KeepsTheNewestPoints()
    {
        // Eleven points pass through four places, which leaves x = 7 to 10; the strip must start
        // at 7.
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
            // The sign is left open, because only the plane of the triangle has to face the eye,
            // not its winding.
            var normal = Vector3.Normalize(Vector3.Cross(v[i + 1].Position - v[i].Position, v[i + 2].Position - v[i].Position));
            Assert.True(MathF.Abs(normal.Z) > 0.99f, $"triangle {i / 3} normal {normal}");
        }
    }

    /// <summary>
    /// Time may not run backwards, a lifetime must be above zero, and a ring of one point is
    /// refused.
    /// </summary>
    [Fact]
    public void Misuse_Throws()
    {
        var trail = new Trail();
        trail.Update(Vector3.Zero, 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => trail.Update(Vector3.One, 0.5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => trail.Lifetime = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Trail(1));
    }

    /// <summary>
    /// Long runs with rings that wrap many times, heads that stop and go, points that expire unevenly and a moving eye:
    /// every vertex is, to the bit, the one worked out plainly from the points alive (oldest first, then the head).
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 8)]
    [InlineData(3, 64)]
    public void Every_vertex_is_the_one_worked_out_plainly_from_the_points_alive(int seed, int capacity)
    {
        var random = new Random(seed);
        // At 60 frames a second about 18 points at most live for 0.3 s, so rings of 3 and 8
        // overflow in fast flight, while one of 64 loses points by age only and still wraps over
        // the 2000 frames.
        var trail = new Trail(capacity) { Lifetime = 0.3f, StartWidth = 0.15f, EndWidth = 0.02f, MinVertexDistance = 0.1f, StartColor = new Rgba(1f, 0.8f, 0.2f), EndColor = new Rgba(1f, 0.8f, 0.2f, 0f) };
        var alive = new List<(Vector3 At, float Time)>();
        var output = new DrawBuffer<ColoredVertex>();
        var expected = new List<ColoredVertex>();
        Vector3 head = new(0f, 1f, 0f), velocity = new(3f, 0f, 1f);
        float time = 0f;
        for (int frame = 0; frame < 2000; frame++)
        {
            time += 1f / 60f;
            // About one frame in forty picks a new velocity, and one pick in four stops the head,
            // so points expire with no new ones behind them.
            if (random.Next(40) == 0) velocity = new Vector3(random.NextSingle() * 16f - 8f, random.NextSingle() - 0.5f, random.NextSingle() * 16f - 8f) * (random.Next(4) == 0 ? 0f : 1f);
            head += velocity / 60f;
            trail.Update(head, time);
            // The distance counts from the last recorded point, not the last head, so slow moves
            // add up until they reach 0.1. Expired points are removed further down, after this
            // comparison, so the order of these steps matters.
            if (alive.Count == 0 || Vector3.DistanceSquared(alive[^1].At, head) >= 0.1f * 0.1f) alive.Add((head, time));
            if (alive.Count > capacity) alive.RemoveAt(0);

            var eye = new Vector3(MathF.Sin(frame * 0.01f) * 10f, 5f, -10f);
            alive.RemoveAll(p => time - p.Time >= trail.Lifetime);
            var row = new List<(Vector3 At, float Time)>(alive);
            // A head away from the newest point joins the row with age 0, but is not counted among
            // the recorded points.
            if (alive.Count > 0 && head != alive[^1].At) row.Add((head, time));
            expected.Clear();
            Plain(trail, row, time, eye, expected);

            output.Clear();
            // A vertex already in the buffer shows that the trail appends and does not overwrite;
            // the comparison below skips it.
            output.Add(new ColoredVertex(Vector3.One, Rgba.White));
            int triangles = trail.AppendTriangles(time, eye, output);
            Assert.Equal(alive.Count, trail.PointCount);
            Assert.Equal(expected.Count, 3 * triangles);
            Assert.True(expected.SequenceEqual(output.Items[1..].ToArray()), $"frame {frame}: the vertices differ from the plain ones");
        }
    }

    /// <summary>
    /// Works out the strip with no ring or reuse between frames. The result is compared for exact
    /// equality, so even a rearranged sum here can change the rounding and fail the test. A row of
    /// fewer than two points yields no vertices.
    /// </summary>
    static void Plain(Trail trail, List<(Vector3 At, float Time)> row, float now, Vector3 eye, List<ColoredVertex> output)
    {
        var across = Vector3.UnitY;
        var sections = new List<(Vector3 Left, Vector3 Right, Rgba Color)>();
        for (int i = 0; i < row.Count; i++)
        {
            var p = row[i].At;
            // The direction at a point runs from its neighbour before to its neighbour after, with
            // the point itself standing in at either end. Crossed with the line to the eye, it
            // gives the direction in which the strip widens.
            var a = Vector3.Cross(row[Math.Min(i + 1, row.Count - 1)].At - row[Math.Max(i - 1, 0)].At, eye - p);
            // When the path points straight at the eye or has no length, the cross product
            // vanishes and cannot be normalised, so the previous point's direction is kept, or +y
            // at the first point.
            across = a.LengthSquared() > 1e-12f ? Vector3.Normalize(a) : across;
            float age = Math.Clamp((now - row[i].Time) / trail.Lifetime, 0f, 1f);
            var half = across * (0.5f * (trail.StartWidth + (trail.EndWidth - trail.StartWidth) * age));
            sections.Add((p - half, p + half, Rgba.Lerp(trail.StartColor, trail.EndColor, age)));
        }
        // Two triangles per pair of sections share the edge from a's right to b's left.
        for (int i = 1; i < sections.Count; i++)
        {
            var (a, b) = (sections[i - 1], sections[i]);
            output.Add(new(a.Left, a.Color));
            output.Add(new(a.Right, a.Color));
            output.Add(new(b.Left, b.Color));
            output.Add(new(a.Right, a.Color));
            output.Add(new(b.Right, b.Color));
            output.Add(new(b.Left, b.Color));
        }
    }
}
