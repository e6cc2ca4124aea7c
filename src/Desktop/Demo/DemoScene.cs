/*
 * Draws a fixed demonstration scene by refilling a caller's draw list each frame. The constructor
 * builds what does not move (props with their shadows, merged walls, the gun mesh, the route) and
 * starts the fire; Fill then clears the list, sets the camera and adds those parts again beside
 * the ones it works out from the time. The trail and the fire carry state from frame to frame, so
 * Fill has to be called once per frame in time order, with a delta that matches the times.
 * Everything else in a frame follows from the arguments alone.
 */
using System.Numerics;
using Pathfire.Engine.Drawing;
using Pathfire.Engine.Drawing.Overlay;
using Pathfire.Engine.Drawing.Particles;
using Pathfire.Engine.Math;

namespace Pathfire.Desktop.Demo;

/// <summary>
/// A scene filled into a <see cref="DrawList"/> by hand, to see and time the renderer before scenes exist:
/// about 150 low-poly props, merged static walls, a route ribbon, a trail, a fire, blob shadows, a gun in the
/// overlay pass, a top bar and a button. Orientation cues: a red box at +x, a blue ball at −x, a yellow
/// capsule at +z; flat magenta unlit squares at <see cref="Markers"/> for the pixel check.
/// </summary>
internal sealed class DemoScene
{
    /// <summary>Centres of the flat marker squares (world space).</summary>
    public static readonly Vector3[] Markers = [new(-1.5f, 0.1f, -9.6f), new(8.5f, 0.1f, 9f), new(-1.2f, 0.1f, 0.5f)];

    private static readonly Material Ground = Material.Create("Diffuse", Rgba.FromBytes(96, 150, 80));
    private static readonly Material Wall = Material.Create("Diffuse", Rgba.FromBytes(170, 170, 180));
    private static readonly Material Crate = Material.Create("Diffuse", Rgba.FromBytes(170, 120, 60));
    private static readonly Material Barrel = Material.Create("Specular", Rgba.FromBytes(200, 40, 30));
    private static readonly Material Enemy = Material.Create("Specular", Rgba.FromBytes(120, 60, 170));
    private static readonly Material Marker = Material.Create("Unlit", new Rgba(1f, 0f, 1f));
    private static readonly Material Route = Material.Create("Unlit", Rgba.FromBytes(255, 255, 255, 230));
    private static readonly Material Glow = Material.Create("Additive", new Rgba(0.5f, 0.4f, 0.1f));
    private static readonly Material Gun = Material.Create("Specular", Rgba.FromBytes(60, 62, 70));

    private readonly bool topDown;
    private readonly MeshData ground = MeshShapes.Plane(24f, 40f);
    private readonly MeshData box = MeshShapes.Box(Vector3.One);
    private readonly MeshData ball = MeshShapes.Sphere(0.5f);
    private readonly MeshData body = MeshShapes.Capsule(0.4f, 1.8f);
    private readonly MeshData drum = MeshShapes.Cylinder(0.45f, 1.2f);
    private readonly MeshData markerSquare = MeshShapes.Plane(0.8f, 0.8f);
    /// <summary>
    /// Empty until BuildStatics fills it; the boxes are appended already in world space, which is
    /// why Fill draws it with the identity matrix.
    /// </summary>
    private readonly MeshData walls = new();
    private readonly MeshData gun = new();
    private readonly List<MeshInstance> props = [];
    private readonly List<BlobShadow> propShadows = [];
    private readonly LineRibbon route = new() { Width = 1f, WidthMultiplier = 0.7f, CornerVertices = 130, CapVertices = 8 };
    /// <summary>
    /// The bullet covers 4 × 2 = 8 units a second, so a lifetime of 0.6 s leaves a tail about 4.8
    /// units long.
    /// </summary>
    private readonly Trail trail = new(64) { Lifetime = 0.6f, StartWidth = 0.5f, EndWidth = 0.05f, MinVertexDistance = 0.2f, StartColor = new Rgba(0.3f, 1f, 1f), EndColor = new Rgba(0.3f, 1f, 1f, 0f) };
    private readonly ParticleSystem fire;

    public DemoScene(bool topDown)
    {
        this.topDown = topDown;
        BuildStatics();
        BuildGun();
        route.SetPositions([new(-6f, 0.05f, -15f), new(-6f, 0.05f, -3f), new(4f, 0.05f, -3f), new(4f, 0.05f, 4f), new(-3f, 0.05f, 8f), new(-3f, 0.05f, 13f)]);
        // The fixed seed gives the fire the same random numbers on each run, so its look depends
        // only on the frame steps it is given.
        var random = new Random(42);
        // At 200 particles a second living 1 s each, about 200 are alive at once, which stays
        // under the cap of 300.
        fire = new ParticleSystem(new ParticleSettings
        {
            Looping = true, RateOverTime = 200f, Lifetime = 1f, StartSpeed = 3f, ConeAngle = 25f, MaxParticles = 300,
            StartSize = 1.2f, EndSize = 0.3f, StartColor = new Rgba(1f, 0.6f, 0.15f, 0.9f), EndColor = new Rgba(1f, 0.1f, 0f, 0f),
            Gravity = new Vector3(0f, 1.5f, 0f), Additive = true,
        }, random.NextSingle);
        fire.Play();
    }

    /// <summary>
    /// Counts the static props alone: 3 cues + 40 crates + 40 barrels + 36 balls = 119. Walls,
    /// movers, markers and the gun are not in it.
    /// </summary>
    public int PropCount => props.Count;

    /// <summary>
    /// Looking straight down, the view direction is parallel to +y, so +z has to serve as the up
    /// vector. The other view looks from (0, 26, −24) along (0, −26, 24), straight at the origin
    /// and about 47° below the horizontal.
    /// </summary>
    public CameraProjection Camera(int width, int height) => topDown
        ? new CameraProjection(new Vector3(0f, 34f, 0f), Rotations.LookRotation(-Vector3.UnitY, Vector3.UnitZ), 55f, 0.5f, 100f, width, height)
        : new CameraProjection(new Vector3(0f, 26f, -24f), Rotations.LookRotation(new Vector3(0f, -26f, 24f)), 55f, 0.5f, 150f, width, height);

    /// <summary>Fills the frame at <paramref name="time"/> seconds, <paramref name="deltaTime"/> after the previous one.</summary>
    public void Fill(DrawList list, float time, float deltaTime, int width, int height, Vector2 pointer)
    {
        list.Clear();
        var camera = Camera(width, height);
        list.Camera = camera;
        list.AddMesh(ground, Matrix4x4.Identity, Ground);
        list.AddMesh(walls, Matrix4x4.Identity, Wall);
        foreach (var p in props) list.Meshes.Add(p);
        foreach (var s in propShadows) list.Shadows.Add(s);
        AddMovers(list, time, camera);
        foreach (var m in Markers) list.AddMesh(markerSquare, Matrix4x4.CreateTranslation(m), Marker);
        list.Ribbons.Add(new MeshInstance(route.Mesh, Matrix4x4.Identity, Route));

        var firePosition = new Vector3(-5.5f, 0.5f, 2.5f);
        // The emitter's forward axis is turned to +y, so +z is passed as up because the two must
        // not be parallel.
        fire.Update(deltaTime, firePosition, Rotations.LookRotation(Vector3.UnitY, Vector3.UnitZ));
        list.Particles.Add(fire);
        // The left matrix applies first, so the ball is scaled about its own centre and then
        // moved. Swapped, the scale would also multiply the position, taking x from −5.5 to −12.1.
        list.AddMesh(ball, Matrix4x4.CreateScale(2.2f) * Matrix4x4.CreateTranslation(firePosition), Glow);

        AddGun(list, camera, time);
        AddOverlay(list, width, height, pointer);
    }

    private void AddMovers(DrawList list, float time, in CameraProjection camera)
    {
        // The top bar's "Enemies 24" is fixed text, so a change to this count has to be made there
        // too.
        for (int i = 0; i < 24; i++)
        {
            float angle = i * MathF.Tau / 24f + time * 0.3f;
            // An ellipse with radii 7.5 in x and 12 in z, lapped in about 21 s. Adding i to the
            // sine's phase keeps neighbours from bobbing in step.
            var at = new Vector3(MathF.Cos(angle) * 7.5f, 0.9f + 0.1f * MathF.Sin(time * 3f + i), MathF.Sin(angle) * 7.5f * 1.6f);
            list.AddMesh(body, Matrix4x4.CreateTranslation(at), Enemy);
            // The shadow stays at ground level while the body bobs.
            list.Shadows.Add(new BlobShadow(at with { Y = 0f }, 0.7f));
        }

        var bullet = new Vector3(MathF.Cos(time * 2f) * 4f, 1f, MathF.Sin(time * 2f) * 4f);
        list.AddMesh(ball, Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(bullet), Material.Create("Unlit", new Rgba(0.3f, 1f, 1f)));
        // The trail takes in the bullet's new position before its triangles are made, so the tail
        // reaches the bullet in this frame. The triangles depend on the camera position too.
        trail.Update(bullet, time);
        trail.AppendTriangles(time, camera.Position, list.TrailTriangles);
    }

    private void AddGun(DrawList list, in CameraProjection camera, float time)
    {
        // Shares the scene camera's pose but has its own field of view and clip range, so changing
        // the scene's lens does not resize the gun.
        var overlayCamera = new CameraProjection(camera.Position, camera.Rotation, 50f, 0.05f, 10f, camera.ViewportWidth, camera.ViewportHeight);
        list.OverlayCamera = overlayCamera;
        var aim = Rotations.LookRotation(new Vector3(-0.35f, 0.55f + 0.03f * MathF.Sin(time * 2f), 1f), Vector3.UnitY);
        var local = Matrix4x4.CreateScale(0.3f) * Matrix4x4.CreateFromQuaternion(aim) * Matrix4x4.CreateTranslation(0.11f, -0.19f, 0.7f);
        var cameraWorld = Matrix4x4.CreateFromQuaternion(camera.Rotation) * Matrix4x4.CreateTranslation(camera.Position);
        // The gun is placed in camera space, then carried into the world by the camera's own pose.
        // The overlay camera has that same pose, so the gun keeps its place on screen wherever the
        // view goes.
        list.OverlayMeshes.Add(new MeshInstance(gun, local * cameraWorld, Gun));
    }

    private static void AddOverlay(DrawList list, int width, int height, Vector2 pointer)
    {
        var canvas = new CanvasScale(width, height);
        // Layout numbers are canvas units, turned into pixels by ToScreen. The anchors span the
        // full width, so −40 is an inset, 20 units at each side.
        var bar = canvas.ToScreen(new RectLayout(Vector2.Zero, Vector2.UnitX, new Vector2(0.5f, 0f), new Vector2(-40f, 90f), new Vector2(0f, 20f)).Resolve(CanvasScale.Canvas));
        list.Overlay.Add(OverlayElement.Panel(bar, new Rgba(0f, 0f, 0f, 0.55f), canvas.ToScreen(24f)));
        var padded = bar with { X = bar.X + canvas.ToScreen(24f), Width = bar.Width - canvas.ToScreen(48f) };
        list.Overlay.Add(OverlayElement.Label(padded, "Level 3", canvas.ToScreen(40f), Rgba.White, TextAlignment.Left));
        list.Overlay.Add(OverlayElement.Label(padded, "Enemies 24", canvas.ToScreen(28f), Rgba.FromBytes(255, 220, 120), TextAlignment.Right));

        var button = canvas.ToScreen(RectLayout.Anchored(new Vector2(0.5f, 1f), new Vector2(300f, 90f), new Vector2(0f, -90f)).Resolve(CanvasScale.Canvas));
        // The button is already in screen pixels here, so the pointer must be given in pixels as
        // well. Hovering changes only the colour.
        bool hovered = button.Contains(pointer);
        list.Overlay.Add(OverlayElement.Panel(button, hovered ? Rgba.FromBytes(255, 190, 60) : Rgba.FromBytes(240, 150, 30), canvas.ToScreen(45f)));
        list.Overlay.Add(OverlayElement.Label(button, "NEXT LEVEL", canvas.ToScreen(36f), Rgba.White));
    }

    private void BuildStatics()
    {
        // Orientation cues.
        props.Add(new MeshInstance(box, Matrix4x4.CreateScale(1.5f) * Matrix4x4.CreateTranslation(7f, 0.75f, 0f), Material.Create("Diffuse", new Rgba(0.9f, 0.1f, 0.1f))));
        props.Add(new MeshInstance(ball, Matrix4x4.CreateScale(1.6f) * Matrix4x4.CreateTranslation(-7f, 0.8f, 0f), Material.Create("Specular", new Rgba(0.15f, 0.3f, 0.95f))));
        props.Add(new MeshInstance(body, Matrix4x4.CreateTranslation(0f, 0.9f, 12f), Material.Create("Diffuse", new Rgba(0.95f, 0.85f, 0.1f))));
        propShadows.Add(new BlobShadow(new Vector3(-7f, 0f, 0f), 1.1f));
        propShadows.Add(new BlobShadow(new Vector3(0f, 0f, 12f), 0.7f));

        for (int i = 0; i < 40; i++)
        {
            // Ten crates to a row: the remainder picks the column and the integer division the
            // row. For i = 35, x is −9 + 5 × 2 = 1 and z is 11 + 1 × 2.2 = 13.2.
            float x = -9f + (i % 10) * 2f, z = i < 20 ? -12.5f - (i / 10) * 2f : 11f + ((i - 20) / 10) * 2.2f;
            var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.37f);
            props.Add(new MeshInstance(box, Matrix4x4.CreateScale(0.9f) * Matrix4x4.CreateFromQuaternion(yaw) * Matrix4x4.CreateTranslation(x + 0.5f, 0.45f, z), Crate));
        }
        for (int i = 0; i < 40; i++)
        {
            float x = -9.5f + (i % 20) * 1f, z = i < 20 ? -7f : 6.5f;
            props.Add(new MeshInstance(drum, Matrix4x4.CreateTranslation(x, 0.6f, z), Barrel));
        }
        for (int i = 0; i < 36; i++)
        {
            float x = -8f + (i % 6) * 3.2f, z = -17f + (i / 6) * 6.5f;
            // This is the radius, 0.35, 0.45 or 0.55: the shared ball has radius 0.5 and is scaled
            // by twice this. Adding 0.6 to the height leaves that gap under each ball.
            var size = 0.35f + 0.1f * (i % 3);
            // Dividing by 4f keeps the fraction, giving 0, 0.25, 0.5, 0.75 and 1, so both end
            // colours occur.
            var color = Rgba.Lerp(new Rgba(0.2f, 0.8f, 0.5f), new Rgba(1f, 0.9f, 0.3f), (i % 5) / 4f);
            var at = new Vector3(x + 1.5f, size + 0.6f, z + 0.8f);
            props.Add(new MeshInstance(ball, Matrix4x4.CreateScale(size * 2f) * Matrix4x4.CreateTranslation(at), Material.Create(i % 2 == 0 ? "Diffuse" : "Specular", color)));
            propShadows.Add(new BlobShadow(at with { Y = 0f }, size * 1.3f));
        }

        // Static level geometry merged into one draw.
        for (int i = 0; i < 12; i++)
        {
            // Even walls run along x, odd ones along z. For i = 6 the box is 4 × 1.2 × 0.5,
            // centred at x = 2, z = −0.5.
            var size = new Vector3(i % 2 == 0 ? 4f : 0.5f, 1.2f, i % 2 == 0 ? 0.5f : 4f);
            walls.Append(MeshShapes.Box(size), Matrix4x4.CreateTranslation(-8f + (i % 4) * 5f, 0.6f, -4f + (i / 4) * 3.5f));
        }
    }

    private void BuildGun()
    {
        // The parts point along +z, the axis the aim rotation turns. The barrel is tipped a
        // quarter turn onto z and spans 0.14 to 0.36, overlapping the body, which ends at 0.15, so
        // no gap shows.
        gun.Append(MeshShapes.Box(new Vector3(0.06f, 0.08f, 0.3f)), Matrix4x4.Identity)
           .Append(MeshShapes.Cylinder(0.018f, 0.22f, 8), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.02f, 0.25f))
           .Append(MeshShapes.Box(new Vector3(0.05f, 0.12f, 0.06f)), Matrix4x4.CreateRotationX(-0.3f) * Matrix4x4.CreateTranslation(0f, -0.08f, -0.08f));
    }
}
