/*
 * Pins down which hooks components get and in what order, from loading a scene through activation,
 * frames and destruction to loading the next scene. Tests boot a small scene of `Probe`
 * components, which write notes such as "a create", then mark the log, act or step, and compare
 * the notes that follow. Create and enable run while booting or activating; start, frame and after
 * run within a step. `SwitchesInItsFrame` and `FailsInAHook` cause changes and exceptions from
 * inside hooks, and `HookFailureTests` uses the latter to check which component the host blames.
 */
using System.Numerics;
using Pathfire.Engine.Scenes;
using Pathfire.Testing;

namespace Pathfire.Engine.Tests.Scenes;

public class LifecycleTests
{
    /// <summary>
    /// Covers three states: components that run (a, c), one on an inactive child (b), and a
    /// disabled one on an active object (c2).
    /// </summary>
    const string TwoLevels = """
    { "objects": [
        { "name": "A", "components": [ { "type": "Probe", "id": "a" } ],
          "children": [ { "name": "B", "active": false, "components": [ { "type": "Probe", "id": "b" } ] } ] },
        { "name": "C", "tag": "Thing", "components": [ { "type": "Probe", "id": "c" }, { "type": "Probe", "id": "c2", "enabled": false } ] }
    ] }
    """;

    [Fact]
    public void A_loaded_scene_runs_every_creation_before_any_enable_and_starts_before_the_first_frame()
    {
        using var content = new TempContent().WithScenes(TwoLevels);
        using var game = EngineTestKit.Boot(content);
        // c2 is created although it is disabled, but gets no enable. b gets no hook, because its
        // object is inactive.
        Assert.Equal(["a create", "c create", "c2 create", "a enable", "c enable"], game.Notes());

        int mark = game.Mark();
        game.Runner.Step();
        // The hooks run in passes: the starts come before the first frame hook, and the frame
        // hooks before the first after hook.
        Assert.Equal(["a start", "c start", "a frame", "c frame", "a after", "c after"], game.NotesAfter(mark));
    }

    [Fact]
    public void An_inactive_object_is_created_when_first_activated_and_starts_before_its_next_frame()
    {
        using var content = new TempContent().WithScenes(TwoLevels);
        using var game = EngineTestKit.Boot(content);
        game.Runner.Step();
        var b = game.Host.Scenes.Active.Objects.Single(o => o.Name == "B");

        int mark = game.Mark();
        b.SetActive(true);
        // Create and enable have run by the time `SetActive` returns; start waits for the next
        // step.
        Assert.Equal(["b create", "b enable"], game.NotesAfter(mark));
        game.Runner.Step();
        // Frame hooks run in the order the components were created, so the late one comes last.
        Assert.Equal(["b create", "b enable", "b start", "a frame", "c frame", "b frame", "a after", "c after", "b after"], game.NotesAfter(mark));
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_active_children_and_reactivating_does_not_start_them_again()
    {
        using var content = new TempContent().WithScenes(TwoLevels);
        using var game = EngineTestKit.Boot(content);
        var a = game.Host.Scenes.Active.Objects.Single(o => o.Name == "A");
        var b = a.GetChild(0);
        // Wakes B and lets it start, so that both components are running when the parent is
        // switched off.
        b.SetActive(true);
        game.Runner.Step();

        int mark = game.Mark();
        a.SetActive(false);
        Assert.False(b.ActiveInHierarchy);
        // The child keeps its own flag while the parent is off, which is why switching the parent
        // back on also brings the child back.
        Assert.True(b.ActiveSelf);
        Assert.Equal(["a disable", "b disable"], game.NotesAfter(mark));

        a.SetActive(true);
        game.Runner.Step();
        // A second enable but no second start. The frame order stays a, c, b, because switching
        // off and on does not change the order of creation.
        Assert.Equal(["a disable", "b disable", "a enable", "b enable", "a frame", "c frame", "b frame", "a after", "c after", "b after"], game.NotesAfter(mark));
    }

    [Fact]
    public void A_destroyed_object_lives_to_the_end_of_the_frame_and_takes_its_children_with_it()
    {
        using var content = new TempContent().WithScenes(TwoLevels);
        using var game = EngineTestKit.Boot(content);
        game.Runner.Step();
        var a = game.Host.Scenes.Active.Objects.Single(o => o.Name == "A");
        // B is created here but has not started when its parent is marked for destruction.
        a.GetChild(0).SetActive(true);

        int mark = game.Mark();
        a.Destroy();
        // The mark alone does not count as destroyed; that holds only once the step has ended.
        Assert.False(a.IsDestroyed);
        game.Runner.Step();
        Assert.True(a.IsDestroyed);
        Assert.DoesNotContain(game.Host.Scenes.Active.Objects, o => o.Name is "A" or "B");
        // Keeps only disable and destroy notes, so other hooks of this step do not matter. Parent
        // and child are both disabled before either is destroyed.
        Assert.Equal(["a disable", "b disable", "a destroy", "b destroy"], game.NotesAfter(mark).Where(l => l.EndsWith("disable") || l.EndsWith("destroy")));
        mark = game.Mark();
        game.Runner.Step();
        // The space after the id makes the prefix match the ids a and b exactly.
        Assert.DoesNotContain(game.NotesAfter(mark), l => l.StartsWith("a ") || l.StartsWith("b "));
    }

    /// <summary>
    /// S marks itself in the named hook and K is its child. In the "create" row K is still created,
    /// but neither is enabled, so no disable follows. In the "start" row K never starts. In the
    /// "frame" row S gets its frame hook but no after hook, and K gets neither.
    /// </summary>
    public static TheoryData<string, string[]> DestroyedInAHook => new()
    {
        { "create", ["s create", "k create", "s destroy", "k destroy"] },
        { "start", ["s create", "k create", "s enable", "k enable", "s start", "s disable", "k disable", "s destroy", "k destroy"] },
        { "frame", ["s create", "k create", "s enable", "k enable", "s start", "k start", "s frame", "s disable", "k disable", "s destroy", "k destroy"] },
    };

    /// <summary>Once marked for destroy, an object and its children get only their disable and destroy hooks.</summary>
    [Theory]
    [MemberData(nameof(DestroyedInAHook))]
    public void An_object_marked_for_destroy_gets_no_further_hooks(string hook, string[] expected)
    {
        using var content = new TempContent().WithScenes($$"""
        { "objects": [ { "name": "S", "components": [ { "type": "Probe", "id": "s", "destroyOn": "{{hook}}" } ],
                         "children": [ { "name": "K", "components": [ { "type": "Probe", "id": "k" } ] } ] } ] }
        """);
        using var game = EngineTestKit.Boot(content);
        // More steps than the destruction needs, so a hook that came late would show up in the
        // notes.
        game.Runner.Step(3);
        Assert.Equal(expected, game.Notes());
        Assert.Empty(game.Host.Scenes.Active.Objects);
    }

    [Fact]
    public void Loading_a_scene_disables_then_destroys_the_old_objects_and_keeps_persistent_ones()
    {
        using var content = new TempContent().WithScenes(TwoLevels, """{ "objects": [ { "name": "D", "components": [ { "type": "Probe", "id": "d" } ] } ] }""");
        using var game = EngineTestKit.Boot(content);
        var c = game.Host.FindWithTag("Thing")!;
        // Takes C out of the coming scene change, so no disable or destroy note of c may appear.
        game.Host.Scenes.MarkPersistent(c);
        game.Runner.Step();

        int mark = game.Mark();
        game.Host.Scenes.Load(1);
        // `Load` only requests the change; the old scene stays the active one until the step.
        Assert.Equal(0, game.Host.Scenes.ActiveBuildIndex);
        game.Runner.Step();
        Assert.Equal(1, game.Host.Scenes.ActiveBuildIndex);
        // Drops what comes before the first disable or destroy, which leaves open how many hooks
        // the old scene still gets before the change.
        var notes = game.NotesAfter(mark).SkipWhile(l => !l.EndsWith("disable") && !l.EndsWith("destroy")).ToList();
        // B was never activated and so never created, and it goes without a destroy note.
        Assert.Equal(["a disable", "a destroy", "d create", "d enable"], notes);
        Assert.Same(c, game.Host.FindWithTag("Thing"));
        Assert.False(c.IsDestroyed);
    }

    [Fact]
    public void A_copy_of_a_template_is_created_at_once_and_starts_before_its_next_frame()
    {
        // The scene is empty, so the log holds nothing but the hooks of the copy and needs no
        // mark.
        using var content = new TempContent()
            .WithScenes(TempContent.EmptyScene)
            .With("Prefabs/Thing.json", """{ "name": "Thing", "components": [ { "type": "Probe", "id": "t" } ], "children": [ { "name": "Part" } ] }""");
        using var game = EngineTestKit.Boot(content);
        var template = game.Host.Content.LoadTemplate("Prefabs/Thing");

        var copy = game.Host.Spawn(template, new Vector3(1, 2, 3), Quaternion.Identity);
        // Both hooks have run before `Spawn` returns, without a step.
        Assert.Equal(["t create", "t enable"], game.Notes());
        Assert.Equal(new Vector3(1, 2, 3), copy.Placement.Position);
        Assert.Equal("Part", copy.GetChild(0).Name);
        game.Runner.Step();
        Assert.Equal(["t create", "t enable", "t start", "t frame", "t after"], game.Notes());
    }

    /// <summary>
    /// Holds the objects switched off beforehand, the switches B makes, and the ids that then get a
    /// frame hook. In the last row A and C start off: A comes on too late, as its place before B
    /// has passed, and C is on and off again before its turn, which leaves b and d.
    /// </summary>
    public static TheoryData<string, string, string[]> SwitchedDuringTheFrame => new()
    {
        // B's switch runs after b's own frame hook: objects made after B that it switches on or off are seen as
        // they are then; those made before it have had their turn, and nobody gets a second one.
        { "", "C:off", ["a", "b", "d"] },
        { "", "C:off D:off", ["a", "b"] },
        { "", "C:off C:on", ["a", "b", "c", "d"] },
        { "", "A:off A:on", ["a", "b", "c", "d"] },
        { "", "B:off B:on", ["a", "b", "c", "d"] },
        { "", "B:off", ["a", "b", "c", "d"] },
        { "C", "C:on", ["a", "b", "c", "d"] },
        { "A", "A:on", ["b", "c", "d"] },
        { "A C", "C:on A:on C:off", ["b", "d"] },
    };

    /// <summary>Objects switched on and off by a frame hook get this frame's hook as their place in the order made says.</summary>
    [Theory]
    [MemberData(nameof(SwitchedDuringTheFrame))]
    public void Switching_objects_during_the_frame_hooks_calls_each_running_one_once_in_the_order_made(string offBefore, string switches, string[] expected)
    {
        // The probe of B stands before the switching component, so b has written its frame note by
        // the time the switches happen. The objects are made in the order A to D.
        using var content = new TempContent().WithScenes($$"""
        { "objects": [
            { "name": "A", "components": [ { "type": "Probe", "id": "a" } ] },
            { "name": "B", "components": [ { "type": "Probe", "id": "b" }, { "type": "SwitchesInItsFrame" } ] },
            { "name": "C", "components": [ { "type": "Probe", "id": "c" } ] },
            { "name": "D", "components": [ { "type": "Probe", "id": "d" } ] }
        ] }
        """);
        using var game = EngineTestKit.Boot(content);
        // Gets the starts out of the way; `switches` is still empty, so nothing is switched in
        // this step.
        game.Runner.Step();
        // An empty string must give no names at all; an empty name would make `Single` throw.
        foreach (var name in offBefore.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            game.Host.Scenes.Active.Objects.Single(o => o.Name == name).SetActive(false);

        int mark = game.Mark();
        // Set only now, so the switches happen in the step that is measured.
        game.Host.FindComponent<SwitchesInItsFrame>()!.switches = switches;
        game.Runner.Step();
        // Cuts " frame" off the notes, which leaves the bare ids in calling order.
        Assert.Equal(expected, game.NotesAfter(mark).Where(l => l.EndsWith(" frame")).Select(l => l[..^" frame".Length]));
    }

    [Fact]
    public void Finding_by_tag_and_by_component_sees_only_active_objects_in_the_order_made()
    {
        // Off comes first and has the same tag, so a search that overlooked the active state would
        // return it instead of First.
        using var content = new TempContent().WithScenes("""
        { "objects": [
            { "name": "Off", "tag": "Enemy", "active": false },
            { "name": "First", "tag": "Enemy", "components": [ { "type": "Probe", "id": "x" } ],
              "children": [ { "name": "Inner", "components": [ { "type": "Probe", "id": "y" } ] } ] },
            { "name": "Second", "tag": "Enemy" }
        ] }
        """);
        using var game = EngineTestKit.Boot(content);
        Assert.Equal("First", game.Host.FindWithTag("Enemy")!.Name);
        Assert.Equal(["First", "Second"], game.Host.FindAllWithTag("Enemy").Select(o => o.Name));

        var first = game.Host.FindWithTag("Enemy")!;
        // The search includes the object itself, so its own probe x comes before y on the child.
        Assert.Equal("x", first.GetComponentInChildren<Probe>()!.id);
        var all = new List<Probe>();
        // Fills the list passed in, with the object's own component ahead of those of its
        // children.
        first.GetComponentsInChildren(all);
        Assert.Equal(["x", "y"], all.Select(p => p.id));
        Assert.Equal("x", game.Host.FindComponent<Probe>()!.id);
    }
}

/// <summary>In its next frame hook, switches objects of its scene on or off as <see cref="switches"/> says ("C:off C:on", in that order), once.</summary>
public sealed class SwitchesInItsFrame : Component
{
    public string switches = "";

    protected internal override void OnFrame()
    {
        var changes = switches.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Cleared before the changes are made, so the next frame hook finds nothing left to do.
        switches = "";
        foreach (var change in changes)
        {
            // "C:off" splits into the name "C" and the state "off"; a state other than "on"
            // switches the object off.
            var parts = change.Split(':');
            // `Single` throws when the name is missing or used twice, so a mistyped script fails
            // instead of doing nothing.
            Scene.Objects.Single(o => o.Name == parts[0]).SetActive(parts[1] == "on");
        }
    }
}

/// <summary>Fails in the hook its field names, and may wake an object first; its hooks are its base class's, as a component may inherit them.</summary>
public abstract class FailsInAHook : Component
{
    /// <summary>
    /// One of "create", "enable", "start" or "frame"; left empty it matches no hook and the
    /// component runs well.
    /// </summary>
    public string failIn = "";
    /// <summary>
    /// Name of the object to activate from the start hook; empty for none.
    /// </summary>
    public string wake = "";

    void Fail(string hook)
    {
        if (hook == failIn) throw new InvalidOperationException($"{hook} failed");
    }

    protected internal override void OnCreate() => Fail("create");
    protected internal override void OnEnable() => Fail("enable");
    protected internal override void OnFrame() => Fail("frame");

    protected internal override void OnStart()
    {
        // Runs the create and enable hooks of the woken object inside this start hook, so a
        // failure there passes through this hook as well. Waking comes before `Fail`, so a
        // component can wake another and then fail itself.
        if (wake != "") Host.Scenes.Active.Objects.Single(o => o.Name == wake).SetActive(true);
        Fail("start");
    }
}

/// <summary>
/// Must declare no hook of its own, or the tests would no longer cover hooks that a component only
/// inherits.
/// </summary>
public sealed class InheritsItsHooks : FailsInAHook;

/// <summary>
/// Checks that the host traces an exception back to one component, even when hooks are nested. If
/// A's start wakes B and B's enable throws, the exception passes through both hooks, and B is named
/// as the inner one. If B wakes without trouble and A fails afterwards, A is named.
/// </summary>
public class HookFailureTests
{
    // Each scene fails in one hook; the component named is the one whose hook the failure escaped from first.
    public static TheoryData<string, string, string> Failures => new()
    {
        { "creation", """{ "name": "X", "components": [ { "type": "Probe" }, { "type": "InheritsItsHooks", "failIn": "create" } ] }""", "$.objects[0].components[1]" },
        { "frame", """{ "name": "X", "components": [ { "type": "InheritsItsHooks", "failIn": "frame" } ] }""", "$.objects[0].components[0]" },
        {
            "enable of an object another's start wakes",
            """{ "name": "A", "components": [ { "type": "InheritsItsHooks", "wake": "B" } ] }, { "name": "B", "active": false, "components": [ { "type": "InheritsItsHooks", "failIn": "enable" } ] }""",
            "$.objects[1].components[0]"
        },
        {
            "start, after waking an object that is well",
            """{ "name": "A", "components": [ { "type": "InheritsItsHooks", "wake": "B", "failIn": "start" } ] }, { "name": "B", "active": false, "components": [ { "type": "InheritsItsHooks" } ] }""",
            "$.objects[0].components[0]"
        },
    };

    [Theory, MemberData(nameof(Failures))]
    public void A_failure_in_a_hook_names_the_component_whose_hook_it_escaped_from(string hook, string objects, string jsonPath)
    {
        using var content = new TempContent().WithScenes($$"""{ "objects": [ {{objects}} ] }""");
        // Built without booting, because the creation case throws during the boot and the game
        // must still be there to be asked about it.
        using var game = new TestGame(content.Root, EngineTestKit.Types());

        // Boot and steps share one block: the creation case throws in the boot, the others in a
        // step.
        var e = Assert.Throws<InvalidOperationException>(() =>
        {
            game.Host.BootInto(0);
            game.Runner.Step(2);
        });

        Assert.Equal($"Scenes/Scene0.json: {jsonPath}", game.Host.ComponentThatThrew(e)?.Source);
        // An exception that no hook threw belongs to no component, even though its type is the
        // same.
        Assert.Null(game.Host.ComponentThatThrew(new InvalidOperationException(hook)));
    }
}
