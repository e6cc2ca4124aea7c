/*
 * Checks what `Host.Instantiate` makes from an object that already lives in a scene: its tree,
 * field values, references, hook order and placement. Except for the last, the tests boot one
 * shared scene, look up "Original", copy it and compare the copy with the source. `Probe`
 * components write a note for each hook they get, and `Mark` with `NotesAfter` cuts out the notes
 * a single step caused. `CopySubject` gets its values in code, because the scene file leaves its
 * fields at their defaults.
 */
using System.Numerics;
using Pathfire.Engine.Content;
using Pathfire.Engine.Drawing;
using Pathfire.Engine.Scenes;
using Pathfire.Engine.Spatial;
using Pathfire.Testing;

namespace Pathfire.Engine.Tests.Scenes;

/// <summary>A record of designer values held by a component, copied with it.</summary>
public sealed class CopiedRecord
{
    public float weight;
    public SceneObject? target;
}

/// <summary>Holds one field of every kind that copying treats differently.</summary>
public sealed class CopySubject : Component
{
    public int count;
    public Material material;
    public List<Vector3> points = [];
    /// <summary>
    /// Filled with one object from inside the copied tree and one from outside, so the elements
    /// have to be judged one by one.
    /// </summary>
    public SceneObject[] marks = [];
    /// <summary>
    /// Set to a child of the copied object; the copy must refer to its own child instead.
    /// </summary>
    public SceneObject? inside;
    public Placement? insidePlacement;
    public Probe? insideProbe;
    /// <summary>
    /// Set to an object the copy does not include, so the reference must stay as it is.
    /// </summary>
    public SceneObject? outside;
    /// <summary>
    /// Shared between original and copy, unlike `record`: the copy must hold the very same
    /// instance.
    /// </summary>
    public Tuning? tuning;
    /// <summary>
    /// Copied into a new instance, with references inside it redirected as they are for fields
    /// directly on the component.
    /// </summary>
    public CopiedRecord record = new();
    /// <summary>
    /// Private, but the attribute makes it count as a scene value, so it is copied.
    /// </summary>
    [SceneField] string secret = "";
    /// <summary>
    /// Private and without the attribute, so a copy starts with the default 0 whatever the original
    /// holds.
    /// </summary>
    int runtime;

    public string Secret { get => secret; set => secret = value; }
    public int Runtime { get => runtime; set => runtime = value; }
}

public class InstantiateTests
{
    /// <summary>
    /// Holder's offset and 90 degree yaw make the world and local placement of Original differ:
    /// local (0, 1, 2) becomes world (12, 1, 0), since the yaw turns +z to +x. Sleeper is an
    /// inactive object while Quiet is an active object with a disabled component, two states that
    /// give different hooks.
    /// </summary>
    const string Scene = """
    { "objects": [
        { "name": "Holder", "position": [10, 0, 0], "rotation": [0, 90, 0],
          "children": [
            { "name": "Original", "tag": "Thing", "layer": 14, "position": [0, 1, 2], "scale": [2, 2, 2],
              "components": [ { "type": "Probe", "id": "o" }, { "type": "CopySubject" } ],
              "children": [
                { "name": "Eye", "position": [0, 0.5, 0], "components": [ { "type": "Probe", "id": "eye" } ] },
                { "name": "Sleeper", "active": false, "components": [ { "type": "Probe", "id": "sleeper" } ] },
                { "name": "Quiet", "components": [ { "type": "Probe", "id": "quiet", "enabled": false } ] }
              ] }
          ] },
        { "name": "Elsewhere" }
    ] }
    """;

    /// <summary>
    /// Takes the first match, so look the original up before copying it; afterwards two objects
    /// share the name. Children are found too, as the list is not limited to roots.
    /// </summary>
    static SceneObject Find(TestGame game, string name) => game.Host.Scenes.Active.Objects.First(o => o.Name == name);

    /// <summary>
    /// Compares by distance, because turning through quaternions leaves small rounding errors.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) <= 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void The_copy_is_a_new_tree_with_the_same_names_tags_layers_flags_and_local_placements()
    {
        using var content = new TempContent().WithScenes(Scene);
        using var game = EngineTestKit.Boot(content);
        var original = Find(game, "Original");

        // No parent is given, so the copy becomes a root although the original hangs under Holder.
        var copy = game.Host.Instantiate(original, new Vector3(0, 0, 5), Quaternion.Identity);

        Assert.NotSame(original, copy);
        Assert.Null(copy.Parent);
        Assert.Equal(("Original", "Thing", 14), (copy.Name, copy.Tag, copy.Layer));
        Assert.Equal(new Vector3(2, 2, 2), copy.Placement.LocalScale);
        Assert.Equal(["Eye", "Sleeper", "Quiet"], Enumerable.Range(0, copy.ChildCount).Select(i => copy.GetChild(i).Name));
        Assert.Equal(new Vector3(0, 0.5f, 0), copy.GetChild(0).Placement.LocalPosition);
        Assert.False(copy.Find("Sleeper")!.ActiveSelf);
        Assert.False(copy.Find("Quiet")!.GetComponent<Probe>()!.Enabled);
        Assert.NotSame(original.GetComponent<Probe>(), copy.GetComponent<Probe>());
        Assert.Equal("o", copy.GetComponent<Probe>()!.id);
        // The original still has its three children, so they were copied and not moved over.
        Assert.Equal(3, original.ChildCount);
        // The children of the copy are listed in the active scene beside those of the original.
        Assert.Equal(2, game.Host.Scenes.Active.Objects.Count(o => o.Name == "Eye"));
    }

    [Fact]
    public void Bindable_fields_are_copied_with_references_inside_the_tree_pointing_into_the_copy()
    {
        using var content = new TempContent().WithScenes(Scene);
        using var game = EngineTestKit.Boot(content);
        var original = Find(game, "Original");
        var eye = original.Find("Eye")!;
        var elsewhere = Find(game, "Elsewhere");
        var subject = original.GetComponent<CopySubject>()!;
        subject.count = 7;
        subject.material = Material.Create("Specular", Rgba.FromBytes(255, 0, 0));
        subject.points.Add(new Vector3(1, 2, 3));
        subject.marks = [eye, elsewhere];
        subject.inside = eye;
        subject.insidePlacement = eye.Placement;
        subject.insideProbe = eye.GetComponent<Probe>();
        subject.outside = elsewhere;
        subject.tuning = new Tuning { speed = 3 };
        // The target is the root being copied, which must be redirected to the copy just as its
        // descendants are.
        subject.record = new CopiedRecord { weight = 2.5f, target = original };
        subject.Secret = "kept";
        // A value other than the default, so the 0 expected in the copy proves the field was left
        // out.
        subject.Runtime = 99;

        var copy = game.Host.Instantiate(original, Vector3.Zero, Quaternion.Identity);
        var copied = copy.GetComponent<CopySubject>()!;
        var copiedEye = copy.Find("Eye")!;

        Assert.Equal(7, copied.count);
        Assert.Equal(subject.material, copied.material);
        Assert.Equal("kept", copied.Secret);
        Assert.Equal(0, copied.Runtime);
        Assert.Equal([new Vector3(1, 2, 3)], copied.points);
        // The lists are equal but separate, so adding a point to one leaves the other alone.
        Assert.NotSame(subject.points, copied.points);
        Assert.Equal([copiedEye, elsewhere], copied.marks);
        Assert.Same(copiedEye, copied.inside);
        Assert.Same(copiedEye.Placement, copied.insidePlacement);
        Assert.Same(copiedEye.GetComponent<Probe>(), copied.insideProbe);
        Assert.Same(elsewhere, copied.outside);
        Assert.Same(subject.tuning, copied.tuning);
        Assert.NotSame(subject.record, copied.record);
        Assert.Equal((2.5f, copy), (copied.record.weight, copied.record.target));
    }

    [Fact]
    public void An_active_copy_is_created_at_once_and_starts_before_its_next_frame_like_a_template_copy()
    {
        using var content = new TempContent().WithScenes(Scene);
        using var game = EngineTestKit.Boot(content);
        var original = Find(game, "Original");
        // Lets the original start first. Both trees use the same probe ids, so a later start note
        // can then come only from the copy.
        game.Runner.Step();

        int mark = game.Mark();
        game.Host.Instantiate(original, Vector3.Zero, Quaternion.Identity);
        // Creation goes through the whole active tree before the first enable. Quiet is created
        // but not enabled, as its component is off; Sleeper gets neither hook.
        Assert.Equal(["o create", "eye create", "quiet create", "o enable", "eye enable"], game.NotesAfter(mark));

        mark = game.Mark();
        game.Runner.Step();
        // Only the start notes are compared, because this step also logs the frame hooks of both
        // trees.
        Assert.Equal(["o start", "eye start"], game.NotesAfter(mark).Where(l => l.EndsWith(" start")));
    }

    [Fact]
    public void A_copy_of_an_inactive_original_stays_inactive_and_unmade_until_activated()
    {
        using var content = new TempContent().WithScenes(Scene);
        using var game = EngineTestKit.Boot(content);
        var original = Find(game, "Original");
        // Done before the mark, so the disable notes of the original stay out of the comparison.
        original.SetActive(false);

        int mark = game.Mark();
        var copy = game.Host.Instantiate(original, Vector3.Zero, Quaternion.Identity);
        Assert.False(copy.ActiveSelf);
        Assert.Empty(game.NotesAfter(mark));

        // Activation brings the same hooks in the same order that an active copy gets at once.
        copy.SetActive(true);
        Assert.Equal(["o create", "eye create", "quiet create", "o enable", "eye enable"], game.NotesAfter(mark));
    }

    [Fact]
    public void A_placed_copy_stands_at_the_world_position_and_rotation_given_under_its_parent()
    {
        using var content = new TempContent().WithScenes(Scene);
        using var game = EngineTestKit.Boot(content);
        var original = Find(game, "Original");
        var parent = Find(game, "Elsewhere").Placement;
        // Moves the parent off the origin, so that a position wrongly taken as local would end up
        // at (1, 5, 3) and not at (1, 2, 3).
        parent.Position = new Vector3(0, 3, 0);
        var turn = Rotations.Euler(0, 45, 0);

        var copy = game.Host.Instantiate(original, new Vector3(1, 2, 3), turn, parent);

        Assert.Same(parent, copy.Placement.Parent);
        Near(new Vector3(1, 2, 3), copy.Placement.Position);
        Near(Vector3.Transform(Vector3.UnitZ, turn), copy.Placement.Forward);
    }

    [Fact]
    public void An_unplaced_copy_stands_where_the_original_does_or_at_its_local_placement_under_a_parent()
    {
        using var content = new TempContent().WithScenes(Scene);
        using var game = EngineTestKit.Boot(content);
        var original = Find(game, "Original");

        var loose = game.Host.Instantiate(original);
        Assert.Null(loose.Parent);
        // Without a parent the copy takes over the world placement (12, 1, 0), not the local
        // values.
        Near(original.Placement.Position, loose.Placement.Position);
        Near(original.Placement.Forward, loose.Placement.Forward);

        var parent = Find(game, "Elsewhere").Placement;
        var held = game.Host.Instantiate(original, parent);
        Assert.Same(parent, held.Placement.Parent);
        // Under a parent the local values (0, 1, 2) are kept, and the world position follows from
        // the new parent.
        Assert.Equal(original.Placement.LocalPosition, held.Placement.LocalPosition);
    }

    [Fact]
    public void A_destroyed_original_cannot_be_copied()
    {
        using var content = new TempContent().WithScenes(Scene);
        using var game = EngineTestKit.Boot(content);
        var original = Find(game, "Original");
        original.Destroy();
        // `Destroy` only marks the object; it takes a step for the destruction to happen.
        game.Runner.Step();

        var e = Assert.Throws<InvalidOperationException>(() => game.Host.Instantiate(original));
        Assert.Contains("'Original'", e.Message);
    }

    [Fact]
    public void A_copy_of_a_body_with_engine_components_runs_on_its_own()
    {
        // Nothing lies below the crate, so it falls freely. The animation finds "Lid" by name,
        // which in a copy has to lead to the lid of the copy.
        using var content = new TempContent().WithScenes("""
        { "objects": [ { "name": "Crate", "position": [0, 5, 0], "components": [
            { "type": "RigidBody", "mass": 3 }, { "type": "BoxCollider", "size": [1, 1, 1] }, { "type": "MeshRenderer" },
            { "type": "ParticleEffect", "settings": { "Looping": true, "Bursts": [ { "Time": 0, "Count": 5 } ] } },
            { "type": "Animator", "defaultClip": "bob", "clips": [ { "name": "bob", "loop": true, "tracks": [ { "target": "Lid", "keys": [
                { "time": 0, "value": [0, 0, 0] }, { "time": 1, "value": [0, 1, 0] } ] } ] } ] } ],
          "children": [ { "name": "Lid" } ] } ] }
        """);
        using var game = EngineTestKit.Boot(content);
        var original = Find(game, "Crate");

        // Ten units aside, so the two boxes of size 1 cannot touch and push each other.
        var copy = game.Host.Instantiate(original, new Vector3(10, 5, 0), Quaternion.Identity);
        // Half of the one-second climb from 0 to 1, which takes the lid well past the 0.3 asked
        // for below.
        game.Runner.RunFor(0.5);

        Assert.Equal(3f, copy.GetComponent<Pathfire.Engine.Physics.RigidBody>()!.Mass);
        Assert.True(copy.Placement.Position.Y < 5f, "the copy's body falls");
        Assert.True(copy.Find("Lid")!.Placement.LocalPosition.Y > 0.3f, "the copy's animator moves the copy's lid");
        Assert.True(copy.GetComponent<ParticleEffect>()!.IsPlaying);
        // A straight fall leaves x unchanged to three decimals.
        Assert.Equal(10f, copy.Placement.Position.X, 3);
    }
}
