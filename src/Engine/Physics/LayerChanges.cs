using System.Numerics;

namespace Pathfire.Engine.Physics;

/// <summary>
/// A count per layer of the changes to what a query on that layer can meet: bodies added, removed, switched,
/// moved, re-layered or given other shapes. Lets a reader keep a query's answer until its layers change.
/// </summary>
sealed class LayerChanges
{
    readonly long[] counts = new long[LayerMatrix.LayerCount];

    public void Note(int layer) => counts[layer]++;

    /// <summary>The sum over the layers of <paramref name="mask"/>: each count only grows, so the sum differs once any of them moved.</summary>
    public long On(uint mask)
    {
        long sum = 0;
        for (; mask != 0; mask &= mask - 1) sum += counts[BitOperations.TrailingZeroCount(mask)];
        return sum;
    }
}
