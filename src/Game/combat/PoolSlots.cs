using System.Numerics;

namespace Pathfire.Game;

/// <summary>
/// Which of a pool's copies are free, by their index in the order made, and how many times each is listed as given
/// back: the lowest free copy and whether a copy is listed are found in constant time (one word per 64 copies).
/// </summary>
sealed class PoolSlots
{
    ulong[] free = new ulong[1];
    int[] returns = new int[64];

    /// <summary>Entries listed as given back, repeats included.</summary>
    public int ReturnCount { get; private set; }

    public void SetFree(int index, bool isFree)
    {
        Grow(index);
        ref ulong word = ref free[index >> 6];
        ulong bit = 1UL << (index & 63);
        word = isFree ? word | bit : word & ~bit;
    }

    /// <summary>The lowest free index, or -1 when every copy is out.</summary>
    public int LowestFree()
    {
        for (int w = 0; w < free.Length; w++)
            if (free[w] != 0) return (w << 6) + BitOperations.TrailingZeroCount(free[w]);
        return -1;
    }

    public int Returns(int index) => index < returns.Length ? returns[index] : 0;

    public void AddReturn(int index)
    {
        Grow(index);
        returns[index]++;
        ReturnCount++;
    }

    /// <summary>Takes one listing of <paramref name="index"/> away, if it has any.</summary>
    public void RemoveReturn(int index)
    {
        if (Returns(index) == 0) return;
        returns[index]--;
        ReturnCount--;
    }

    void Grow(int index)
    {
        if (index >= returns.Length) Array.Resize(ref returns, Math.Max(returns.Length * 2, index + 1));
        if ((index >> 6) >= free.Length) Array.Resize(ref free, Math.Max(free.Length * 2, (index >> 6) + 1));
    }
}
