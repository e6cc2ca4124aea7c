using System.Numerics;
using Pathfire.Engine.Content;
using Pathfire.Engine.Scenes;

namespace Pathfire.Engine.Drawing;

/// <summary>
/// A flat line through world-space positions, lying face up (the route drawn over the ground): a base
/// <see cref="width"/> times <see cref="WidthMultiplier"/>, with rounded corners of up to
/// <see cref="NumCornerVertices"/> vertices, in one material.
/// </summary>
public sealed class LineRenderer : Component
{
    public float width = 0.5f;
    [SceneField] float widthMultiplier = 1f;
    [SceneField] int numCornerVertices = 0;
    [SceneField] int numCapVertices = 6;
    [SceneField] Material material = new(MaterialShader.Unlit, Rgba.White);

    readonly LineRibbon ribbon = new();

    public Material Material
    {
        get => material;
        set => material = value;
    }

    public float WidthMultiplier
    {
        get => ribbon.WidthMultiplier;
        set => ribbon.WidthMultiplier = value;
    }

    public int NumCornerVertices
    {
        get => ribbon.CornerVertices;
        set => ribbon.CornerVertices = value;
    }

    /// <summary>How many positions the line has; setting it keeps the first ones and pads with the last (or zero).</summary>
    public int PositionCount
    {
        get => ribbon.PositionCount;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "a line cannot have fewer than 0 positions");
            if (value == ribbon.PositionCount) return;
            Span<Vector3> resized = value <= 256 ? stackalloc Vector3[value] : new Vector3[value];
            var current = ribbon.Positions;
            for (int i = 0; i < value; i++) resized[i] = i < current.Length ? current[i] : current.Length > 0 ? current[^1] : Vector3.Zero;
            ribbon.SetPositions(resized);
        }
    }

    public ReadOnlySpan<Vector3> Positions => ribbon.Positions;

    public void SetPositions(ReadOnlySpan<Vector3> positions) => ribbon.SetPositions(positions);

    /// <summary>Drops positions that the line can do without (Douglas–Peucker) while staying within <paramref name="tolerance"/> metres of them.</summary>
    public void Simplify(float tolerance) => ribbon.Simplify(tolerance);

    internal LineRibbon Ribbon => ribbon;

    internal override void ApplyFileValues()
    {
        ribbon.Width = width;
        ribbon.WidthMultiplier = widthMultiplier;
        ribbon.CornerVertices = numCornerVertices;
        ribbon.CapVertices = numCapVertices;
    }

    protected internal override void OnEnable() => Host.Drawables.Add(this);
    protected internal override void OnDisable() => Host.Drawables.Remove(this);
}
