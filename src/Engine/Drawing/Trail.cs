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
    int oldest;
    int count;
    Vector3 headPosition;
    float headTime;
    bool hasHead;
    float lifetime = 0.5f;
    float minVertexDistance = 0.1f;

    /// <param name="capacity">Most recorded points; when full the oldest is overwritten. At least 2.</param>
    public Trail(int capacity = 64)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 2);
        points = new Vector3[capacity];
        times = new float[capacity];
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
        if (count == 0 || Vector3.DistanceSquared(Newest, position) >= minVertexDistance * minVertexDistance) Record(position, time);
    }

    /// <summary>Forgets every point, e.g. when a pooled object is reused elsewhere.</summary>
    public void Clear()
    {
        count = 0;
        oldest = 0;
        hasHead = false;
    }

    /// <summary>
    /// Drops points older than the lifetime at <paramref name="now"/>, then appends two triangles (six vertices)
    /// per remaining segment, the newest segment ending at the head, facing <paramref name="viewPosition"/>.
    /// </summary>
    /// <returns>The number of triangles appended.</returns>
    public int AppendTriangles(float now, Vector3 viewPosition, DrawBuffer<ColoredVertex> output)
    {
        ArgumentNullException.ThrowIfNull(output);
        while (count > 0 && now - times[oldest] >= lifetime)
        {
            oldest = (oldest + 1) % points.Length;
            count--;
        }
        bool extraHead = hasHead && count > 0 && headPosition != Newest;
        int total = count + (extraHead ? 1 : 0);
        if (total < 2) return 0;

        var previous = Sample(0, total, now, viewPosition, Vector3.UnitY);
        for (int i = 1; i < total; i++)
        {
            var next = Sample(i, total, now, viewPosition, previous.Across);
            output.Add(new ColoredVertex(previous.Left, previous.Color));
            output.Add(new ColoredVertex(previous.Right, previous.Color));
            output.Add(new ColoredVertex(next.Left, next.Color));
            output.Add(new ColoredVertex(previous.Right, previous.Color));
            output.Add(new ColoredVertex(next.Right, next.Color));
            output.Add(new ColoredVertex(next.Left, next.Color));
            previous = next;
        }
        return 2 * (total - 1);
    }

    /// <summary>The cross-section at point <paramref name="i"/> of <paramref name="n"/> (oldest first, the head last).</summary>
    TrailSample Sample(int i, int n, float now, Vector3 eye, Vector3 fallbackAcross)
    {
        var p = PointAt(i, out float time);
        var tangent = PointAt(Math.Min(i + 1, n - 1), out _) - PointAt(Math.Max(i - 1, 0), out _);
        var across = Vector3.Cross(tangent, eye - p);
        across = across.LengthSquared() > 1e-12f ? Vector3.Normalize(across) : fallbackAcross;
        float age = Rotations.Clamp01((now - time) / lifetime);
        var half = across * (0.5f * (StartWidth + (EndWidth - StartWidth) * age));
        return new TrailSample(p - half, p + half, across, Rgba.Lerp(StartColor, EndColor, age));
    }

    Vector3 PointAt(int i, out float time)
    {
        if (i == count)
        {
            time = headTime;
            return headPosition;
        }
        int k = (oldest + i) % points.Length;
        time = times[k];
        return points[k];
    }

    Vector3 Newest => points[(oldest + count - 1) % points.Length];

    void Record(Vector3 position, float time)
    {
        if (count == points.Length)
        {
            oldest = (oldest + 1) % points.Length;
            count--;
        }
        int k = (oldest + count) % points.Length;
        points[k] = position;
        times[k] = time;
        count++;
    }

    readonly record struct TrailSample(Vector3 Left, Vector3 Right, Vector3 Across, Rgba Color);
}
