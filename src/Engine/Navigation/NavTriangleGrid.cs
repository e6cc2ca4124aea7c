using System.Numerics;

namespace Pathfire.Engine.Navigation;

/// <summary>
/// A uniform grid over the mesh in (x, z); each cell lists the triangles whose bounds overlap it, in two flat arrays.
/// </summary>
sealed class NavTriangleGrid
{
    const float MinCellSize = 2f;

    // Surfaces far apart would otherwise ask for a grid of any size; past this many cells they grow instead.
    const int MaxCells = 1 << 20;

    readonly Vector2 origin;
    readonly int[] cellStart;
    readonly int[] cellTriangles;

    internal NavTriangleGrid(Vector2[] points, int[] triangles)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        origin = min;
        CellSize = MathF.Max(MinCellSize, MathF.Sqrt((max.X - min.X) * (max.Y - min.Y) / MaxCells));
        Columns = (int)MathF.Floor((max.X - min.X) / CellSize) + 1;
        Rows = (int)MathF.Floor((max.Y - min.Y) / CellSize) + 1;

        int triangleCount = triangles.Length / 3;
        cellStart = new int[Columns * Rows + 1];
        for (int t = 0; t < triangleCount; t++)
        {
            var (c0, r0, c1, r1) = Bounds(points, triangles, t);
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++)
                    cellStart[r * Columns + c + 1]++;
        }
        for (int i = 1; i < cellStart.Length; i++) cellStart[i] += cellStart[i - 1];

        cellTriangles = new int[cellStart[^1]];
        var next = (int[])cellStart.Clone();
        for (int t = 0; t < triangleCount; t++)
        {
            var (c0, r0, c1, r1) = Bounds(points, triangles, t);
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++)
                    cellTriangles[next[r * Columns + c]++] = t;
        }
    }

    /// <summary>The side of a square cell in metres.</summary>
    internal float CellSize { get; }

    internal int Columns { get; }

    internal int Rows { get; }

    /// <summary>The cell of a point, possibly outside the grid.</summary>
    internal (int Column, int Row) CellOf(Vector2 p) =>
        ((int)MathF.Floor((p.X - origin.X) / CellSize), (int)MathF.Floor((p.Y - origin.Y) / CellSize));

    /// <summary>The triangles overlapping a cell; none outside the grid.</summary>
    internal ReadOnlySpan<int> TrianglesIn(int column, int row)
    {
        if ((uint)column >= (uint)Columns || (uint)row >= (uint)Rows) return [];
        int cell = row * Columns + column;
        return cellTriangles.AsSpan(cellStart[cell], cellStart[cell + 1] - cellStart[cell]);
    }

    (int C0, int R0, int C1, int R1) Bounds(Vector2[] points, int[] triangles, int t)
    {
        var a = points[triangles[3 * t]];
        var b = points[triangles[3 * t + 1]];
        var c = points[triangles[3 * t + 2]];
        var (c0, r0) = CellOf(Vector2.Min(a, Vector2.Min(b, c)));
        var (c1, r1) = CellOf(Vector2.Max(a, Vector2.Max(b, c)));
        return (Math.Clamp(c0, 0, Columns - 1), Math.Clamp(r0, 0, Rows - 1), Math.Clamp(c1, 0, Columns - 1), Math.Clamp(r1, 0, Rows - 1));
    }
}
