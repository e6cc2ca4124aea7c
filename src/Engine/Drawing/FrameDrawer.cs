using System.Numerics;
using Pathfire.Engine.Content;
using Pathfire.Engine.Overlay;
using Pathfire.Engine.Physics;
using Pathfire.Engine.Scenes;

namespace Pathfire.Engine.Drawing;

/// <summary>
/// Turns the host's enabled drawing components into one <see cref="DrawList"/> per frame: the main view,
/// the overlay camera's meshes (the gun), shadows, lines, trails, particles and the screen overlay, and a notice while
/// progress cannot be saved (the window adds the pause menu over it all). Reuses one list, so a frame in steady state allocates nothing.
/// </summary>
public sealed class FrameDrawer
{
    const float ShadowLift = 0.03f;
    const float ShadowRayLength = 40f;

    /// <summary>A moving sphere, cylinder or capsule whose bounding sphere covers fewer pixels than this across its radius is drawn with the coarser mesh.</summary>
    public const float CoarseBelowPixels = 10f;

    /// <summary>The start of the line shown along the top of the window while progress cannot be saved.</summary>
    public const string SaveProblemText = "Progress cannot be saved: ";
    static readonly Rgba NoticeStrip = Rgba.FromBytes(120, 30, 30, 220);

    readonly SceneHost host;
    readonly DrawList list = new();
    (string? Problem, string Text) saveNotice;
    readonly StaticBatches statics = new();
    readonly MovingBatches moving = new();
    int lastWalk;
    LayerMask walkedMain, walkedOverlay;

    public FrameDrawer(SceneHost host) => this.host = host;

    /// <summary>Draws the navigation mesh, agents' paths and colliders over the scene.</summary>
    public bool ShowDebugView { get; set; }

    /// <summary>Mesh renderers left out because they were outside the view, in the last frame.</summary>
    public int CulledMeshes { get; private set; }

    public DrawList Build()
    {
        list.Clear();
        CulledMeshes = 0;
        var d = host.Drawables;
        int width = host.Display.Width, height = host.Display.Height;

        if (d.Lights.Count > 0)
        {
            var light = d.Lights[0];
            list.Light = new DirectionalLight(light.Placement.Forward, light.color, light.intensity);
            list.Ambient = light.ambient;
            list.ClearColor = light.sky;
        }

        Camera? main = null, overlay = null;
        // By index: a foreach over the read-only list would box its enumerator every frame.
        for (int i = 0; i < d.Cameras.Count; i++)
        {
            var camera = d.Cameras[i];
            if (camera.overlay) overlay ??= camera;
            else if (camera.Object.Tag == Camera.MainCameraTag) main ??= camera;
        }

        var overlayLayers = LayerMask.Nothing;
        if (overlay != null)
        {
            list.OverlayCamera = new CameraProjection(overlay.Placement.Position, overlay.Placement.Rotation, overlay.fieldOfView, overlay.nearClip, overlay.farClip, width, height);
            overlayLayers = overlay.cullingMask;
        }

        if (main != null)
        {
            var view = main.Projection;
            var shake = host.ViewShake.OffsetAt(host.Clock.RealTimeExact, view.Right, view.Up);
            list.Camera = shake == Vector3.Zero ? view
                : new CameraProjection(view.Position + shake, view.Rotation, view.FieldOfViewDegrees, view.Near, view.Far, view.ViewportWidth, view.ViewportHeight);
            var drawn = list.Camera.Value;
            statics.Refresh(host.Scenes.Active, d, new LayerMask(main.cullingMask.Bits & ~overlayLayers.Bits));
            moving.Clear(host.Scenes.Active);
            // Culled by the eye as shaken: a part just beside the still view may be in the picture while the view shakes.
            AddMeshes(d, drawn, main.cullingMask, overlayLayers);
            moving.AppendTo(list.Meshes);
            // After the moving ones and smallest first: the sea under everything comes last, where the depth test spares most of its pixels.
            foreach (var batch in statics.Items) list.Meshes.Add(batch);
            foreach (var line in d.Lines)
                if (line.PositionCount >= 2 && main.cullingMask.Contains(line.Object.Layer))
                    list.Ribbons.Add(new MeshInstance(line.Ribbon.Mesh, Matrix4x4.Identity, line.Material));
            float now = host.Clock.Time;
            foreach (var renderer in d.Trails)
            {
                var trail = renderer.Trail;
                trail.Expire(now);
                // A trail wholly out of view draws no pixel, and most bullets' are behind or beside the eye.
                if (trail.TryGetBounds(out var centre, out float radius) && !IsSurelyOutside(drawn, drawn.ToEye(centre), radius + RoundingMargin(drawn, centre)))
                    trail.AppendTriangles(now, view.Position, list.TrailTriangles);
            }
            foreach (var effect in d.Particles)
                if (effect.System.IsAlive) list.Particles.Add(effect.System);
            AddShadows(d);
            if (ShowDebugView) DebugView.AppendTo(list.DebugLines, host.Scenes.Active);
        }
        else if (overlay != null)
        {
            AddMeshes(d, default, LayerMask.Nothing, overlayLayers);
        }

        foreach (var element in host.Overlay.Elements(width, height, host.Touch.Position, host.Touch.Held)) list.Overlay.Add(element);
        if (host.Store.SaveProblem is { } problem) AddSaveNotice(problem, width, height);
        return list;
    }

    /// <summary>A strip along the top edge of the window, so that a player who cannot save knows before the next win is lost.</summary>
    void AddSaveNotice(string problem, int width, int height)
    {
        if (!ReferenceEquals(saveNotice.Problem, problem)) saveNotice = (problem, SaveProblemText + problem);
        var scale = new CanvasScale(width, height);
        var strip = new OverlayRect(0f, 0f, width, scale.ToScreen(20f));
        list.Overlay.Add(OverlayElement.Panel(strip, NoticeStrip));
        list.Overlay.Add(OverlayElement.Label(strip, saveNotice.Text, scale.ToScreen(14f), Rgba.White));
    }

    /// <summary>
    /// The renderers not in a static batch, in one pass: those on <paramref name="overlayLayers"/> drawn one by one through
    /// the overlay camera, the others on <paramref name="mainLayers"/> culled by <paramref name="view"/> and those in view merged.
    /// </summary>
    void AddMeshes(Drawables d, in CameraProjection view, LayerMask mainLayers, LayerMask overlayLayers)
    {
        // A top-level object's parts come one after another: where its place is in the view is worked out once for them,
        // and while the sphere round it that held all of them last frame is out of view, a part still within it is culled by that alone.
        // Skips are kept from this drawer's own walk just before, with the same layers: any other lays out the runs afresh.
        int walk = ++d.Walks;
        bool mayKeep = walk - 1 == lastWalk && mainLayers == walkedMain && overlayLayers == walkedOverlay;
        lastWalk = walk;
        walkedMain = mainLayers;
        walkedOverlay = overlayLayers;
        int meshEdits = MeshData.WatchedEdits;
        Placement? top = null;
        Vector3 topEye = default;
        float topMargin = 0f;
        MeshRenderer? runStart = null;
        float runReach = 0f, culledWithin = -1f;
        int runFirst = 0, runLast = 0, runParts = 0;
        bool runSkippable = false, overlaySinceLastPart = false;
        // Up to here each renderer already knows the first of the run it is walked in: those a kept skip spans were told when it was made.
        int headsKnownTo = -1;
        var renderers = d.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            ref readonly var skip = ref renderer.skip;
            if (mayKeep && skip.Holds(walk, meshEdits) && renderer.runReach.Top is { } kept && kept != top && skip.TopVersion == kept.ReachVersion)
            {
                // Nothing its renderers are culled by has changed since the last walk, so a run starts here as it did then.
                if (runStart != null) EndRun(runStart, top!, runReach, runSkippable, runLast - runFirst + 1, runParts, walk, meshEdits);
                top = kept;
                runStart = renderer;
                runFirst = i;
                runSkippable = true;
                overlaySinceLastPart = false;
                headsKnownTo = i + skip.Span - 1;
                var centre = top.LocalPosition;
                topEye = view.ToEye(centre);
                topMargin = RoundingMargin(view, centre);
                float lastReach = renderer.runReach.Radius;
                if (IsSurelyOutside(view, topEye, lastReach * 1.0001f + topMargin))
                {
                    // No part reaches further than the sphere that held them all, so each would be culled by it.
                    culledWithin = lastReach;
                    CulledMeshes += skip.Parts;
                    runParts = skip.Parts;
                    runReach = lastReach;
                    runLast = headsKnownTo;
                    i = runLast;
                    continue;
                }
                culledWithin = -1f;
                runReach = 0f;
                runParts = 0;
            }
            else if (i > headsKnownTo) KeepHead(renderer, runStart);
            if (renderer.IsBatched) continue;
            int layer = renderer.Object.Layer;
            if (overlayLayers.Contains(layer))
            {
                list.OverlayMeshes.Add(new MeshInstance(renderer.Mesh, renderer.WorldMatrix, renderer.Material));
                overlaySinceLastPart = true;
                continue;
            }
            if (!mainLayers.Contains(layer)) continue;
            var mesh = renderer.Mesh;
            ref var reach = ref renderer.reach;
            if (!reach.Holds(renderer, mesh)) reach = TopReach.Of(renderer, mesh);
            if (reach.Top != top)
            {
                if (runStart != null) EndRun(runStart, top!, runReach, runSkippable, runLast - runFirst + 1, runParts, walk, meshEdits);
                top = reach.Top!;
                runStart = renderer;
                KeepHead(renderer, renderer);
                runReach = 0f;
                runFirst = i;
                runParts = 0;
                runSkippable = true;
                var centre = top.LocalPosition;
                topEye = view.ToEye(centre);
                topMargin = RoundingMargin(view, centre);
                var last = renderer.runReach;
                culledWithin = last.Top == top && IsSurelyOutside(view, topEye, last.Radius * 1.0001f + topMargin) ? last.Radius : -1f;
            }
            else if (overlaySinceLastPart) runSkippable = false;
            overlaySinceLastPart = false;
            runParts++;
            runLast = i;
            runReach = MathF.Max(runReach, reach.Radius);
            // The loose sphere of a part within that reach is out of view too, and so, as the loose test below shows, is its own.
            if (reach.Radius <= culledWithin)
            {
                CulledMeshes++;
                continue;
            }
            ref var placed = ref renderer.placed;
            if (!placed.IsCurrent(renderer, mesh))
            {
                if (IsSurelyOutside(view, topEye, renderer.LooseWorldSphere(mesh).Radius * 1.0001f + topMargin))
                {
                    CulledMeshes++;
                    continue;
                }
                placed.Place(renderer, mesh);
            }
            var eye = view.ToEye(placed.Centre);
            if (!view.IsEyeSphereInView(eye, placed.Radius))
            {
                CulledMeshes++;
                continue;
            }
            // Under software GL every vertex costs; a round part this small looks the same with fewer.
            if (view.EyePixelRadius(eye, placed.Radius) < CoarseBelowPixels && PrimitiveMeshes.CoarseOf(mesh) is { } coarse) mesh = coarse;
            if (moving.TryAdd(renderer, mesh)) continue;
            list.Meshes.Add(new MeshInstance(mesh, placed.World, renderer.Material));
        }
        if (runStart != null) EndRun(runStart, top!, runReach, runSkippable, runLast - runFirst + 1, runParts, walk, meshEdits);
    }

    // Compared first: storing a reference costs more than reading one, and in steady play it is the same one.
    static void KeepHead(MeshRenderer renderer, MeshRenderer? head)
    {
        if (renderer.runHead != head) renderer.runHead = head;
    }

    static void EndRun(MeshRenderer start, Placement top, float reach, bool skippable, int span, int parts, int walk, int meshEdits)
    {
        start.runReach = (top, reach);
        start.skip = skippable ? new RunSkip { Span = span, Parts = parts, Walk = walk, TopVersion = top.ReachVersion, MeshEdits = meshEdits } : default;
    }

    /// <summary>
    /// How much a sphere holding a renderer's own is widened so that, out of view even so, the renderer's own test would
    /// cull it too whatever the rounding: most of what is out of view is ruled out without its world matrix.
    /// </summary>
    static float RoundingMargin(in CameraProjection view, Vector3 centre) =>
        1e-3f + 1e-4f * (MathF.Abs(centre.X) + MathF.Abs(centre.Y) + MathF.Abs(centre.Z) + MathF.Abs(view.Position.X) + MathF.Abs(view.Position.Y) + MathF.Abs(view.Position.Z));

    static bool IsSurelyOutside(in CameraProjection view, Vector3 eye, float radius) =>
        float.IsFinite(eye.X + eye.Y + eye.Z + radius) && !view.IsEyeSphereInView(eye, radius);

    void AddShadows(Drawables d)
    {
        foreach (var caster in d.Shadows)
        {
            var physics = caster.Scene.Physics;
            int version = caster.Placement.Version;
            long changes = physics.ChangesOn(caster.ground);
            ref var ray = ref caster.lastRay;
            if (!ray.Holds(physics, version, caster.ground, changes))
            {
                var origin = caster.Placement.Position + new Vector3(0f, 0.5f, 0f);
                // A caster that only turned (a guard aiming) casts the same ray.
                if (ray.HoldsFrom(physics, origin, caster.ground, changes)) ray.Keep(version);
                else
                {
                    bool found = physics.RaycastDown(origin, ShadowRayLength, caster.ground, ref ray.Column, out var hit);
                    ray.Keep(physics, version, origin, caster.ground, changes, found, hit.Point);
                }
            }
            if (ray.Hit) list.Shadows.Add(new BlobShadow(ray.Point + new Vector3(0f, ShadowLift, 0f), caster.radius));
        }
    }
}
