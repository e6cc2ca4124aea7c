/*
 * Flies copies of two trails through and along the edges of the camera's view for 240 frames and
 * compares the drawn trail triangles with each trail's full strip. The drawn buffer holds the
 * strips one after another in the order of the scene's trail renderers, so a single cursor walks
 * through it. A strip found at the cursor was drawn whole; any other must pass OutsideOneSide,
 * which tests it against the six planes of the view. Final counts make sure that both cases
 * occurred often.
 */
using System.Numerics;
using Pathfire.Engine.Drawing;
using Pathfire.Engine.Scenes;
using Pathfire.Testing;

namespace Pathfire.Engine.Tests.Drawing;

/// <summary>Trails flying round the eye in every direction: those drawn are drawn whole, those left out could show no pixel.</summary>
public class TrailsInViewTests
{
    const string Scene = """
    { "objects": [
        { "name": "Camera", "tag": "MainCamera", "position": [0, 1.6, 0], "rotation": [10, 0, 0], "components": [ { "type": "Camera", "farClip": 60 } ] },
        { "name": "Bullet", "components": [ { "type": "TrailRenderer", "time": 0.3, "startWidth": 0.15, "minVertexDistance": 0.2 } ] },
        { "name": "Wide", "components": [ { "type": "TrailRenderer", "time": 0.5, "startWidth": 3, "endWidth": 0.5, "minVertexDistance": 0.2 } ] }
    ] }
    """;

    [Fact]
    public void A_trail_is_drawn_whole_or_lies_wholly_outside_one_side_of_the_view()
    {
        using var content = new TempContent().WithScenes(Scene);
        using var game = EngineTestKit.Boot(content);
        var objects = game.Host.Scenes.Active.Objects;
        // Gathered into an array before any copy is made, so that copies cannot join the
        // templates.
        var template = objects.Where(o => o.Name is "Bullet" or "Wide").ToArray();
        var flyers = new List<(SceneObject Object, Vector3 From, Vector3 Velocity)>();
        var random = new Random(4);
        for (int i = 0; i < 40; i++)
        {
            var flyer = game.Host.Instantiate(template[i % 2]);
            var direction = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, (random.NextSingle() - 0.5f) * 0.4f, random.NextSingle() - 0.5f));
            // Starts lie within 20 m of the origin in x and z, at heights of 0.5 to 2.5 m, with
            // speeds of 10 to 40 m/s.
            flyers.Add((flyer, new Vector3(random.NextSingle() * 40f - 20f, 0.5f + random.NextSingle() * 2f, random.NextSingle() * 40f - 20f), direction * (10f + random.NextSingle() * 30f)));
        }
        // Wide ones that circle just outside each side of the view, their points out of it and their edges in.
        var view = objects.Single(o => o.Name == "Camera").GetComponent<Camera>()!.Projection;
        // Each entry pairs the middle of a screen edge with the direction leading out over it;
        // screen y = 0 is the top.
        var edges = new (Vector2 Screen, Vector3 Out)[]
        {
            (new(0f, 0.5f), -view.Right), (new(1f, 0.5f), view.Right), (new(0.5f, 0f), view.Up), (new(0.5f, 1f), -view.Up),
        };
        var skimmers = edges.Select(_ => game.Host.Instantiate(template[1])).ToArray();
        var drawer = new FrameDrawer(game.Host);
        var whole = new DrawBuffer<ColoredVertex>();
        int drawnTrails = 0, leftOut = 0;
        for (int frame = 0; frame < 240; frame++)
        {
            float t = frame / 60f;
            foreach (var (flyer, from, velocity) in flyers)
            {
                // Each flies through the eye's neighbourhood and back, so that it crosses the edges of the view.
                float along = MathF.Sin(t * 1.3f + from.X) * 1.5f;
                // The offset swings up to 1.5 s of flight either way, with the start's x as phase
                // so that the flyers do not turn together.
                flyer.Placement.Position = from + velocity * along;
            }
            for (int i = 0; i < edges.Length; i++)
            {
                // The four skimmers keep to different depths: 6, 8, 10 and 12 m.
                var onEdge = view.ScreenToWorldPoint(new Vector3(edges[i].Screen.X * view.ViewportWidth, edges[i].Screen.Y * view.ViewportHeight, 6f + 2f * i));
                var circling = 0.3f * new Vector3(MathF.Cos(t * 6f), MathF.Sin(t * 6f), MathF.Sin(t * 6f));
                // The circling reaches at most 0.3 × √2, about 0.42 m, so the head stays 0.38 to
                // 1.22 m from the edge point. Half the start width is 1.5 m, so culling by points
                // alone would lose visible strips.
                skimmers[i].Placement.Position = onEdge + edges[i].Out * 0.8f + circling;
            }
            // Positions are set before the step so that the trails take them up in this frame,
            // ahead of the build.
            game.Runner.Step();
            var list = drawer.Build();
            var camera = list.Camera!.Value;
            var drawn = list.TrailTriangles.Items;
            int at = 0;
            foreach (var renderer in game.Host.Drawables.Trails)
            {
                whole.Clear();
                // Uses the clock time and eye position of the built frame; with others the
                // vertices would not match exactly.
                renderer.Trail.AppendTriangles(game.Host.Clock.Time, camera.Position, whole);
                // A trail without segments takes no room in the drawn buffer and counts as neither
                // drawn nor left out.
                if (whole.Count == 0) continue;
                if (at + whole.Count <= drawn.Length && drawn.Slice(at, whole.Count).SequenceEqual(whole.Items))
                {
                    at += whole.Count;
                    drawnTrails++;
                    continue;
                }
                Assert.True(OutsideOneSide(camera, whole.Items), $"frame {frame}: '{renderer.Object.Name}' was left out though it may show");
                leftOut++;
            }
            // Triangles left over would belong to a strip drawn in part, twice or out of order.
            Assert.Equal(drawn.Length, at);
        }
        Assert.True(drawnTrails > 100 && leftOut > 100, $"{drawnTrails} trails drawn, {leftOut} left out: the play should show both");
    }

    /// <summary>
    /// True when all vertices lie beyond one and the same plane; their triangles then lie beyond it
    /// too. Vertices spread over several sides give false, even if nothing would show. No vertices
    /// at all would give true, so the caller skips empty strips.
    /// </summary>
    static bool OutsideOneSide(in CameraProjection camera, ReadOnlySpan<ColoredVertex> vertices)
    {
        // Degrees times pi / 360 is half the angle in radians: a field of 60 degrees gives pi / 6.
        float tanY = MathF.Tan(camera.FieldOfViewDegrees * MathF.PI / 360f), tanX = tanY * camera.Aspect;
        bool near = true, far = true, left = true, right = true, below = true, above = true;
        foreach (var v in vertices)
        {
            // In view space z grows ahead of the eye, so the side planes lie at x = ±z · tanX and
            // y = ±z · tanY.
            var e = Vector3.Transform(v.Position, camera.View);
            near &= e.Z < camera.Near;
            far &= e.Z > camera.Far;
            left &= e.X < -e.Z * tanX;
            right &= e.X > e.Z * tanX;
            below &= e.Y < -e.Z * tanY;
            above &= e.Y > e.Z * tanY;
        }
        return near || far || left || right || below || above;
    }
}
