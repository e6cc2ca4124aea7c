namespace Pathfire.Bench.Fuzz;

/// <summary>The most managed memory in use while it lives, above what was live when it was made; sampled every few milliseconds.</summary>
sealed class MemoryPeak : IDisposable
{
    readonly long baseline = GC.GetTotalMemory(forceFullCollection: true);
    readonly Timer timer;
    long highest;

    public MemoryPeak()
    {
        highest = baseline;
        timer = new Timer(_ => Sample(), null, 0, 5);
    }

    public long Peak
    {
        get
        {
            Sample();
            return Interlocked.Read(ref highest) - baseline;
        }
    }

    void Sample()
    {
        long now = GC.GetTotalMemory(forceFullCollection: false);
        long seen;
        do seen = Interlocked.Read(ref highest);
        while (now > seen && Interlocked.CompareExchange(ref highest, now, seen) != seen);
    }

    public void Dispose() => timer.Dispose();
}
