/*
 * Measures the navigation code on a generated level and prints the figures. Run times the first
 * build and query while the process is cold, then repeats the build warm and keeps the last mesh
 * for everything after. LongPath, RandomPaths and Crowd are each run silently by WarmUp before
 * they are run again with report set. Fixed seeds make the level, the paths and the crowds start
 * out the same in each run of the program.
 */
using System.Diagnostics;
using System.Numerics;
using Pathfire.Engine.Navigation;

namespace Pathfire.Bench;

/// <summary>
/// Navigation figures on a 40 × 120 m level with 40 boxes (8 of them walls): mesh build, path queries, and a crowd
/// of 40 chasers following a hero that weaves up and down the level at 6 m/s, at 60 frames per second.
/// </summary>
static class NavigationBenchmark
{
    const float Dt = 1f / 60f;
    const int WarmBuilds = 10, MeasuredBuilds = 15;
    /// <summary>
    /// At 60 frames a second, the 120 warm frames are 2 s and the 1080 measured ones 18 s of
    /// simulated time.
    /// </summary>
    const int WarmFrames = 120, MeasuredFrames = 1080, CrowdRuns = 5, Chasers = 40;
    const double WarmUpSeconds = 2;

    public static int Run()
    {
        var (surfaces, obstacles) = Level(seed: 7);
        var settings = new NavBuildSettings();

        var watch = Stopwatch.StartNew();
        var mesh = NavMeshBuilder.Build(surfaces, obstacles, settings);
        double firstBuild = watch.Elapsed.TotalMilliseconds;
        var corners = new List<Vector3>();
        // Must come straight after the first build: any earlier query would have compiled the path
        // code already, and this figure is about the cold start.
        watch.Restart();
        mesh.FindPath(new Vector3(20, 0, 1), new Vector3(20, 0, 119), corners);
        double firstPath = watch.Elapsed.TotalMilliseconds;
        Console.WriteLine($"first build in this process: {firstBuild:0} ms; first path query: {firstPath:0.0} ms");

        for (int i = 0; i < WarmBuilds; i++) NavMeshBuilder.Build(surfaces, obstacles, settings);
        var builds = new double[MeasuredBuilds];
        for (int i = 0; i < MeasuredBuilds; i++)
        {
            watch.Restart();
            // Assigned rather than dropped, so the phases below use a mesh from the same code that
            // was measured.
            mesh = NavMeshBuilder.Build(surfaces, obstacles, settings);
            builds[i] = watch.Elapsed.TotalMilliseconds;
        }
        var (medianAngle, slivers) = TriangleQuality(mesh);
        Console.WriteLine($"mesh build (warm, median of {MeasuredBuilds}): {Percentile(builds, 0.5):0.0} ms (min {builds.Min():0.0}, max {builds.Max():0.0}); " +
            $"{mesh.TriangleCount} triangles, median min angle {medianAngle:0.0}°, {slivers:P0} under 10°");

        // The runtime optimises hot methods in the background, late after a build has compiled much of the geometry
        // library: measure only once each phase has run for a while.
        WarmUp(() => LongPath(mesh, corners, report: false));
        LongPath(mesh, corners, report: true);
        WarmUp(() => RandomPaths(mesh, corners, report: false));
        RandomPaths(mesh, corners, report: true);
        WarmUp(() => Crowd(mesh, 0, report: false));
        // The run number seeds the chasers' starting places, so the five runs differ from each
        // other.
        for (int run = 0; run < CrowdRuns; run++) Crowd(mesh, run, report: true);
        return 0;
    }

    /// <summary>
    /// Repeats whole phases, so the last one may run past the limit.
    /// </summary>
    static void WarmUp(Action phase)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < WarmUpSeconds) phase();
    }

    static void LongPath(NavMesh mesh, List<Vector3> corners, bool report)
    {
        var start = new Vector3(20, 0, 1);
        var goal = new Vector3(20, 0, 119);
        // Each query is timed alone, which allows a median and a 95th percentile instead of a mere
        // average.
        var times = new double[1000];
        for (int i = 0; i < times.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            mesh.FindPath(start, goal, corners);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        // The straight line between the two points is 118 m, the figure to compare the printed
        // length with.
        if (report) Console.WriteLine($"one path (20, 1) -> (20, 119), snap + A* + funnel: median {Percentile(times, 0.5):0} µs, p95 {Percentile(times, 0.95):0} µs; " +
            $"{corners.Count} corners, {Length(start, corners):0.0} m");
    }

    static void RandomPaths(NavMesh mesh, List<Vector3> corners, bool report)
    {
        // Seeded anew on each call, so the warm-up asks for the same 1000 paths as the measured
        // run.
        var random = new Random(1);
        var times = new double[1000];
        for (int i = 0; i < times.Length; i++)
        {
            Vector3 a, b;
            // Redraws both ends until they are at least 60 m apart. This happens before the clock
            // starts, so the search for a pair is not timed.
            do
            {
                a = PointOn(mesh, random);
                b = PointOn(mesh, random);
            }
            while (Vector3.Distance(a, b) < 60);
            long t0 = Stopwatch.GetTimestamp();
            mesh.FindPath(a, b, corners);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        if (report) Console.WriteLine($"1000 random paths over 60 m: median {Percentile(times, 0.5):0} µs, p95 {Percentile(times, 0.95):0} µs");
    }

    static void Crowd(NavMesh mesh, int run, bool report)
    {
        var random = new Random(100 + run);
        // The hero has a crowd of its own, which keeps its movement and its path plans out of the
        // chasers' figures.
        var heroCrowd = new NavCrowd(mesh);
        var hero = heroCrowd.AddAgent(new Vector3(20, 0, 3));
        hero.Speed = 6;
        hero.Acceleration = 40;
        Vector3[] waypoints = [new(5, 0, 5), new(35, 0, 30), new(5, 0, 60), new(35, 0, 90), new(5, 0, 115), new(35, 0, 60)];
        int waypoint = 0;
        hero.SetDestination(waypoints[0]);

        var crowd = new NavCrowd(mesh);
        for (int i = 0; i < Chasers; i++)
        {
            var agent = crowd.AddAgent(PointOn(mesh, random));
            agent.StoppingDistance = 1.5f;
        }

        var times = new double[MeasuredFrames];
        long allocated = 0, plansBefore = 0;
        int offMesh = 0, allocatingFrames = 0;
        for (int frame = 0; frame < WarmFrames + MeasuredFrames; frame++)
        {
            // The assignment inside the index moves on to the next waypoint and wraps around:
            // after 5 comes 0.
            if (hero.Arrived) hero.SetDestination(waypoints[waypoint = (waypoint + 1) % waypoints.Length]);
            heroCrowd.Update(Dt);
            var heroFeet = hero.Position;
            // Remembers the plans made during the warm frames, so that the rate printed at the end
            // covers the measured ones only.
            if (frame == WarmFrames) plansBefore = crowd.PathsPlanned;

            // Counts what this thread allocates. It is read before the clock starts and again
            // after it stops, so the reading itself is not in the time.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            // Every chaser gets a new goal in every frame, even if the hero has hardly moved; this
            // is the load being measured.
            foreach (var agent in crowd.Agents) agent.SetDestination(heroFeet);
            crowd.Update(Dt);
            double micros = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

            if (frame < WarmFrames) continue;
            // Frame 120 goes to slot 0 and frame 1199 to slot 1079.
            times[frame - WarmFrames] = micros;
            allocated += bytes;
            if (bytes > 0) allocatingFrames++;
            // Looks at 108 of the 1080 measured frames, which makes 4320 agent samples per run.
            // The lookup runs outside the timed section.
            if (frame % 10 == 0)
                foreach (var agent in crowd.Agents)
                    if (mesh.FindTriangle(agent.Position) < 0) offMesh++;
        }
        if (!report) return;
        double seconds = MeasuredFrames * Dt;
        Console.WriteLine($"crowd run {run + 1}: {Chasers} chasers, set destination + update per frame: median {Percentile(times, 0.5):0} µs, " +
            $"mean {times.Average():0} µs, p99 {Percentile(times, 0.99):0} µs, max {times.Max():0} µs; " +
            $"{(crowd.PathsPlanned - plansBefore) / seconds:0} A*/s; {(double)allocated / MeasuredFrames:0.#} B allocated per frame ({allocatingFrames} frames allocated); {offMesh} agent samples off the mesh");
    }

    /// <summary>
    /// Lays boxes at random on a flat 40 by 120 ground. The first 8 are walls 8 wide and 0.5 deep,
    /// the rest are 1 to 2 on each side. Only the centres are kept 2 from the edge, so a wall
    /// centred at x = 2 spans -2 to 6.
    /// </summary>
    static (NavWalkSurface[] Surfaces, NavObstacle[] Obstacles) Level(int seed)
    {
        var random = new Random(seed);
        var obstacles = new NavObstacle[40];
        for (int i = 0; i < obstacles.Length; i++)
        {
            float x = 2 + random.NextSingle() * 36, z = 2 + random.NextSingle() * 116;
            float w = i < 8 ? 8f : 1f + random.NextSingle(), d = i < 8 ? 0.5f : 1f + random.NextSingle();
            obstacles[i] = new NavObstacle(Rect(x - w / 2, z - d / 2, x + w / 2, z + d / 2), 0f, 1.5f);
        }
        return ([new NavWalkSurface(Rect(0, 0, 40, 120), 0f)], obstacles);
    }

    /// <summary>
    /// Goes around the rectangle corner by corner, starting at (x0, z0); the order makes it an
    /// outline without crossing edges.
    /// </summary>
    static Vector2[] Rect(float x0, float z0, float x1, float z1) => [new(x0, z0), new(x1, z0), new(x1, z1), new(x0, z1)];

    /// <summary>
    /// Draws points over the whole ground until one lies on a triangle, so the result avoids the
    /// gaps around boxes. The mesh must cover some of the 40 by 120 area, or the loop does not end.
    /// </summary>
    static Vector3 PointOn(NavMesh mesh, Random random)
    {
        while (true)
        {
            var p = new Vector3(random.NextSingle() * 40, 0, random.NextSingle() * 120);
            if (mesh.FindTriangle(p) >= 0) return p;
        }
    }

    static (double MedianMinAngle, double ShareUnder10) TriangleQuality(NavMesh mesh)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var minAngles = new double[mesh.TriangleCount];
        for (int i = 0; i < minAngles.Length; i++)
        {
            double smallest = 180;
            for (int k = 0; k < 3; k++)
            {
                // Each triangle takes three entries of the index list. The other two corners are
                // found modulo 3: for k = 2 they are 0 and 1.
                var a = v[t[3 * i + k]];
                var u = Vector3.Normalize(v[t[3 * i + (k + 1) % 3]] - a);
                var w = Vector3.Normalize(v[t[3 * i + (k + 2) % 3]] - a);
                // Rounding can push the dot product of two unit vectors slightly past 1, where
                // Acos returns NaN; the clamp prevents that.
                smallest = Math.Min(smallest, Math.Acos(Math.Clamp(Vector3.Dot(u, w), -1f, 1f)) * 180 / Math.PI);
            }
            minAngles[i] = smallest;
        }
        return (Percentile(minAngles, 0.5), minAngles.Count(a => a < 10) / (double)minAngles.Length);
    }

    /// <summary>
    /// Takes the value at rank p without interpolating: the median of 15 values is index 7, and p95
    /// of 1000 is index 950. The Min keeps p = 1 inside the array. It sorts a copy, so the caller's
    /// order stays, and needs at least one value.
    /// </summary>
    static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }

    /// <summary>
    /// Sums the legs from the start through each corner, moving its own copy of start along; no
    /// corners give 0.
    /// </summary>
    static float Length(Vector3 start, List<Vector3> corners)
    {
        float length = 0;
        foreach (var c in corners)
        {
            length += Vector3.Distance(start, c);
            start = c;
        }
        return length;
    }
}
