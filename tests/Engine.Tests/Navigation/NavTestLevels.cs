using System.Numerics;
using Pathfire.Engine.Navigation;

namespace Pathfire.Engine.Tests.Navigation;

/// <summary>Small levels for the navigation tests, each with the obstacle boxes it was made from.</summary>
sealed record NavTestLevel(string Name, NavWalkSurface[] Surfaces, NavObstacle[] Obstacles, NavMesh Mesh)
{
    public override string ToString() => Name;
}

static class NavTestLevels
{
    public static readonly NavBuildSettings Settings = new();

    /// <summary>The band an obstacle or a drop is inflated by: the agent radius, grown so that the buffer's chords stay outside it.</summary>
    public static readonly float Band = (float)(Settings.AgentRadius / System.Math.Cos(System.Math.PI / 8));

    public static Vector2[] Rect(float x0, float z0, float x1, float z1) => [new(x0, z0), new(x1, z0), new(x1, z1), new(x0, z1)];

    public static NavObstacle Box(float x0, float z0, float x1, float z1, float bottom = 0f, float top = 1.5f) => new(Rect(x0, z0, x1, z1), bottom, top);

    public static NavTestLevel Build(string name, NavWalkSurface[] surfaces, params NavObstacle[] obstacles) =>
        new(name, surfaces, obstacles, NavMeshBuilder.Build(surfaces, obstacles, Settings));

    public static NavWalkSurface Ground(float width, float depth) => new(Rect(0, 0, width, depth), 0f);

    /// <summary>Open ground 20 × 20 m.</summary>
    public static NavTestLevel Open() => Build("open", [Ground(20, 20)]);

    /// <summary>Ground 20 × 20 m with a wall from x = 0 to 14 at z = 10 (0.5 m thick): the way from south to north goes round its east end.</summary>
    public static NavTestLevel Wall() => Build("wall", [Ground(20, 20)], Box(0, 9.75f, 14, 10.25f));

    /// <summary>Ground 30 × 40 m with seeded boxes, three of them long walls.</summary>
    public static NavTestLevel Scattered(int seed)
    {
        var random = new Random(seed);
        var boxes = new NavObstacle[14];
        for (int i = 0; i < boxes.Length; i++)
        {
            float x = 2 + random.NextSingle() * 26, z = 2 + random.NextSingle() * 36;
            float w = i < 3 ? 9f : 0.8f + random.NextSingle() * 1.5f;
            float d = i < 3 ? 0.5f : 0.8f + random.NextSingle() * 1.5f;
            boxes[i] = Box(x - w / 2, z - d / 2, x + w / 2, z + d / 2);
        }
        return Build($"scattered {seed}", [Ground(30, 40)], boxes);
    }

    /// <summary>
    /// Ground 30 × 30 m; a deck 1 m high over x 18–26, z 10–18, reached by a ramp over x 12–18, z 12–16 that rises
    /// along x; an island 1 m high over x 2–8, z 20–26 with no ramp; a crate 1.5 m high over x 4–6, z 4–6.
    /// </summary>
    public static NavTestLevel Terraced() => Build(
        "terraced",
        [
            Ground(30, 30),
            new NavWalkSurface(Rect(18, 10, 26, 18), 1f),
            new NavWalkSurface(Rect(12, 12, 18, 16), NavHeightPlane.Through(new(12, 0, 12), new(18, 1, 12), new(18, 1, 16))),
            new NavWalkSurface(Rect(2, 20, 8, 26), 1f),
        ],
        Box(4, 4, 6, 6));
}
