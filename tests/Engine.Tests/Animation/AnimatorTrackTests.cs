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

    static string Bits(Quaternion q, Vector3 v) => string.Join(" ", new[] { q.X, q.Y, q.Z, q.W, v.X, v.Y, v.Z }.Select(BitConverter.SingleToInt32Bits));
}
