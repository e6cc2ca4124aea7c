using System.Numerics;
using Pathfire.Engine.Animation;
using Pathfire.Testing;

namespace Pathfire.Engine.Tests.Animation;

public class AnimatorHoldTests
{
    // Two twins play the same clips in step; the held one's arm must stand as the other's once it lets go.
    static string Twins(bool returnToDefault)
    {
        string animator = $$"""
        { "type": "Animator", "defaultClip": "swing", "clips": [
            { "name": "swing", "loop": true, "tracks": [ { "target": "Arm", "property": "Rotation", "keys": [
                { "time": 0, "value": [-30, 0, 0], "ease": "EaseInOut" }, { "time": 0.4, "value": [30, 5, 0], "ease": "EaseInOut" }, { "time": 0.8, "value": [-30, 0, 0] } ] } ] },
            { "name": "wave", "trigger": "Wave", "returnToDefault": {{(returnToDefault ? "true" : "false")}}, "tracks": [ { "target": "Arm", "property": "Position", "keys": [
                { "time": 0, "value": [0, 0, 0] }, { "time": 0.3, "value": [0, 0.5, 0.1], "ease": "EaseOut" } ] } ] } ] }
        """;
        return $$"""
        { "objects": [
            { "name": "Held", "components": [ {{animator}} ], "children": [ { "name": "Arm" } ] },
            { "name": "Free", "components": [ {{animator}} ], "children": [ { "name": "Arm" } ] } ] }
        """;
    }

    public static TheoryData<string, bool> Plays => new()
    {
        // What both twins go through while one is held: frames of the loop, a one-shot that ends and hands back to the
        // loop (or keeps its last pose), switched off meanwhile (the pose it froze in), standing still at speed 0.
        { "loop", true },
        { "wave", true },
        { "wave", false },
        { "off", true },
        { "still", true },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void A_held_animator_leaves_its_loop_pose_alone_and_let_go_stands_as_one_never_held(string play, bool returnToDefault)
    {
        using var content = new TempContent().WithScenes(Twins(returnToDefault));
        using var game = EngineTestKit.Boot(content);
        var held = game.Host.Scenes.Active.Objects.Single(o => o.Name == "Held");
        var free = game.Host.Scenes.Active.Objects.Single(o => o.Name == "Free");
        game.Runner.Step(7);
        var animators = new[] { held.GetComponent<Animator>()!, free.GetComponent<Animator>()! };
        var arm = held.GetChild(0).Placement;
        var rotation = arm.LocalRotation;

        animators[0].HoldsPose = true;
        foreach (var a in animators)
            if (play == "wave") a.SetTrigger("Wave");
            else if (play == "still") a.Speed = 0f;
        game.Runner.Step(13);
        if (play == "off") foreach (var a in animators) a.Enabled = false;
        game.Runner.Step(17);
        // The swing is held throughout; a wave that ends and hands back to the swing does set its last pose on the way.
        Assert.Equal(rotation, arm.LocalRotation);

        animators[0].HoldsPose = false;
        var twin = free.GetChild(0).Placement;
        Assert.Equal(Bits(twin.LocalRotation), Bits(arm.LocalRotation));
        Assert.Equal(Bits(twin.LocalPosition), Bits(arm.LocalPosition));
        Assert.Equal(animators[1].CurrentClip, animators[0].CurrentClip);
        game.Runner.Step(5);
        Assert.Equal(Bits(twin.LocalRotation), Bits(arm.LocalRotation));
        Assert.Equal(Bits(twin.LocalPosition), Bits(arm.LocalPosition));
    }

    // Standing at pace 0 from before the hold, walking on, stopping while held, a one-shot set off while standing held.
    public static TheoryData<string, bool> Holds => new()
    {
        { "still", false },
        { "moving", true },
        { "stop", true },
        { "still wave", true },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void A_held_animator_sets_nothing_and_let_go_sets_its_parts_only_if_their_pose_has_changed(string play, bool setOnLettingGo)
    {
        using var content = new TempContent().WithScenes(Twins(returnToDefault: true));
        using var game = EngineTestKit.Boot(content);
        var held = game.Host.Scenes.Active.Objects.Single(o => o.Name == "Held");
        var animator = held.GetComponent<Animator>()!;
        var arm = held.GetChild(0).Placement;
        game.Runner.Step(7);
        if (play.StartsWith("still")) animator.Speed = 0f;
        game.Runner.Step();

        animator.HoldsPose = true;
        int version = arm.Version;
        game.Runner.Step(5);
        if (play == "stop") animator.Speed = 0f;
        if (play == "still wave") animator.SetTrigger("Wave");
        game.Runner.Step(5);
        Assert.Equal(version, arm.Version);

        animator.HoldsPose = false;
        Assert.Equal(setOnLettingGo, arm.Version != version);
    }

    static string Bits(Quaternion q) => $"{BitConverter.SingleToInt32Bits(q.X)} {BitConverter.SingleToInt32Bits(q.Y)} {BitConverter.SingleToInt32Bits(q.Z)} {BitConverter.SingleToInt32Bits(q.W)}";

    static string Bits(Vector3 v) => $"{BitConverter.SingleToInt32Bits(v.X)} {BitConverter.SingleToInt32Bits(v.Y)} {BitConverter.SingleToInt32Bits(v.Z)}";
}
