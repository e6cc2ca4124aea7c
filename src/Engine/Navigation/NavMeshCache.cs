using System.Runtime.InteropServices;

namespace Pathfire.Engine.Navigation;

/// <summary>
/// The meshes built in this process, by their exact input: a scene loaded again (a level replayed, every scene of a
/// content check) gets its own copy of the mesh built the first time instead of building it again, and a check that
/// knows which meshes its scenes will need can have them built on other threads meanwhile (<see cref="BuildSoon"/>).
/// The builder is a pure function of its input, so a copy is the mesh a build would make. A failed build is not kept:
/// the next load builds again and meets the failure itself.
/// </summary>
static class NavMeshCache
{
    /// <summary>Enough for every level of the game and a few more; the least recently used mesh makes room.</summary>
    const int Capacity = 48;

    static readonly Dictionary<Key, Entry> entries = [];
    static long uses;

    sealed class Entry(Task<NavMesh> build)
    {
        public Task<NavMesh> Build { get; } = build;
        public long LastUse { get; set; }
    }

    /// <summary>The mesh for this input: a copy of the one built before, else built now on this thread.</summary>
    public static NavMesh Get(IReadOnlyList<NavWalkSurface> surfaces, IReadOnlyList<NavObstacle> obstacles, NavBuildSettings settings)
    {
        var key = new Key(surfaces, obstacles, settings);
        Task<NavMesh>? pending = null;
        lock (entries)
        {
            if (entries.TryGetValue(key, out var entry))
            {
                entry.LastUse = ++uses;
                pending = entry.Build;
            }
        }
        if (pending != null)
        {
            // A build on another thread that failed is built again here, so its exception comes from this load.
            try { return pending.GetAwaiter().GetResult().Copy(); }
            catch (Exception) { Forget(key, pending); }
        }
        // Noted before building, so that a check asking for the same mesh meanwhile waits for this one.
        var building = new TaskCompletionSource<NavMesh>(TaskCreationOptions.RunContinuationsAsynchronously);
        Keep(key, building.Task);
        try
        {
            var mesh = NavMeshBuilder.Build(surfaces, obstacles, settings);
            building.SetResult(mesh);
            return mesh;
        }
        catch (Exception e)
        {
            Forget(key, building.Task);
            building.SetException(e);
            _ = building.Task.Exception;
            throw;
        }
    }

    /// <summary>Starts building the mesh for this input on another thread, unless it is built or being built.</summary>
    public static void BuildSoon(IReadOnlyList<NavWalkSurface> surfaces, IReadOnlyList<NavObstacle> obstacles, NavBuildSettings settings)
    {
        var key = new Key(surfaces, obstacles, settings);
        lock (entries)
        {
            if (entries.ContainsKey(key)) return;
            Keep(key, Task.Run(() => NavMeshBuilder.Build(surfaces, obstacles, settings)));
        }
    }

    static void Keep(Key key, Task<NavMesh> build)
    {
        lock (entries)
        {
            entries[key] = new Entry(build) { LastUse = ++uses };
            if (entries.Count <= Capacity) return;
            var oldest = entries.MinBy(e => e.Value.LastUse).Key;
            entries.Remove(oldest);
        }
    }

    static void Forget(Key key, Task<NavMesh> build)
    {
        lock (entries)
        {
            if (entries.TryGetValue(key, out var entry) && entry.Build == build) entries.Remove(key);
        }
    }

    /// <summary>Every number of a build's input, bit for bit, in order: equal keys build equal meshes.</summary>
    sealed class Key : IEquatable<Key>
    {
        readonly int[] bits;
        readonly int hash;

        public Key(IReadOnlyList<NavWalkSurface> surfaces, IReadOnlyList<NavObstacle> obstacles, NavBuildSettings settings)
        {
            var numbers = new List<float>
            {
                settings.AgentRadius, settings.AgentHeight, settings.StepHeight, settings.TileSize, settings.DensifyLength, surfaces.Count, obstacles.Count,
            };
            foreach (var surface in surfaces)
            {
                numbers.Add(surface.Plane.HeightAtOrigin);
                numbers.Add(surface.Plane.SlopeX);
                numbers.Add(surface.Plane.SlopeZ);
                Add(numbers, surface.Footprint);
            }
            foreach (var obstacle in obstacles)
            {
                numbers.Add(obstacle.Bottom);
                numbers.Add(obstacle.Top);
                Add(numbers, obstacle.Footprint);
            }
            bits = MemoryMarshal.Cast<float, int>(CollectionsMarshal.AsSpan(numbers)).ToArray();
            var h = new HashCode();
            h.AddBytes(MemoryMarshal.AsBytes(bits.AsSpan()));
            hash = h.ToHashCode();
        }

        static void Add(List<float> numbers, IReadOnlyList<System.Numerics.Vector2> footprint)
        {
            numbers.Add(footprint.Count);
            foreach (var p in footprint)
            {
                numbers.Add(p.X);
                numbers.Add(p.Y);
            }
        }

        public bool Equals(Key? other) => other != null && other.hash == hash && other.bits.AsSpan().SequenceEqual(bits);

        public override bool Equals(object? obj) => Equals(obj as Key);

        public override int GetHashCode() => hash;
    }
}
