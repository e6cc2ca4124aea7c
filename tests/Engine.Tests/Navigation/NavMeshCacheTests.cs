/*
 * Compares what NavMeshCache hands out with what NavMeshBuilder makes directly from the same
 * input. The cache is reached through static methods, so meshes loaded by one test may still be
 * held when the next one runs; each test therefore uses input chosen to tell its own entries
 * apart. The helpers create new arrays on every call, which means equal inputs are equal by
 * content and not by reference.
 */
using System.Numerics;
using Pathfire.Engine.Navigation;
using static Pathfire.Engine.Tests.Navigation.NavTestLevels;

namespace Pathfire.Engine.Tests.Navigation;

public class NavMeshCacheTests
{
    // A layout of its own (an odd ground size), so that no other test's meshes are in the cache before these.
    static NavWalkSurface[] Grounds(float height = 0f) => [new(Rect(0, 0, 23.5f, 17.25f), height)];

    /// <summary>
    /// The arguments change the first crate only; the second stays put, so each change in the table
    /// below is confined to one place.
    /// </summary>
    static NavObstacle[] Crates(float x = 9f, float top = 1.5f) => [Box(x, 6, x + 2, 8, 0f, top), Box(15, 11, 17, 13)];

    static void AssertSameMesh(NavMesh expected, NavMesh actual, string what)
    {
        // Compares element by element without tolerance, so it also relies on two builds of one
        // input giving identical floats in identical order.
        Assert.True(expected.Vertices.SequenceEqual(actual.Vertices) && expected.Triangles.SequenceEqual(actual.Triangles) && expected.Neighbours.SequenceEqual(actual.Neighbours),
            $"{what}: the cached mesh ({actual.TriangleCount} triangles) is not the one a build makes ({expected.TriangleCount} triangles)");
    }

    // Each change moves one number of the input; a key that missed it would hand out the mesh of the other input.
    static readonly Dictionary<string, (NavWalkSurface[] Surfaces, NavObstacle[] Obstacles, NavBuildSettings Settings)> Changes = new()
    {
        ["a crate moved"] = (Grounds(), Crates(x: 9.5f), Settings),
        ["a crate made low enough to step over"] = (Grounds(), Crates(top: 0.2f), Settings),
        ["the ground raised"] = (Grounds(height: 0.5f), Crates(), Settings),
        ["one crate fewer"] = (Grounds(), Crates()[..1], Settings),
        ["a wider agent"] = (Grounds(), Crates(), new NavBuildSettings { AgentRadius = 0.7f }),
    };

    public static TheoryData<string> ChangeNames => [.. Changes.Keys];

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void An_input_that_differs_in_one_number_gets_its_own_mesh(string change)
    {
        var (surfaces, obstacles, settings) = Changes[change];
        // Puts the unchanged input in the cache first. Without it there would be no similar entry
        // to be handed out by mistake, and the test could not fail.
        _ = NavMeshCache.Get(Grounds(), Crates(), Settings);

        var mesh = NavMeshCache.Get(surfaces, obstacles, settings);

        AssertSameMesh(NavMeshBuilder.Build(surfaces, obstacles, settings), mesh, change);
    }

    [Fact]
    public void The_same_input_again_gets_a_copy_whose_queries_run_beside_the_first()
    {
        var built = NavMeshBuilder.Build(Grounds(), Crates(1f), Settings);
        // The argument 1f is the crate's x, not its top: the crate covers x 1–3, z 6–8, a layout
        // no other test here uses. BuildSoon goes first so that the following Get meets a build
        // already asked for.
        NavMeshCache.BuildSoon(Grounds(), Crates(1f), Settings);
        var first = NavMeshCache.Get(Grounds(), Crates(1f), Settings);
        var second = NavMeshCache.Get(Grounds(), Crates(1f), Settings);

        Assert.NotSame(first, second);
        AssertSameMesh(built, second, "the second load");
        // Each mesh searches with buffers of its own: two scenes may query theirs on two threads at once.
        var expected = new List<Vector3>();
        // The directly built mesh supplies the reference path before the threads start; from then
        // on the list is only read.
        Assert.Equal(NavPathStatus.Complete, built.FindPath(new Vector3(1, 0, 7), new Vector3(22, 0, 12), expected));
        Parallel.For(0, 2, i =>
        {
            var mesh = i == 0 ? first : second;
            var corners = new List<Vector3>();
            // Repeats the search so that the two loops have time to overlap; buffers shared
            // between the copies would then disturb the corners, which must match exactly.
            for (int n = 0; n < 300; n++)
            {
                Assert.Equal(NavPathStatus.Complete, mesh.FindPath(new Vector3(1, 0, 7), new Vector3(22, 0, 12), corners));
                Assert.Equal(expected, corners);
            }
        });
    }

    [Fact]
    public void A_build_that_failed_is_not_kept_and_the_load_meets_the_failure_itself()
    {
        // Reaches past the 23.5 × 17.25 m ground on all sides, so nothing walkable is left.
        NavObstacle[] everywhere = [Box(-1, -1, 25, 19)];

        // Stands outside Assert.Throws, so the failing build must not throw here; it has to
        // surface from Get, as a plain ArgumentException and not wrapped in another type.
        NavMeshCache.BuildSoon(Grounds(), everywhere, Settings);
        var first = Assert.Throws<ArgumentException>(() => NavMeshCache.Get(Grounds(), everywhere, Settings));
        // A second load must fail in the same way, not return an empty or half-made mesh.
        var again = Assert.Throws<ArgumentException>(() => NavMeshCache.Get(Grounds(), everywhere, Settings));

        Assert.Contains("nothing is walkable", first.Message);
        Assert.Equal(first.Message, again.Message);
    }
}
