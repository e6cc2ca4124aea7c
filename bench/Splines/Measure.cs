using System.Diagnostics;

namespace Pathfire.Bench;

/// <summary>Times an action over many calls after a warm-up and reports the cost and the bytes allocated per call.</summary>
static class Measure
{
    public static void Report(string name, int calls, Action<int> action)
    {
        for (int i = 0; i < calls / 10 + 1; i++) action(i);
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < calls; i++) action(i);
        clock.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        double nanoseconds = clock.Elapsed.TotalNanoseconds / calls;
        Console.WriteLine($"{name,-48} {Format(nanoseconds),12} per call  {(double)bytes / calls,8:0.##} B/call");
    }

    static string Format(double nanoseconds) =>
        nanoseconds >= 1000d ? $"{nanoseconds / 1000d:0.00} µs" : $"{nanoseconds:0.0} ns";
}
