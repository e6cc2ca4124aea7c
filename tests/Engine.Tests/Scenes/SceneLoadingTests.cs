/*
 * Writes small content folders to disk, boots or validates them with a real host, and checks the
 * resolved references or the exact wording of the problems. There are two routes: `Load` boots
 * scene 0 and throws a ContentException at a fault, while `ValidateContent` returns the problems
 * of the whole folder as a list. Tests of the second kind build the game themselves and do not
 * boot it. The asset and component types declared first exist to be filled from JSON, and a type
 * must be registered before a file can name it.
 */
using Pathfire.Engine.Content;
using Pathfire.Engine.Scenes;
using Pathfire.Testing;

namespace Pathfire.Engine.Tests.Scenes;

public sealed class Tuning : Asset
{
    /// <summary>
    /// The tests hold the loader to this range: 4 is taken, while -1, 10.1 and 11 are refused with
    /// the field's name and the bounds in the message.
    /// </summary>
    [Range(0, 10)] public float speed;
    public int count;
}

/// <summary>
/// The attribute turns a field left out of the file into a failure. Tuning lacks it, which is why
/// `{ "speed": 11 }` is faulted for its range and not for the absent `count`.
/// </summary>
[AllFieldsRequired]
public sealed class StrictTuning : Asset
{
    public float a;
    public float b;
}

/// <summary>Refers to other things, so that loading has references to resolve.</summary>
public sealed class Linker : Component
{
    public SceneObject? target;
    public Probe? probe;
    public Tuning? tuning;
    public Template? template;
    public SceneObject[] many = [];
    public LayerMask mask;
    /// <summary>
    /// Private, so it is the attribute that lets a file set it; the property below exists for the
    /// test to read it back.
    /// </summary>
    [SceneField] float hidden = 0f;

    public float Hidden => hidden;
}

/// <summary>Needs a template that only its file can give it.</summary>
public sealed class Needy : Component
{
    /// <summary>
    /// The initializer only quiets the compiler: a file that leaves this field out fails to load.
    /// `optional` may be absent without a problem, as the single line expected for a wrong `needed`
    /// shows.
    /// </summary>
    public Template needed = null!;
    public Template? optional;
}

public class SceneLoadingTests
{
    /// <summary>
    /// Adds the four types above to the kit's own and boots the first scene. Content faults come
    /// out of `BootInto` as exceptions, so callers that expect one wrap the whole call; on success
    /// the caller owns the game and disposes it.
    /// </summary>
    static TestGame Load(TempContent content)
    {
        var game = new TestGame(content.Root, EngineTestKit.Types().Register(typeof(Linker)).Register(typeof(Tuning)).Register(typeof(StrictTuning)).Register(typeof(Needy)));
        game.Host.BootInto(0);
        return game;
    }

    const string Tuned = """{ "type": "Tuning", "speed": 4, "count": 2 }""";

    [Fact]
    public void References_resolve_to_objects_components_assets_and_templates()
    {
        // Holder stands before Group in the file yet refers to it, so references cannot be
        // resolved while objects are still being read one by one. The `probe` path names an
        // object, and the field's type picks the component on it.
        using var content = new TempContent()
            .With("Settings/Tuning.json", Tuned)
            .With("Prefabs/Thing.json", """{ "name": "Thing" }""")
            .WithScenes("""
            { "objects": [
                { "name": "Holder", "components": [ { "type": "Linker", "target": "Group/Inner", "probe": "Group", "tuning": "Settings/Tuning",
                    "template": "Prefabs/Thing", "many": ["Group", "./Own"], "mask": [8, 11], "hidden": 2.5 } ],
                  "children": [ { "name": "Own" } ] },
                { "name": "Group", "components": [ { "type": "Probe", "id": "g" } ], "children": [ { "name": "Inner" } ] }
            ] }
            """);
        using var game = Load(content);
        var linker = game.Host.FindComponent<Linker>()!;
        Assert.Equal("Inner", linker.target!.Name);
        Assert.Equal("g", linker.probe!.id);
        Assert.Equal(4f, linker.tuning!.speed);
        // The scene's reference and a direct load by the same path must yield one shared instance,
        // not two equal ones.
        Assert.Same(linker.tuning, game.Host.Content.LoadAsset<Tuning>("Settings/Tuning"));
        Assert.Equal("Thing", linker.template!.Name);
        // "Group" is looked up among the scene's roots, whereas "./Own" starts from the object
        // that holds the component, here Holder. The order in the file is kept.
        Assert.Equal(["Group", "Own"], linker.many.Select(o => o.Name));
        Assert.True(linker.mask.Contains(8) && linker.mask.Contains(11) && !linker.mask.Contains(9));
        Assert.Equal(2.5f, linker.Hidden);
    }

    // Layers may be named as physics.json names them, and a mask may list the layers it leaves out.
    [Theory]
    [InlineData("\"layer\": \"Wall\"", "[\"Ground\", 11]", 18, new[] { 8, 11 })]
    [InlineData("\"layer\": 3", "{ \"allBut\": [\"Ground\"] }", 3, new[] { 0, 1, 9, 18, 31 })]
    public void A_layer_and_a_mask_may_use_the_layer_names(string layer, string mask, int expectedLayer, int[] inMask)
    {
        // The file names only layers 8 and 18. The other numbers remain usable without a name, as
        // 11 in the first mask and 3 as a layer show.
        using var content = new TempContent()
            .With("physics.json", """{ "names": { "8": "Ground", "18": "Wall" }, "noCollision": [] }""")
            .WithScenes($$"""{ "objects": [ { "name": "X", {{layer}}, "components": [ { "type": "Linker", "mask": {{mask}} } ] } ] }""");
        using var game = Load(content);
        var linker = game.Host.FindComponent<Linker>()!;
        Assert.Equal(expectedLayer, linker.Object.Layer);
        Assert.All(inMask, l => Assert.True(linker.mask.Contains(l), $"layer {l}"));
        // The length of `inMask` tells the two rows apart. Two entries are the complete mask, so
        // exactly 2 layers may be set; the longer row only samples an `allBut` mask that leaves
        // out Ground, so 32 - 1 = 31 must be set.
        Assert.Equal(inMask.Length == 2 ? 2 : 31, Enumerable.Range(0, 32).Count(linker.mask.Contains));
    }

    // Without a readable physics.json no layer name can be known: each name used is that file's problem, told once.
    [Theory]
    [InlineData("""{ "names": 3 }""", "physics.json: $.names: expected an object from layer number to name")]
    [InlineData(null, "physics.json: $: the file does not exist")]
    public void Layer_names_in_a_folder_whose_physics_json_is_broken_are_its_one_problem(string? physics, string problem)
    {
        using var content = new TempContent()
            .WithScenes("""{ "objects": [ { "name": "X", "layer": "Default", "components": [ { "type": "Linker", "mask": ["Default", 3] } ] }, { "name": "Y", "layer": 2 } ] }""");
        // A null row stands for a missing file, any other for one whose text is valid JSON but has
        // the wrong shape.
        if (physics == null) File.Delete(Path.Combine(content.Root, "physics.json"));
        else content.With("physics.json", physics);

        // Booting stops at the first use of a name, so the message starts with the scene's own
        // path and carries the physics.json problem after it.
        var e = Assert.Throws<ContentException>(() => Load(content).Dispose());
        Assert.Equal($"Scenes/Scene0.json: $.objects[0].layer: {problem}", e.Message);

        using var game = new TestGame(content.Root, EngineTestKit.Types().Register(typeof(Linker)));
        // Validation turns this round and lists the physics.json problem once, with a count. The
        // two places are X's layer and the "Default" in its mask; the mask's 3 and Y's layer 2 are
        // numbers and need no names.
        Assert.Equal([$"{problem} (used in 2 places)"], game.Host.ValidateContent());
    }

    [Fact]
    public void A_template_copy_takes_the_values_its_scene_overrides()
    {
        // The override keys are paths inside the copy: "Probe" is a component on its root,
        // "Muzzle/Linker" one on its child. The template's own "Muzzle" target is likewise found
        // from the copy's root, though Linker sits on Muzzle itself.
        using var content = new TempContent()
            .With("Prefabs/Enemy.json", """
            { "name": "Enemy", "tag": "Enemy", "components": [ { "type": "Probe", "id": "template" } ],
              "children": [ { "name": "Muzzle", "components": [ { "type": "Linker", "target": "Muzzle" } ] } ] }
            """)
            .WithScenes("""
            { "objects": [
                { "template": "Prefabs/Enemy", "name": "Enemy 2", "position": [1, 0, 2], "override": { "Probe": { "id": "scene" }, "Muzzle/Linker": { "many": ["./"] } } }
            ] }
            """);
        using var game = Load(content);
        // Found by tag because the scene replaces the name but not the tag, which must come
        // through from the template.
        var enemy = game.Host.FindWithTag("Enemy")!;
        Assert.Equal("Enemy 2", enemy.Name);
        Assert.Equal("scene", enemy.GetComponent<Probe>()!.id);
        var linker = enemy.Find("Muzzle")!.GetComponent<Linker>()!;
        // `target` is not overridden and keeps the template's value, so an override replaces
        // single fields and not the whole component.
        Assert.Equal("Muzzle", linker.target!.Name);
        // "./" with nothing after it means the object that holds the component.
        Assert.Equal(["Muzzle"], linker.many.Select(o => o.Name));
    }

    // Each broken file names the file, the JSON path and what was expected.
    public static TheoryData<string, string, string> Broken => new()
    {
        { """{ "objects": [ { "name": "X", "components": [ { "type": "Nope" } ] } ] }""", "$.objects[0].components[0].type", "unknown component type 'Nope'" },
        { """{ "objects": [ { "name": "X", "components": [ { "type": "Probe", "idd": "a" } ] } ] }""", "$.objects[0].components[0].idd", "unknown field of Probe" },
        { """{ "objects": [ { "name": "X", "components": [ { "type": "Probe", "id": 3 } ] } ] }""", "$.objects[0].components[0].id", "expected a text, found the number 3" },
        { """{ "objects": [ { "name": "X", "components": [ { "type": "Linker", "target": "Nobody" } ] } ] }""", "$.objects[0].components[0].target", "no root object named 'Nobody'" },
        { """{ "objects": [ { "name": "X", "components": [ { "type": "Linker", "probe": "X" } ] } ] }""", "$.objects[0].components[0].probe", "'X' has no Probe component" },
        { """{ "objects": [ { "name": "X", "components": [ { "type": "Linker", "target": "D" } ] }, { "name": "D" }, { "name": "D" } ] }""", "$.objects[0].components[0].target", "ambiguous" },
        { """{ "objects": [ { "name": "X", "components": [ { "type": "Linker", "tuning": "../outside" } ] } ] }""", "$.objects[0].components[0].tuning", "leads out of the content folder" },
        { """{ "objects": [ { "name": "X", "components": [ { "type": "Linker", "tuning": "Settings/Missing" } ] } ] }""", "$.objects[0].components[0].tuning", "no asset at the resource path 'Settings/Missing'" },
        { """{ "objects": [ { "name": "X", "components": [ { "type": "Linker", "tuning": { "speed": 11 } } ] } ] }""", "$.objects[0].components[0].tuning.speed", "speed is 11, outside its range 0 to 10" },
        { """{ "objects": [ { "name": "X", "components": [ { "type": "Linker", "mask": [40] } ] } ] }""", "$.objects[0].components[0].mask", "layer numbers from 0 to 31" },
        { """{ "objects": [ { "name": "X", "layer": 32 } ] }""", "$.objects[0].layer", "from 0 to 31" },
        { """{ "objects": [ { "name": "X", "layer": "Wal" } ] }""", "$.objects[0].layer", "or one of the names Default" },
        { """{ "objects": [ { "name": "X", "components": [ { "type": "Linker", "mask": ["Default", "Wal"] } ] } ] }""", "$.objects[0].components[0].mask", "layer names (Default)" },
        { """{ "objects": [ { "name": "X", "components": [ { "type": "Linker", "mask": { "allBut": [1], "and": [2] } } ] } ] }""", "$.objects[0].components[0].mask", "{ \"allBut\": [layers] }" },
        { """{ "objects": [ { "name": "X", "position": [1, 2] } ] }""", "$.objects[0].position", "three numbers" },
        { """{ "objects": [ { "nam": "X" } ] }""", "$.objects[0].nam", "unknown key" },
        { """{ "objects": [ { "In Game/Hint": "X" } ] }""", "$.objects[0]['In Game/Hint']", "unknown key" },
        { """{ "objects": [ { "name": "X", }, ] ,, }""", "$", "not valid JSON at line 1, column 37: ',' is an invalid start of a property name" },
        { "{ \"objects\": [\n  { \"name\": \"X\"\n    \"tag\": \"Y\" } ] }", "$", "not valid JSON at line 3, column 5: '\"' is invalid after a value" },
        { """{ "objects": [ { "name": "X", "layer": 1, "layer": 2 } ] }""", "$.objects[0]", "the key \"layer\" is given twice in this object (the number 1, then the number 2); keep one" },
        { """{ "objects": [ { "template": "Prefabs/None" } ] }""", "$.objects[0].template", "no template at the resource path 'Prefabs/None'" },
        // Numbers that do not fit their field, and sizes that are not positive and sane.
        { """{ "objects": [ { "name": "X", "components": [ { "type": "Linker", "hidden": 1e39 } ] } ] }""", "$.objects[0].components[0].hidden", "expected a number from -100000 to 100000, found the number 1e39" },
        { """{ "objects": [ { "name": "X", "components": [ { "type": "Linker", "tuning": { "count": 3e9 } } ] } ] }""", "$.objects[0].components[0].tuning.count", "expected a whole number from -100000 to 100000, found the number 3e9" },
        { """{ "objects": [ { "name": "X", "components": [ { "type": "BoxCollider", "size": [0, 1, 1] } ] } ] }""", "$.objects[0].components[0].size", "each number of size is 0, outside its range 0.001 to 10000" },
        { """{ "objects": [ { "name": "X", "components": [ { "type": "BoxCollider", "size": [1, -2, 1] } ] } ] }""", "$.objects[0].components[0].size", "each number of size is -2, outside its range 0.001 to 10000" },
        { """{ "objects": [ { "name": "X", "components": [ { "type": "BoxCollider", "size": [3.4e38, 1, 1] } ] } ] }""", "$.objects[0].components[0].size", "expected 3 numbers from -100000 to 100000, found an array" },
        { """{ "objects": [ { "name": "X", "components": [ { "type": "SphereCollider", "radius": -1 } ] } ] }""", "$.objects[0].components[0].radius", "radius is -1, outside its range 0.001 to 10000" },
        // A damping over 1 a step passed the load and stopped the game when the body first woke (a ragdoll at a death).
        { """{ "objects": [ { "name": "X", "components": [ { "type": "RigidBody", "angularDrag": 2 } ] } ] }""", "$.objects[0].components[0].angularDrag", "angularDrag is 2, outside its range 0 to 1" },
        { """{ "objects": [ { "name": "X", "components": [ { "type": "RigidBody", "drag": -0.5 } ] } ] }""", "$.objects[0].components[0].drag", "drag is -0.5, outside its range 0 to 1" },
        { """{ "objects": [ { "name": "X", "position": [-700000, 0, 0] } ] }""", "$.objects[0].position", "expected three numbers [x, y, z], each from -10000 to 10000 (the world's bound)" },
        { """{ "objects": [ { "name": "X", "scale": [1, 0, 1] } ] }""", "$.objects[0].scale", "expected three numbers [x, y, z], each from 0.001 to 1000" },
        { """{ "objects": [ { "name": "X", "rotation": [1e39, 0, 0] } ] }""", "$.objects[0].rotation", "each from -100000 to 100000 degrees" },
        { """{ "objects": [ { "name": "X", "components": [ { "type": "Needy" } ] } ] }""", "$.objects[0].components[0]", "missing the field \"needed\" (a template's resource path), which Needy needs" },
        // Components that would silently do nothing without the layers they work on.
        { """{ "objects": [ { "name": "X", "components": [ { "type": "NavMeshSurface", "obstacleLayers": [1] } ] } ] }""", "$.objects[0].components[0]", "missing the field \"walkableLayers\" (a list of layer names or numbers), which NavMeshSurface needs" },
        { """{ "objects": [ { "name": "X", "components": [ { "type": "ShadowCaster", "radius": 1 } ] } ] }""", "$.objects[0].components[0]", "missing the field \"ground\" (a list of layer names or numbers), which ShadowCaster needs" },
        { """{ "objects": [ { "name": "X", "components": [ { "type": "NavMeshSurface", "walkableLayers": [] } ] } ] }""", "$.objects[0].components[0].walkableLayers", "walkableLayers names no layer, and NavMeshSurface needs at least one" },
        { """{ "objects": [ { "name": "X", "components": [ { "type": "Linker", "tuning": { "speed": 10.1 } } ] } ] }""", "$.objects[0].components[0].tuning.speed", "speed is 10.1, outside its range 0 to 10" },
        { """{ "objects": [ { "name": "X", "components": [ { "type": "Linker", "template": "" } ] } ] }""", "$.objects[0].components[0].template", "the resource path is empty" },
    };

    /// <summary>
    /// File and path must match exactly, but the problem only has to contain the given words, so a
    /// row can quote just the part that matters. For the tuning with speed 11 the path runs on
    /// through the component's field into the inline asset:
    /// `$.objects[0].components[0].tuning.speed`.
    /// </summary>
    [Theory, MemberData(nameof(Broken))]
    public void A_broken_scene_stops_the_load_with_one_line_naming_file_path_and_problem(string scene, string jsonPath, string problem)
    {
        using var content = new TempContent().WithScenes(scene);
        // `Dispose` is reached only if the load wrongly succeeds; the game is then closed before
        // the assertion fails.
        var e = Assert.Throws<ContentException>(() => Load(content).Dispose());
        Assert.Equal("Scenes/Scene0.json", e.File);
        // A key with a space or slash is written in brackets, as in `$.objects[0]['In
        // Game/Hint']`. Text that is not JSON has no place to point at, so its path is `$` and the
        // line and column go into the problem. A key given twice is reported at the object that
        // holds it.
        Assert.Equal(jsonPath, e.JsonPath);
        Assert.Contains(problem, e.Problem);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_required_field_given_wrong_is_one_problem_not_also_a_missing_one()
    {
        // The field is present but its path leads nowhere. A loader that noted only filled fields
        // would add a "missing the field" line; comparing the whole list rules that out, which
        // booting could not do because it ends at its first fault.
        using var content = new TempContent().WithScenes("""{ "objects": [ { "name": "X", "components": [ { "type": "Needy", "needed": "Prefabs/Nowhere" } ] } ] }""");
        using var game = new TestGame(content.Root, EngineTestKit.Types().Register(typeof(Needy)));

        Assert.Equal(["Scenes/Scene0.json: $.objects[0].components[0].needed: no template at the resource path 'Prefabs/Nowhere'"], game.Host.ValidateContent());
    }

    [Fact]
    public void A_long_value_is_quoted_cut_to_a_readable_length()
    {
        // The same text serves as a layer name and as a component type, so two different messages
        // have to shorten it.
        string text = new('x', 2_000_000);
        using var content = new TempContent().WithScenes($$"""{ "objects": [ { "name": "X", "layer": "{{text}}" }, { "name": "Y", "components": [ { "type": "Probe", "id": 1 }, { "type": "{{text}}" } ] } ] }""");
        var e = Assert.Throws<ContentException>(() => Load(content).Dispose());
        // The limit covers the whole message with file name and JSON path, not only the quoted
        // value.
        Assert.True(e.Message.Length < 300, e.Message.Length.ToString());

        using var game = new TestGame(content.Root, EngineTestKit.Types());
        var problems = game.Host.ValidateContent();
        // The three are X's layer, the number given for the Probe's id, and the unknown type. The
        // short fault between the long ones must still be reported.
        Assert.Equal(3, problems.Count);
        Assert.All(problems, line => Assert.True(line.Length < 300 && !line.Contains('\n'), line.Length.ToString()));
        // The cut keeps the first `LongestQuote` characters and marks the loss with an ellipsis,
        // so changing that constant moves this expectation along with it.
        Assert.Contains($"Scenes/Scene0.json: $.objects[1].components[1].type: unknown component type '{new string('x', ContentException.LongestQuote)}…'", problems);
    }

    [Fact]
    public void A_broken_template_is_one_line_with_the_number_of_places_that_use_it()
    {
        // Uses the template in two different ways, twice as an object's source and once as the
        // value of a component field; both count towards the 3 places.
        using var content = new TempContent()
            .With("Prefabs/Bad.json", """{ "name": "Bad", "colour": 3 }""")
            .WithScenes("""{ "objects": [ { "template": "Prefabs/Bad" }, { "template": "Prefabs/Bad" }, { "name": "Z", "components": [ { "type": "Linker", "template": "Prefabs/Bad" } ] } ] }""");
        using var game = new TestGame(content.Root, EngineTestKit.Types().Register(typeof(Linker)));

        // The line names the template's file and a path inside it, not the scenes that use it. The
        // accepted keys are spelled out in full, so adding a key for objects means changing this
        // text here and in the Gun test below.
        Assert.Equal(["Prefabs/Bad.json: $.colour: unknown key; an object may have name, tag, layer, active, position, rotation, scale, components, children, template, override (used in 3 places)"],
            game.Host.ValidateContent());
    }

    [Fact]
    public void What_a_broken_template_leaves_out_of_a_scene_is_not_reported_again_as_the_scene_s_fault()
    {
        // The Walker's only company is a copy that cannot be read. What that copy would have
        // brought is unknown, so nothing about the NavAgent may be reported.
        const string scene = """{ "objects": [ { "template": "Prefabs/Navigation" }, { "name": "Walker", "components": [ { "type": "NavAgent" } ] } ] }""";
        using var content = new TempContent()
            .With("Prefabs/Navigation.json", """{ "name": "Navigation", "components": [ { "type": "NoSuchType" } ] }""")
            .WithScenes(scene, scene);
        using var game = new TestGame(content.Root, EngineTestKit.Types());

        Assert.Equal(["Prefabs/Navigation.json: $.components[0].type: unknown component type 'NoSuchType' (used in 2 places)"], game.Host.ValidateContent());
    }

    // What a broken copy would have held, its own name too, is unknown: a path stopped under the copy's parent may lead
    // into it and is not a second fault; one stopped elsewhere is.
    [Fact]
    public void A_path_into_a_template_copy_that_cannot_be_read_is_not_told_again()
    {
        // "Camera/Gun/Muzzle" and "Camera/Lens" both stop under Camera, which holds the unreadable
        // copy. Lens stays silent too, since the copy's name might have been Lens. "Nowhere" stops
        // at the roots, where no copy is broken, so it is the one path reported.
        using var content = new TempContent()
            .With("Prefabs/Gun.json", """{ "name": "Gun", "colour": 3 }""")
            .WithScenes("""
                { "objects": [
                    { "name": "Camera", "children": [ { "template": "Prefabs/Gun" } ] },
                    { "name": "X", "components": [ { "type": "Linker", "target": "Camera/Gun/Muzzle" }, { "type": "Linker", "target": "Camera/Lens" }, { "type": "Linker", "target": "Nowhere" } ] }
                ] }
                """);
        using var game = new TestGame(content.Root, EngineTestKit.Types().Register(typeof(Linker)));

        Assert.Equal(
        [
            "Prefabs/Gun.json: $.colour: unknown key; an object may have name, tag, layer, active, position, rotation, scale, components, children, template, override (used in 1 place)",
            "Scenes/Scene0.json: $.objects[1].components[2].target: no root object named 'Nowhere' for the object path 'Nowhere'",
        ], game.Host.ValidateContent());
    }

    /// <summary>
    /// Targets are relative to the link's own folder. "X.json" therefore names the link itself,
    /// which makes the shortest possible loop.
    /// </summary>
    public static TheoryData<string, string> Links => new()
    {
        { "nowhere.json", "it is a link to 'nowhere.json', which does not exist" },
        { "X.json", "it is a link that leads round in a loop" },
    };

    [Theory, MemberData(nameof(Links))]
    public void A_template_file_that_is_a_link_to_nothing_is_one_line_naming_it(string target, string problem)
    {
        using var content = new TempContent().WithScenes("""{ "objects": [ { "template": "Prefabs/X" } ] }""");
        // The folder is made by hand because no real file is written into it, and a link cannot be
        // created in a folder that does not exist.
        Directory.CreateDirectory(Path.Combine(content.Root, "Prefabs"));
        File.CreateSymbolicLink(Path.Combine(content.Root, "Prefabs/X.json"), target);

        var e = Assert.Throws<ContentException>(() => Load(content).Dispose());
        // Booting reports from the place of use, so the scene and its path come first and the
        // link's own file and problem follow. Validation below names only the link's file and
        // counts the uses.
        Assert.Equal($"Scenes/Scene0.json: $.objects[0].template: Prefabs/X.json: $: {problem}", e.Message);

        using var game = new TestGame(content.Root, EngineTestKit.Types());
        Assert.Equal([$"Prefabs/X.json: $: {problem} (used in 1 place)"], game.Host.ValidateContent());
    }

    [Fact]
    public void An_asset_that_requires_every_field_names_the_missing_one()
    {
        // The scene is empty and does not refer to the asset, so `Load` succeeds and the fault
        // appears only when the asset is asked for by path.
        using var content = new TempContent()
            .With("Settings/Strict.json", """{ "type": "StrictTuning", "a": 1 }""")
            .WithScenes(TempContent.EmptyScene);
        using var game = Load(content);
        var e = Assert.Throws<ContentException>(() => game.Host.Content.LoadAsset<StrictTuning>("Settings/Strict"));
        // The path is `$` because an absent field has no place of its own; the object that lacks
        // it is the whole file.
        Assert.Equal("Settings/Strict.json: $: missing the field b of StrictTuning", e.Message);
    }

    [Fact]
    public void Validation_reports_every_problem_of_every_file_and_loads_nothing()
    {
        // Scene0 is sound and Scene1 has two faults in one component list, so going on after a
        // fault is tested within a file as well as across files. No scene uses the template or the
        // asset, so both must be found by searching the folder.
        using var content = new TempContent()
            .With("Prefabs/Bad.json", """{ "name": "Bad", "components": [ { "type": "Probe", "id": true } ] }""")
            .With("Settings/Bad.json", """{ "type": "Tuning", "speed": -1 }""")
            .WithScenes(
                """{ "objects": [ { "name": "X", "components": [ { "type": "Probe", "id": "ok" } ] } ] }""",
                """{ "objects": [ { "name": "X", "components": [ { "type": "Nope" }, { "type": "Probe", "idd": 1 } ] } ] }""");
        using var game = new TestGame(content.Root, EngineTestKit.Types().Register(typeof(Tuning)));
        var problems = game.Host.ValidateContent();
        // The order is part of the check: scenes come first, then the template, then the asset.
        // The last two lines carry no "used in" count, since nothing refers to those files.
        Assert.Equal(
        [
            "Scenes/Scene1.json: $.objects[0].components[0].type: unknown component type 'Nope'",
            "Scenes/Scene1.json: $.objects[0].components[1].idd: unknown field of Probe; its fields are destroyOn, id",
            "Prefabs/Bad.json: $.components[0].id: expected a text, found true",
            "Settings/Bad.json: $.speed: speed is -1, outside its range 0 to 10",
        ], problems);
        // Scene0 holds a valid Probe, so an empty list here is the evidence that validating read
        // the scene without running it.
        Assert.Empty(game.Notes());
    }
}
