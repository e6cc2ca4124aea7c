using System.Numerics;
using Pathfire.Engine.Animation;
using Pathfire.Testing;

namespace Pathfire.Engine.Tests.Animation;

public class AnimatorTrackTests
{
    const string Swing = """[ { "time": 0, "value": [-30, 0, 0], "ease": "EaseInOut" }, { "time": 0.4, "value": [30, 5, 0], "ease": "EaseInOut" }, { "time": 0.8, "value": [-30, 0, 0] } ]""";

    // Two tracks, on parts A and B, whose keys fall at the same times with the same eases, or nearly so: another ease at
    // one key, another time at one key, one key fewer, steps, a rotation beside a position.
    public static TheoryData<string, string, string, string> Pairs => new()
    {
        { "Rotation", Swing, "Rotation", Swing.Replace("[30, 5, 0]", "[10, 40, 0]") },
        { "Rotation", Swing, "Rotation", Swing.Replace("\"EaseInOut\" }, { \"time\": 0.4", "\"EaseIn\" }, { \"time\": 0.4") },
        { "Rotation", Swing, "Rotation", Swing.Replace("\"time\": 0.4", "\"time\": 0.3") },
        { "Rotation", Swing, "Rotation", Swing[..Swing.LastIndexOf(", {")] + " ]" },
        { "Rotation", Swing, "Rotation", Swing.Replace("EaseInOut", "Step") },
        { "Rotation", Swing, "Position", Swing },
        { "Position", Swing.Replace("EaseInOut", "EaseOut"), "Position", Swing.Replace("EaseInOut", "Linear") },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Each_track_of_a_clip_poses_its_part_to_the_bit_as_it_would_played_alone(string propertyA, string keysA, string propertyB, string keysB)
    {
        static string Animator(params (string Target, string Property, string Keys)[] tracks) => $$"""
            { "type": "Animator", "clips": [ { "name": "play", "trigger": "Play", "tracks": [
                {{string.Join(", ", tracks.Select(t => $$"""{ "target": "{{t.Target}}", "property": "{{t.Property}}", "keys": {{t.Keys}} }"""))}} ] } ] }
            """;
        using var content = new TempContent().WithScenes($$"""
            { "objects": [
                { "name": "Both", "components": [ {{Animator(("A", propertyA, keysA), ("B", propertyB, keysB))}} ], "children": [ { "name": "A" }, { "name": "B" } ] },
                { "name": "Alone A", "components": [ {{Animator(("A", propertyA, keysA))}} ], "children": [ { "name": "A" } ] },
                { "name": "Alone B", "components": [ {{Animator(("B", propertyB, keysB))}} ], "children": [ { "name": "B" } ] } ] }
            """);
        using var game = EngineTestKit.Boot(content);
        var objects = game.Host.Scenes.Active.Objects;
        var (both, aloneA, aloneB) = (objects.Single(o => o.Name == "Both"), objects.Single(o => o.Name == "Alone A"), objects.Single(o => o.Name == "Alone B"));
        var parts = new[] { (both.GetChild(0).Placement, aloneA.GetChild(0).Placement), (both.GetChild(1).Placement, aloneB.GetChild(0).Placement) };
        // A one-shot (the shorter track holds its last key while the other plays on), at a pace that meets the keys at ever other fractions.
        foreach (var o in new[] { both, aloneA, aloneB })
        {
            o.GetComponent<Animator>()!.Speed = 0.77f;
            o.GetComponent<Animator>()!.SetTrigger("Play");
        }

        for (int frame = 0; frame < 70; frame++)
        {
            game.Runner.Step();
            foreach (var (together, alone) in parts)
                Assert.Equal(Bits(alone.LocalRotation, alone.LocalPosition), Bits(together.LocalRotation, together.LocalPosition));
        }
    }

    // A loop sliding a part 1 m along x in 1 s, and a one-shot lifting a lid 2 m in 0.5 s that hands back to the loop from
    // its start (the lid is left as it ended). Frames of 1/60 s; the pace scales both.
    public static TheoryData<float, bool, int, float, float> Paces => new()
    {
        { 1f, false, 30, 0.5f, 0f },
        { 1f, false, 90, 0.5f, 0f },
        { 0.5f, false, 30, 0.25f, 0f },
        { 1f, true, 15, 0f, 1f },
        { 1f, true, 45, 0.25f, 2f },
        { 2f, true, 30, 0.5f, 2f },
    };

    [Theory]
    [MemberData(nameof(Paces))]
    public void A_clip_plays_at_its_pace_loops_and_a_one_shot_hands_back_to_the_default_clip(float speed, bool lift, int frames, float x, float y)
    {
        using var content = new TempContent().WithScenes("""
            { "objects": [ { "name": "Mover", "components": [ { "type": "Animator", "defaultClip": "slide", "clips": [
                { "name": "slide", "loop": true, "tracks": [ { "target": "Part", "property": "Position", "keys": [
                    { "time": 0, "value": [0, 0, 0] }, { "time": 1, "value": [1, 0, 0] } ] } ] },
                { "name": "lift", "trigger": "Lift", "tracks": [ { "target": "Lid", "property": "Position", "keys": [
                    { "time": 0, "value": [0, 0, 0] }, { "time": 0.5, "value": [0, 2, 0] } ] } ] } ] } ],
              "children": [ { "name": "Part" }, { "name": "Lid" } ] } ] }
            """);
        using var game = EngineTestKit.Boot(content);
        var mover = game.Host.Scenes.Active.Objects.Single(o => o.Name == "Mover");
        var animator = mover.GetComponent<Animator>()!;
        animator.Speed = speed;
        if (lift) animator.SetTrigger("Lift");

        game.Runner.Step(frames);

        Assert.Equal(x, mover.GetChild(0).Placement.LocalPosition.X, 1e-4f);
        Assert.Equal(y, mover.GetChild(1).Placement.LocalPosition.Y, 1e-4f);
        Assert.Equal(lift && frames * speed < 30 ? "lift" : "slide", animator.CurrentClip);
    }

    // Inside the loop (0 and -0 included), at its end, just short of twice its length, twice it and beyond, behind its
    // start, not finite, a length too small to be normal.
    public static TheoryData<float, float> Wraps => new()
    {
        { 0.3f, 0.7f }, { 0f, 0.7f }, { -0f, 0.7f }, { 0.7f, 0.7f }, { 0.70001f, 0.7f }, { 1.3999999f, 0.7f }, { 1.4f, 0.7f },
        { 2.45f, 0.7f }, { 1e30f, 0.7f }, { -0.3f, 0.7f }, { -0.7f, 0.7f }, { -1f, 0.7f }, { float.PositiveInfinity, 0.7f },
        { float.NaN, 0.7f }, { 3e-45f, 1e-45f }, { 2.5e38f, 2e38f }, { float.MaxValue, 2e38f },
    };

    [Theory]
    [MemberData(nameof(Wraps))]
    public void A_loop_wraps_its_time_to_the_bit_as_the_remainder_does(float time, float length)
    {
        Assert.Equal(BitConverter.SingleToInt32Bits(time % length), BitConverter.SingleToInt32Bits(Animator.Wrapped(time, length)));
        var random = new Random(17);
        for (int i = 0; i < 10000; i++)
        {
            float t = time + (float)random.NextDouble() * length * 2.5f;
            Assert.Equal(BitConverter.SingleToInt32Bits(t % length), BitConverter.SingleToInt32Bits(Animator.Wrapped(t, length)));
        }
    }

    static string Bits(Quaternion q, Vector3 v) => string.Join(" ", new[] { q.X, q.Y, q.Z, q.W, v.X, v.Y, v.Z }.Select(BitConverter.SingleToInt32Bits));
}
