/*
 * Fills a draw list with one frame of every sort of content and checks what clearing it takes away
 * and what it leaves. Frame owns the list and the long-lived drawables (box mesh, ribbon, trail,
 * particle system), which its constructor sets up once; Fill then puts them into the list for a
 * given time. The test fills the list, sets an ambient colour, clears, and reads the cameras,
 * collection counts and colour back.
 */
using System.Numerics;
using Pathfire.Engine.Content;
using Pathfire.Engine.Drawing;
using Pathfire.Engine.Drawing.Particles;
using Pathfire.Engine.Overlay;

namespace Pathfire.Engine.Tests.Drawing;

public class DrawListTests
{
    /// <summary>What a busy frame puts in the list: many meshes, a ribbon, a trail, particles, shadows, a gun and an overlay.</summary>
    sealed class Frame
    {
        public readonly DrawList List = new();
        readonly MeshData box = MeshShapes.Box(Vector3.One);
        readonly LineRibbon ribbon = new() { CornerVertices = 130 };
        readonly Trail trail = new();
        readonly ParticleSystem particles;
        readonly Vector3[] route = [Vector3.Zero, new(0f, 0f, 5f), new(5f, 0f, 5f)];

        public Frame()
        {
            var random = new Random(3);
            // The generator has a fixed seed, so the particle system draws the same random numbers
            // on each run.
            particles = new ParticleSystem(new ParticleSettings { Looping = true, RateOverTime = 200f }, random.NextSingle);
            particles.Play();
        }

        /// <summary>
        /// Clears the list before filling it, so a repeated call replaces the last frame's content
        /// instead of adding to it. The ribbon, trail and particle system carry their own state
        /// from one call to the next.
        /// </summary>
        public void Fill(float time)
        {
            var list = List;
            list.Clear();
            var camera = new CameraProjection(new Vector3(0f, 30f, 0f), Engine.Spatial.Rotations.LookRotation(-Vector3.UnitY, Vector3.UnitZ), 55f, 0.5f, 100f, 540f, 960f);
            list.Camera = camera;
            // Lays the boxes out 20 to a row and 15 rows deep: i = 299 lands at x = 19, z = 14.
            for (int i = 0; i < 300; i++) list.AddMesh(box, Matrix4x4.CreateTranslation(i % 20, 0f, i / 20), Material.Create("Diffuse", Rgba.White));
            ribbon.SetPositions(route);
            list.Ribbons.Add(new MeshInstance(ribbon.Mesh, Matrix4x4.Identity, Material.Create("Unlit", Rgba.White)));
            for (int i = 0; i < 40; i++) list.Shadows.Add(new BlobShadow(new Vector3(i, 0f, 0f), 0.5f));
            trail.Update(new Vector3(MathF.Cos(time), 1f, MathF.Sin(time)), time);
            trail.AppendTriangles(time, camera.Position, list.TrailTriangles);
            particles.Update(1f / 60f, Vector3.Zero, Quaternion.Identity);
            list.Particles.Add(particles);
            list.OverlayCamera = camera;
            list.OverlayMeshes.Add(new MeshInstance(box, Matrix4x4.Identity, Material.Create("Specular", Rgba.Black)));
            var canvas = new CanvasScale(540f, 960f);
            var button = canvas.ToScreen(RectLayout.Anchored(new Vector2(0.5f, 1f), new Vector2(300f, 90f), new Vector2(0f, -90f)).Resolve(CanvasScale.Canvas));
            list.Overlay.Add(OverlayElement.Panel(button, Rgba.White, canvas.ToScreen(45f)));
            list.Overlay.Add(OverlayElement.Label(button, "NEXT LEVEL", canvas.ToScreen(36f), Rgba.Black));
        }
    }

    [Fact]
    public void Clear_EmptiesTheFrame_AndKeepsTheSceneLighting()
    {
        var frame = new Frame();
        frame.Fill(0f);
        frame.List.Ambient = new Rgba(0.1f, 0.2f, 0.3f);
        frame.List.Clear();
        var list = frame.List;
        Assert.Null(list.Camera);
        Assert.Null(list.OverlayCamera);
        // A count can't be negative, so the sum is zero just when all seven collections are empty.
        Assert.Equal(0, list.Meshes.Count + list.Ribbons.Count + list.Shadows.Count + list.TrailTriangles.Count + list.Particles.Count + list.OverlayMeshes.Count + list.Overlay.Count);
        Assert.Equal(new Rgba(0.1f, 0.2f, 0.3f), list.Ambient);
    }
}
