using System.Numerics;
using Pathfire.Engine.Content;
using Pathfire.Engine.Drawing;
using Pathfire.Engine.Scenes;
using Pathfire.Testing;

namespace Pathfire.Engine.Tests.Drawing;

/// <summary>
/// The parts of an object wholly out of view are passed over together while nothing they are culled by changes; whatever
/// changes a part, its layer, its place in the list or what the camera draws must bring it back the frame it is in view.
/// </summary>
public class RunSkipTests
{
    // The camera looks down +z from the origin and draws layers 0 and 2; the gun camera draws layer 3. Every renderer has a
    // colour of its own. Out of view behind the camera: the crate, the walker's body, hand and foot, the gunner and the statue.
    // In view: the lamp, the post and the statue's badge (both static), and the walker's sign, on a layer the camera leaves out.
    const string Scene = """
    { "objects": [
        { "name": "Camera", "tag": "MainCamera", "components": [ { "type": "Camera", "cullingMask": [0, 2] } ] },
        { "name": "Gun camera", "components": [ { "type": "Camera", "overlay": true, "cullingMask": [3] } ] },
        { "name": "Post", "position": [5, 0, 20], "components": [ { "type": "MeshRenderer", "isStatic": true, "material": { "color": "#808080" } } ] },
        { "name": "Crate", "position": [0, 0, -80], "components": [ { "type": "MeshRenderer", "material": { "color": "#804000" } } ] },
        { "name": "Walker", "position": [0, 0, -60], "components": [ { "type": "MeshRenderer", "material": { "color": "#ff0000" } } ], "children": [
          { "name": "Hand", "position": [0, 1, 45], "components": [ { "type": "MeshRenderer", "shape": "Sphere", "size": [24, 24, 24], "material": { "color": "#00ff00" } } ] },
          { "name": "Sign", "layer": 1, "position": [0, 0, 80], "components": [ { "type": "MeshRenderer", "material": { "color": "#ffff00" } } ] },
          { "name": "Foot", "position": [0, -1, 0], "components": [ { "type": "MeshRenderer", "material": { "color": "#0000ff" } } ] } ] },
        { "name": "Lamp", "position": [0, 0, 20], "components": [ { "type": "MeshRenderer", "material": { "color": "#ffffff" } } ] },
        { "name": "Gunner", "position": [0, 0, -70], "components": [ { "type": "MeshRenderer", "material": { "color": "#400040" } } ], "children": [
          { "name": "Scope", "layer": 3, "components": [ { "type": "MeshRenderer", "material": { "color": "#ff00ff" } } ] },
          { "name": "Tail", "position": [0, 0, 1], "components": [ { "type": "MeshRenderer", "material": { "color": "#004040" } } ] } ] },
        { "name": "Spare", "position": [0, 200, 0], "components": [ { "type": "MeshRenderer", "shape": "Sphere", "material": { "color": "#008000" } } ] },
        { "name": "Statue", "position": [0, 0, -40], "components": [ { "type": "MeshRenderer", "material": { "color": "#400000" } } ], "children": [
          { "name": "Badge", "position": [0, 0, 60], "components": [ { "type": "MeshRenderer", "isStatic": true, "material": { "color": "#00ffff" } } ] },
          { "name": "Tail", "position": [0, 0, -1], "components": [ { "type": "MeshRenderer", "material": { "color": "#000040" } } ] } ] }
    ] }
    """;

    // A sphere whose centre is 0.5 m ahead: made 24 times as large at the hand, it reaches past the camera.
    const string Rod = """{ "type": "ModelAsset", "parts": [ { "shape": "Sphere", "position": [0, 0, 0.5] } ] }""";
    const string RodOnAStick = """
    { "name": "Rod", "position": [0, 1, 45], "components": [
        { "type": "MeshRenderer", "shape": "Sphere", "size": [60, 60, 60], "material": { "color": "#804080" } } ] }
    """;

    static readonly Vector3 IntoView = new(60f, 60f, 60f);

    sealed class Rig(SceneHost host)
    {
        public SceneHost Host { get; } = host;
        public SceneObject Object(string name) => Host.Scenes.Active.Objects.First(o => o.Name == name);
        public MeshRenderer Renderer(string name) => Object(name).GetComponent<MeshRenderer>()!;
        public MeshRenderer Part(string top, string part)
        {
            var placement = Object(top).Placement;
            return Enumerable.Range(0, placement.ChildCount).Select(placement.GetChild).Single(p => p.Object.Name == part).Object.GetComponent<MeshRenderer>()!;
        }
        public MeshRenderer? Made { get; set; }
    }

    /// <summary>What is changed, a frame drawn after each step, and the part that must then be drawn.</summary>
    sealed record Change(Func<Rig, MeshRenderer> Drawn, params Action<Rig>[] Steps);

    static readonly Dictionary<string, Change> Changes = new()
    {
        ["the hand made larger"] = new(r => r.Part("Walker", "Hand"), r => r.Part("Walker", "Hand").Size = IntoView),
        ["the hand made a capsule"] = new(r => r.Part("Walker", "Hand"), r => r.Part("Walker", "Hand").Shape = PrimitiveMesh.Capsule),
        ["the hand given a model"] = new(r => r.Part("Walker", "Hand"), r => r.Part("Walker", "Hand").Model = r.Host.Content.LoadAsset<ModelAsset>("Models/Rod")),
        ["the sign moved to a drawn layer"] = new(r => r.Part("Walker", "Sign"), r => r.Part("Walker", "Sign").Object.Layer = 2),
        ["the camera drawing the sign's layer too"] = new(r => r.Part("Walker", "Sign"), r => r.Host.MainCamera!.cullingMask = LayerMask.Of(0, 1, 2)),
        ["another drawer's frame between two, without the gun camera's layer"] = new(r => r.Renderer("Lamp"), r =>
        {
            var gun = r.Object("Gun camera").GetComponent<Camera>()!;
            gun.cullingMask = LayerMask.Nothing;
            new FrameDrawer(r.Host).Build();
            gun.cullingMask = LayerMask.Of(3);
        }),
        ["the hand switched off"] = new(r => r.Renderer("Lamp"), r => r.Part("Walker", "Hand").Enabled = false),
        ["the badge no longer static, the post switched off"] = new(r => r.Part("Statue", "Badge"), r =>
        {
            r.Part("Statue", "Badge").isStatic = false;
            r.Renderer("Post").Enabled = false;
        }),
        ["the crate joining the walker for a frame, then switched off as the hand grows"] = new(r => r.Part("Walker", "Hand"),
            r => r.Object("Crate").Placement.SetParent(r.Object("Walker").Placement, keepWorld: false),
            r =>
            {
                r.Object("Crate").SetActive(false);
                r.Part("Walker", "Hand").Size = IntoView;
            }),
        ["a part made for the statue, kept two frames, then made larger"] = new(r => r.Made!,
            r =>
            {
                r.Made = r.Host.CreateObject("Flag", r.Object("Statue").Placement).AddComponent<MeshRenderer>();
                r.Made.Material = Material.Create("Diffuse", Rgba.FromBytes(255, 128, 0));
            },
            r => { },
            r => r.Made!.Size = new Vector3(100f, 100f, 100f)),
        ["a rod made on the walker from its file"] = new(r => r.Made!, r =>
            r.Made = r.Host.Spawn(r.Host.Content.LoadTemplate("Prefabs/Rod"), r.Object("Walker").Placement).GetComponent<MeshRenderer>()),
        ["a copy of the spare, made larger first, put where the hand is"] = new(r => r.Made!, r =>
        {
            r.Renderer("Spare").Size = IntoView;
            var copy = r.Host.Instantiate(r.Object("Spare"), r.Object("Walker").Placement);
            copy.Placement.LocalPosition = new Vector3(0f, 1f, 45f);
            r.Made = copy.GetComponent<MeshRenderer>();
        }),
    };

    public static TheoryData<string> ChangeNames => [.. Changes.Keys];

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void A_part_a_change_brings_into_view_is_drawn_the_frame_it_is_there(string name)
    {
        using var content = new TempContent().WithScenes(Scene).With("Models/Rod.json", Rod).With("Prefabs/Rod.json", RodOnAStick);
        using var game = EngineTestKit.Boot(content);
        game.Runner.Step();
        var rig = new Rig(game.Host);
        var drawer = new FrameDrawer(game.Host);
        var change = Changes[name];

        // Twice, so that the third frame may pass over what was out of view in both.
        for (int frame = 0; frame < 2; frame++) AssertDrawnAsSeen(game.Host, drawer.Build(), drawer.CulledMeshes);
        foreach (var step in change.Steps)
        {
            step(rig);
            AssertDrawnAsSeen(game.Host, drawer.Build(), drawer.CulledMeshes);
        }
        var drawn = change.Drawn(rig);
        Assert.True(PartCullingTests.IsInView(game.Host, drawn), "the change should bring the part into view");
        Assert.Contains(drawer.Build().Meshes.Items.ToArray(), d => Colours(d).Contains(drawn.Material.Color));
    }

    /// <summary>Every part in view drawn, every one on the gun camera's layers drawn by it, and the others counted as culled.</summary>
    static void AssertDrawnAsSeen(SceneHost host, DrawList list, int culled)
    {
        var cameras = host.Scenes.Active.Objects.Select(o => o.GetComponent<Camera>()).OfType<Camera>().ToArray();
        var main = cameras.Single(c => !c.overlay).cullingMask;
        var gun = cameras.Single(c => c.overlay).cullingMask;
        var drawn = list.Meshes.Items.ToArray().SelectMany(Colours).ToHashSet();
        var drawnByGun = list.OverlayMeshes.Items.ToArray().Select(d => d.Material.Color).ToHashSet();
        int outOfView = 0;
        foreach (var renderer in host.Drawables.Renderers)
        {
            string what = renderer.Object.PathInScene;
            var colour = renderer.Material.Color;
            if (renderer.IsBatched) continue;
            if (gun.Contains(renderer.Object.Layer)) Assert.True(drawnByGun.Contains(colour), $"{what} is not drawn by the gun camera");
            else if (!main.Contains(renderer.Object.Layer)) continue;
            else if (PartCullingTests.IsInView(host, renderer)) Assert.True(drawn.Contains(colour), $"{what} is in view but not drawn");
            else outOfView++;
        }
        Assert.Equal(outOfView, culled);
    }

    /// <summary>A mesh of its own, or the parts of a merged one.</summary>
    static IEnumerable<Rgba> Colours(MeshInstance draw) => draw.Parts is { } parts ? parts.Colors.ToArray() : [draw.Material.Color];
}
