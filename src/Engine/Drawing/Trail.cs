using System.Numerics;
using Pathfire.Engine.Content;
using Pathfire.Engine.Spatial;

namespace Pathfire.Engine.Drawing;

/// <summary>
/// A fading ribbon behind a moving point: a ring buffer of timestamped world positions that expire after
/// <see cref="Lifetime"/> seconds. Width and colour go from their start values at the newest point to their end
/// values at age = lifetime. The strip turns to face the viewer. Allocates nothing after construction.
/// </summary>
public sealed class Trail
{
    readonly Vector3[] points;
    readonly float[] times;
    readonly Vector3[] rowPoints;
    readonly float[] rowTimes;
    int oldest;
    int count;
    Vector3 headPosition;
    float headTime;
    bool hasHead;
    float lifetime = 0.5f;
    float minVertexDistance = 0.1f;
    // A box round every point recorded (and every head) since it was last made; see TryGetBounds.
    Vector3 boxMin = new(float.PositiveInfinity), boxMax = new(float.NegativeInfinity);
    int droppedSinceBox;

    /// <param name="capacity">Most recorded points; when full the oldest is overwritten. At least 2.</param>
    public Trail(int capacity = 64)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 2);
        points = new Vector3[capacity];
        times = new float[capacity];
        rowPoints = new Vector3[capacity + 1];
        rowTimes = new float[capacity + 1];
    }

    /// <summary>Seconds a point lives, &gt; 0.</summary>
    public float Lifetime
    {
        get => lifetime;
        set => lifetime = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(Lifetime), value, "trail lifetime must be a finite number of seconds > 0");
    }

    /// <summary>The trail records a new point once the head is this far (world units, ≥ 0) from the last recorded one.</summary>
    public float MinVertexDistance
    {
        get => minVertexDistance;
        set => minVertexDistance = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(MinVertexDistance), value, "trail minimum vertex distance must be a finite number ≥ 0");
    }

    public float StartWidth { get; set; } = 0.2f;
    public float EndWidth { get; set; }
    public Rgba StartColor { get; set; } = Rgba.White;
    public Rgba EndColor { get; set; } = Rgba.White.WithAlpha(0f);

    /// <summary>Recorded points not yet expired by the last <see cref="AppendTriangles"/> (the head not counted).</summary>
    public int PointCount => count;

    /// <summary>Moves the head of the trail to where its object is now. Time is in seconds and must not go backwards.</summary>
    public void Update(Vector3 position, float time)
    {
        if (hasHead && time < headTime)
            throw new ArgumentOutOfRangeException(nameof(time), time, $"trail time went backwards (last {headTime})");
        headPosition = position;
        headTime = time;
        hasHead = true;
        boxMin = Vector3.Min(boxMin, position);
        boxMax = Vector3.Max(boxMax, position);
        if (count == 0 || Vector3.DistanceSquared(Newest, position) >= minVertexDistance * minVertexDistance) Record(position, time);
    }

    /// <summary>Forgets every point, e.g. when a pooled object is reused elsewhere.</summary>
    public void Clear()
    {
        count = 0;
        oldest = 0;
        hasHead = false;
        (boxMin, boxMax, droppedSinceBox) = (new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity), 0);
    }

    /// <summary>
    /// Drops points older than the lifetime at <paramref name="now"/>, then appends two triangles (six vertices)
    /// per remaining segment, the newest segment ending at the head, facing <paramref name="viewPosition"/>.
    /// </summary>
    /// <returns>The number of triangles appended.</returns>
    public int AppendTriangles(float now, Vector3 viewPosition, DrawBuffer<ColoredVertex> output)
    {
        ArgumentNullException.ThrowIfNull(output);
        Expire(now);
        bool extraHead = HasExtraHead;
        int total = count + (extraHead ? 1 : 0);
        if (total < 2) return 0;

        // The points oldest first and the head last, in a row, so that each cross-section reads its neighbours directly.
        var at = rowPoints.AsSpan(0, total);
        var time = rowTimes.AsSpan(0, total);
        for (int i = 0, k = oldest; i < count; i++)
        {
            at[i] = points[k];
            time[i] = times[k];
            if (++k == points.Length) k = 0;
        }
        if (extraHead)
        {
            at[count] = headPosition;
            time[count] = headTime;
        }

        var vertices = output.Append(6 * (total - 1));
        var previous = Sample(at, time, 0, now, viewPosition, Vector3.UnitY);
        for (int i = 1, v = 0; i < total; i++, v += 6)
        {
            var next = Sample(at, time, i, now, viewPosition, previous.Across);
            vertices[v] = new ColoredVertex(previous.Left, previous.Color);
            vertices[v + 1] = new ColoredVertex(previous.Right, previous.Color);
            vertices[v + 2] = new ColoredVertex(next.Left, next.Color);
            vertices[v + 3] = new ColoredVertex(previous.Right, previous.Color);
            vertices[v + 4] = new ColoredVertex(next.Right, next.Color);
            vertices[v + 5] = new ColoredVertex(next.Left, next.Color);
            previous = next;
        }
        return 2 * (total - 1);
    }

    /// <summary>Drops the points older than the lifetime at <paramref name="now"/> (as <see cref="AppendTriangles"/> does first).</summary>
    public void Expire(float now)
    {
        while (count > 0 && now - times[oldest] >= lifetime)
        {
            oldest = (oldest + 1) % points.Length;
            count--;
            droppedSinceBox++;
        }
    }

    /// <summary>
    /// A sphere that holds every triangle <see cref="AppendTriangles"/> would append now, once <see cref="Expire"/> has
    /// run: the points' box widened by the widest half-width. False when it would append none.
    /// </summary>
    public bool TryGetBounds(out Vector3 centre, out float radius)
    {
        centre = default;
        radius = 0f;
        if (count + (HasExtraHead ? 1 : 0) < 2) return false;
        // The box holds every point since it was made, gone ones too; made afresh once more have gone than are left, it
        // costs a step per point, and stays within about twice the trail's reach.
        if (droppedSinceBox > count)
        {
            Vector3 min = headPosition, max = headPosition;
            for (int i = 0, k = oldest; i < count; i++)
            {
                min = Vector3.Min(min, points[k]);
                max = Vector3.Max(max, points[k]);
                if (++k == points.Length) k = 0;
            }
            (boxMin, boxMax, droppedSinceBox) = (min, max, 0);
        }
        centre = (boxMin + boxMax) * 0.5f;
        // Each corner is a point moved by at most half the widest width (its direction is of unit length, to rounding).
        radius = Vector3.Distance(boxMin, boxMax) * 0.5f + MathF.Max(MathF.Abs(StartWidth), MathF.Abs(EndWidth)) * 0.5f * 1.001f;
        return true;
    }

    /// <summary>The head is drawn as a point of its own when it has moved on from the newest recorded one.</summary>
    bool HasExtraHead => hasHead && count > 0 && headPosition != Newest;

    /// <summary>The cross-section at point <paramref name="i"/> of the row (oldest first, the head last).</summary>
    TrailSample Sample(ReadOnlySpan<Vector3> at, ReadOnlySpan<float> time, int i, float now, Vector3 eye, Vector3 fallbackAcross)
    {
        var p = at[i];
        var tangent = at[Math.Min(i + 1, at.Length - 1)] - at[Math.Max(i - 1, 0)];
        var across = Vector3.Cross(tangent, eye - p);
        across = across.LengthSquared() > 1e-12f ? Vector3.Normalize(across) : fallbackAcross;
        float age = Rotations.Clamp01((now - time[i]) / lifetime);
        var half = across * (0.5f * (StartWidth + (EndWidth - StartWidth) * age));
        return new TrailSample(p - half, p + half, across, Rgba.Lerp(StartColor, EndColor, age));
    }

    Vector3 Newest => points[(oldest + count - 1) % points.Length];

    void Record(Vector3 position, float time)
    {
        if (count == points.Length)
        {
            oldest = (oldest + 1) % points.Length;
            count--;
            droppedSinceBox++;
        }
        int k = (oldest + count) % points.Length;
        points[k] = position;
        times[k] = time;
        count++;
    }

    readonly record struct TrailSample(Vector3 Left, Vector3 Right, Vector3 Across, Rgba Color);
}
