using Pathfire.Engine.Drawing;
using Pathfire.Engine.Scenes;
using Pathfire.Engine.Splines;
using Pathfire.Testing;

namespace Pathfire.Engine.Tests.Scenes;

/// <summary>Sets values on the line and the follower of the object at <see cref="target"/> in its creation hook.</summary>
public sealed class Tuner : Component
{
    public string target = "";

    protected internal override void OnCreate()
    {
        var obj = Scene.Objects.First(o => o.PathInScene == target);
        obj.GetComponent<LineRenderer>()!.NumCornerVertices = 7;
        obj.GetComponent<SplineFollower>()!.FollowSpeed = 9f;
    }
}

public class FileValuesTests
{
    const string Tuned = """{ "type": "LineRenderer", "numCornerVertices": 2 }, { "type": "SplineFollower", "followSpeed": 1 }""";

    /// <summary>Where the tuned components sit relative to the component that tunes them in its creation hook.</summary>
    public static TheoryData<string, string> Layouts => new()
    {
        { "T", $$"""{ "name": "T", "components": [ { "type": "Tuner", "target": "T" }, {{Tuned}} ] }""" },
        { "L", $$"""{ "name": "T", "components": [ { "type": "Tuner", "target": "L" } ] }, { "name": "L", "components": [ {{Tuned}} ] }""" },
        { "T/Off", $$"""{ "name": "T", "components": [ { "type": "Tuner", "target": "T/Off" } ], "children": [ { "name": "Off", "active": false, "components": [ {{Tuned}} ] } ] }""" },
    };

    /// <summary>File values are in place before any creation hook runs, so a hook that changes them is not undone by a later component's own creation.</summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_creation_hook_that_changes_another_components_values_is_not_undone_by_its_file_values(string target, string objects)
    {
        using var content = new TempContent().WithScenes($$"""{ "objects": [ {{objects}} ] }""");
        using var game = EngineTestKit.Boot(content);
        var tuned = game.Host.Scenes.Active.Objects.First(o => o.PathInScene == target);
        tuned.SetActive(true);
        game.Runner.Step();

        Assert.Equal(7, tuned.GetComponent<LineRenderer>()!.NumCornerVertices);
        Assert.Equal(9f, tuned.GetComponent<SplineFollower>()!.FollowSpeed);
    }

    [Fact]
    public void A_file_value_reaches_a_component_that_nothing_changes()
    {
        using var content = new TempContent().WithScenes($$"""{ "objects": [ { "name": "L", "active": false, "components": [ {{Tuned}} ] } ] }""");
        using var game = EngineTestKit.Boot(content);
        var line = game.Host.Scenes.Active.Objects[0].GetComponent<LineRenderer>()!;
        Assert.Equal(2, line.NumCornerVertices);
        Assert.Equal(1f, line.GetComponent<SplineFollower>()!.FollowSpeed);
    }
}
