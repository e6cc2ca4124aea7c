/*
 * Times a physics scene and prints step times, allocations and query costs to the console. Run
 * loads the collision layers once, passes them to MeasureSteps for the single-threaded runs and
 * then the multi-threaded ones, and ends with MeasureQueries. Each measurement builds and disposes
 * its own scene, so none inherits bodies that another has moved. Both take the warm-up steps
 * before reading a clock or counter, which keeps first-call costs such as JIT compilation out of
 * the figures.
 */
using System.Diagnostics;
using System.Numerics;
using Pathfire.Engine.Physics;

namespace Pathfire.Bench;

/// <summary>
/// Step time and garbage of <see cref="BusyPhysicsScene"/>, single- and multi-threaded, then the cost of the
/// queries the game makes. Run in Release: <c>dotnet run -c Release --project bench -- physics</c>.
/// </summary>
static class PhysicsBenchmark
{
    const int WarmUpSteps = 600;
    const int TimedSteps = 3600;
    const int Runs = 3;

    public static int Run()
    {
        var layers = LayerMatrix.Parse(File.ReadAllText(ContentFile("physics.json")), "physics.json");
        Console.WriteLine($"physics: busiest scene, {TimedSteps} steps of 1/60 s after {WarmUpSteps} warm-up steps, {Runs} runs each");
        foreach (bool multiThreaded in (ReadOnlySpan<bool>)[false, true])
            for (int run = 1; run <= Runs; run++) MeasureSteps(layers, multiThreaded, run);
        MeasureQueries(layers);
        return 0;
    }

    static void MeasureSteps(LayerMatrix layers, bool multiThreaded, int run)
    {
        using var scene = new BusyPhysicsScene(layers, multiThreaded);
        for (int i = 0; i < WarmUpSteps; i++) scene.Step();

        // Allocated before the counters are read, so its 28,800 bytes of samples do not show up as
        // garbage made by the steps.
        var times = new double[TimedSteps];
        int contactsBefore = scene.ContactCount;
        // A collection of a higher generation also collects generation 0, so this count includes
        // those as well.
        int gcBefore = GC.CollectionCount(0);
        // Two counters, because the thread's own misses what worker threads allocate; the
        // process-wide one includes it, along with anything else running in the process.
        long threadBytes = GC.GetAllocatedBytesForCurrentThread();
        long processBytes = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < TimedSteps; i++)
        {
            long start = Stopwatch.GetTimestamp();
            scene.Step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        threadBytes = GC.GetAllocatedBytesForCurrentThread() - threadBytes;
        processBytes = GC.GetTotalAllocatedBytes(precise: true) - processBytes;
        int gcs = GC.CollectionCount(0) - gcBefore;

        // Ascending order turns indexes into percentiles: of 3600 samples the median is at 1800,
        // p99 at 3600 * 99 / 100 = 3564 with 35 slower steps above it, and the maximum is last.
        // The multiplication has to come first, as 99 / 100 is 0 in integers.
        Array.Sort(times);
        int sleeping = scene.World.Bodies.Count(b => b.IsSleeping && b.Kind == BodyKind.Dynamic);
        int dynamic = scene.World.Bodies.Count(b => b.Kind == BodyKind.Dynamic);
        Console.WriteLine(
            $"  {(multiThreaded ? "multi-threaded " : "single-threaded")} run {run}: median {times[TimedSteps / 2]:F3} ms, " +
            $"p99 {times[TimedSteps * 99 / 100]:F3} ms, max {times[^1]:F3} ms; " +
            $"{(double)threadBytes / TimedSteps:F2} B/step on the stepping thread, {(double)processBytes / TimedSteps:F2} B/step in the process, {gcs} gen-0 GCs; " +
            $"{(double)(scene.ContactCount - contactsBefore) / TimedSteps:F1} contacts/step; {scene.World.Bodies.Count} bodies, {sleeping} of {dynamic} dynamic asleep at the end");
    }

    static void MeasureQueries(LayerMatrix layers)
    {
        using var scene = new BusyPhysicsScene(layers, multiThreaded: false);
        for (int i = 0; i < WarmUpSteps; i++) scene.Step();
        var world = scene.World;
        // The fixed seed gives the same rays and spheres on each run, so results can be compared.
        // They are generated ahead of the loops to keep random numbers and normalising out of the
        // timings.
        var random = new Random(2);
        var found = new List<PhysicsShape>(64);
        const int Count = 100_000;
        var origins = new Vector3[Count];
        var directions = new Vector3[Count];
        for (int i = 0; i < Count; i++)
        {
            origins[i] = new Vector3(random.NextSingle() * 50f - 25f, 1f + random.NextSingle(), random.NextSingle() * 50f - 25f);
            // The vertical part is scaled to within 0.1 either way while the others reach 0.5, so
            // most rays run nearly level from their start 1 to 2 m up.
            directions[i] = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, (random.NextSingle() - 0.5f) * 0.2f, random.NextSingle() - 0.5f));
        }

        int hits = 0;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < Count; i++)
            if (world.RayCast(origins[i], directions[i], 50f, uint.MaxValue, out _)) hits++;
        double rayMicros = Stopwatch.GetElapsedTime(start).TotalMicroseconds / Count;
        long rayBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

        int overlaps = 0;
        bytes = GC.GetAllocatedBytesForCurrentThread();
        start = Stopwatch.GetTimestamp();
        // One list serves all the calls. Its initial 64 slots were allocated before the byte count
        // began, but growth beyond them during a query would be counted.
        for (int i = 0; i < Count; i++) overlaps += world.OverlapSphere(origins[i], 4f, uint.MaxValue, found);
        double overlapMicros = Stopwatch.GetElapsedTime(start).TotalMicroseconds / Count;
        long overlapBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

        Console.WriteLine($"  ray casts up to 50 m: {rayMicros:F2} µs each, {100.0 * hits / Count:F0} % hit, {rayBytes} B in all");
        Console.WriteLine($"  4 m sphere overlaps: {overlapMicros:F2} µs each, {(double)overlaps / Count:F1} shapes found on average, {overlapBytes} B in all");
    }

    static string ContentFile(string name)
    {
        // Climbs from the folder of the binaries, not the working directory, and takes the nearest
        // match. Parent is null at the root, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", name);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"No content/{name} above {AppContext.BaseDirectory}.");
    }
}
