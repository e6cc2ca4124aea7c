/*
 * Checks that GameValidator.Run turns a content mistake into one line of the form file, JSON path,
 * message, and reports nothing for the shipped content. Small cases build a temporary folder from
 * inline scenes; larger ones copy the shipped folder, spoil one file and expect a single line
 * back. Run both reads the files and plays the scenes, so failing creation hooks are found too,
 * and RefusesToStart supplies such a failure on demand. Validate registers that type, while the
 * tests on shipped or copied content pass no registry.
 */
using Pathfire.Engine.Scenes;
using Pathfire.Testing;

namespace Pathfire.Game.Tests;

/// <summary>Fails in its creation hook, as a component whose own checks find its file values wrong would.</summary>
public sealed class RefusesToStart : Component
{
    /// <summary>
    /// The validator prints this message after the file and path, so the expected lines below
    /// repeat it word for word.
    /// </summary>
    protected override void OnCreate() => throw new InvalidOperationException("the values make no sense");
}

public class GameValidatorTests
{
    /// <summary>
    /// The first scene of a build list is taken as the start scene and the later ones as levels, so
    /// the lists in these tests begin with this one.
    /// </summary>
    const string StartScene = """{ "objects": [ { "name": "Game Manager", "components": [ { "type": "GameManager" } ] } ] }""";
    const string Level = """{ "objects": [ { "name": "Ground" } ] }""";

    static List<string> Validate(TempContent content) => GameValidator.Run(content.Root, GameTestKit.Types().Register(typeof(RefusesToStart)));

    [Fact]
    public void The_shipped_content_is_valid()
    {
        Assert.Empty(GameValidator.Run(ShippedContent.Folder));
    }

    /// <summary>
    /// Each row holds a description used in the failure text, the scenes in build order, and the
    /// exact line expected. Ground comes first in the faulty levels, so the object at fault is at
    /// index 1 and the path must read $.objects[1]; a validator that pointed at the first object
    /// would fail.
    /// </summary>
    public static TheoryData<string, string[], string> BuildLists => new()
    {
        { "only the start scene", [StartScene], "build.json: $.scenes: the build list needs the start scene and at least one level; it has 1 scene" },
        {
            "the start scene as a level", [StartScene, Level, "SAME"],
            "build.json: $.scenes[2]: the start scene 'Scenes/Scene0.json' is listed again as a level; a level is a scene of its own"
        },
        {
            "a level whose own manager loads the stored level", [StartScene, """{ "objects": [ { "name": "Ground" }, { "name": "Game Manager", "components": [ { "type": "GameManager" } ] } ] }"""],
            "Scenes/Scene1.json: $.objects[1].components[0]: a level's own GameManager needs \"isCreatedOnLevel\": true, or it loads the stored level in place of this one (and again at every load)"
        },
        {
            "a file value that its component refuses", [StartScene, """{ "objects": [ { "name": "Ground" }, { "name": "Streak", "components": [ { "type": "TrailRenderer", "time": -1 } ] } ] }"""],
            "Scenes/Scene1.json: $.objects[1].components[0]: trail lifetime must be a finite number of seconds > 0 (Parameter 'Lifetime') Actual value was -1."
        },
        {
            "a creation hook that fails", [StartScene, """{ "objects": [ { "name": "Ground" }, { "name": "Odd", "components": [ { "type": "RefusesToStart" } ] } ] }"""],
            "Scenes/Scene1.json: $.objects[1].components[0]: the values make no sense"
        },
    };

    [Theory, MemberData(nameof(BuildLists))]
    public void What_the_game_would_trip_over_is_one_line_naming_the_file_and_path(string what, string[] scenes, string expected)
    {
        using var content = new TempContent().WithScenes([.. scenes.Where(s => s != "SAME")]);
        // SAME is a marker, not scene text, so it was left out of the files written above. The row
        // with StartScene, Level and SAME writes two scenes, and this build list then names Scene0
        // again at index 2, which gives the expected $.scenes[2].
        if (scenes.Contains("SAME"))
            content.With("build.json", """{ "scenes": ["Scenes/Scene0.json", "Scenes/Scene1.json", "Scenes/Scene0.json"] }""");

        // The list pattern accepts exactly one line, so an extra complaint fails the case just as
        // a missing one does.
        Assert.True(Validate(content) is [var line] && line == expected, $"{what}: {string.Join(" | ", Validate(content))}");
    }

    [Fact]
    public void When_a_file_is_wrong_only_the_file_checks_are_told_though_the_plays_ran_beside_them()
    {
        // Two faults are present at once: an unknown key in a template that neither scene uses,
        // and a level component that throws when created. Expecting the first alone pins the rule
        // that play failures are held back while the file checks find something.
        using var content = new TempContent()
            .With("Prefabs/Unused.json", """{ "name": "Unused", "colour": 3 }""")
            .WithScenes(StartScene, """{ "objects": [ { "name": "Ground" }, { "name": "Odd", "components": [ { "type": "RefusesToStart" } ] } ] }""");

        Assert.Equal(["Prefabs/Unused.json: $.colour: unknown key; an object may have name, tag, layer, active, position, rotation, scale, components, children, template, override"], Validate(content));
    }

    [Fact]
    public void A_template_that_fails_in_every_level_is_one_line_saying_where_it_was_found()
    {
        using var content = new TempContent()
            .With("Prefabs/Odd.json", """{ "name": "Odd", "components": [ { "type": "RefusesToStart" } ] }""")
            .WithScenes(StartScene, """{ "objects": [ { "template": "Prefabs/Odd" } ] }""", """{ "objects": [ { "template": "Prefabs/Odd" } ] }""");

        // Both levels fail on the same template, so the two failures fold into one line that
        // blames the template's file. The first level is named and the second becomes the count of
        // 1 other scene.
        Assert.Equal(["Prefabs/Odd.json: $.components[0]: the values make no sense (playing Scenes/Scene1.json and 1 other scene)"], Validate(content));
    }

    [Fact]
    public void A_template_that_code_loads_by_its_path_is_checked_where_it_is_needed()
    {
        using var content = new TempContent();
        // The test deletes a file, so it works on a copy and leaves the shipped folder as it was
        // for the other tests.
        CopyFolder(ShippedContent.Folder, content.Root);
        File.Delete(Path.Combine(content.Root, "Prefabs", "Explosion.json"));

        var line = Assert.Single(GameValidator.Run(content.Root));

        // The component's index is left open, so reordering the barrel's components does not break
        // the test.
        Assert.StartsWith("Prefabs/Barrel.json: $.components[", line);
        // The expected text stops before the number of other scenes, which depends on how many
        // levels hold a barrel.
        Assert.Contains("a Barrel needs the template 'Prefabs/Explosion', which the game loads by that path: Prefabs/Explosion.json: $: no template at the resource path 'Prefabs/Explosion' (playing Scenes/Level01.json and ", line);
    }

    [Fact]
    public void A_level_whose_hero_has_no_route_is_told_at_load_not_when_the_run_starts()
    {
        using var content = new TempContent();
        CopyFolder(ShippedContent.Folder, content.Root);
        string level = Path.Combine(content.Root, "Scenes", "Level01.json");
        // The spline object stays in the level but can no longer be found by its tag. The
        // replacement needs this exact spacing in the JSON; otherwise the file would stay valid
        // and Assert.Single would fail on an empty result.
        File.WriteAllText(level, File.ReadAllText(level).Replace("\"tag\": \"MainPath\"", "\"tag\": \"Untagged\""));

        var line = Assert.Single(GameValidator.Run(content.Root));

        // The pattern ends right after the message, so no list of played scenes may follow: the
        // faulty component stands in the scene file itself, not in a template.
        Assert.Matches(@"^Scenes/Level01\.json: \$\.objects\[\d+\]\.components\[\d+\]: the hero needs an object tagged ""MainPath"" with a Spline, the route it runs$", line);
    }

    [Fact]
    public void A_creation_hook_that_fails_after_waking_other_components_is_still_the_one_named()
    {
        using var content = new TempContent();
        CopyFolder(ShippedContent.Folder, content.Root);
        string guard = Path.Combine(content.Root, "Prefabs", "ShootingEnemy.json");
        // The pattern takes the comma after the entry along with it, so the entries that follow
        // still parse.
        File.WriteAllText(guard, System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(guard), @"""ragdollObject"":\s*""[^""]*"",?\s*", ""));

        var line = Assert.Single(GameValidator.Run(content.Root));

        // The path must lead to the enemy component whose hook threw, not to one that the hook had
        // woken before it failed. The enemy's name and the indexes are left open.
        Assert.Matches(@"^Prefabs/ShootingEnemy\.json: \$\.components\[\d+\]: the enemy '[^']+' needs its ragdollObject \(playing Scenes/Level01\.json and \d+ other scenes\)$", line);
    }

    /// <summary>
    /// Rebuilds the tree under the target by keeping each file's relative path. Folders without
    /// files are not carried over, because the walk lists files.
    /// </summary>
    static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            // File.Copy does not create folders, so the target's folder must exist first; creating
            // one that is already there does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
