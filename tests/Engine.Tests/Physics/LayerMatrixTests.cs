/*
 * Checks the table that says which physics layers collide, both as read from the game's
 * physics.json and as parsed from short JSON strings. The tests of the game's file share one
 * matrix, loaded on first use through ContentFile, and only read it. The others parse or create
 * their own, so they do not depend on that file and can provoke errors freely.
 */
using Pathfire.Engine.Physics;

namespace Pathfire.Engine.Tests.Physics;

public class LayerMatrixTests
{
    /// <summary>
    /// Being lazy, a missing or malformed file fails just the tests that ask for this value, not
    /// the whole class while its static fields are set up.
    /// </summary>
    static readonly Lazy<LayerMatrix> Shipped = new(() =>
        LayerMatrix.Parse(File.ReadAllText(ContentFile("physics.json")), "physics.json"));

    /// <summary>The game's own matrix: markers, the gun view, decoration and dead enemies touch nothing, bullets not each other, the hero not the ground.</summary>
    [Theory]
    [InlineData(15, 14, true)]
    [InlineData(15, 18, true)]
    [InlineData(13, 14, true)]
    [InlineData(16, 8, true)]
    [InlineData(16, 16, true)]
    [InlineData(0, 0, true)]
    [InlineData(15, 15, false)]
    [InlineData(13, 8, false)]
    [InlineData(8, 13, false)]
    [InlineData(2, 8, false)]
    [InlineData(2, 2, false)]
    [InlineData(9, 13, false)]
    [InlineData(10, 0, false)]
    [InlineData(11, 31, false)]
    [InlineData(12, 12, false)]
    [InlineData(19, 15, false)]
    public void The_shipped_matrix_has_the_planned_pairs(int a, int b, bool collides)
    {
        // The pair 13 and 8 is listed in both orders because the answer must not depend on which
        // layer comes first.
        Assert.Equal(collides, Shipped.Value.Collides(a, b));
    }

    [Fact]
    public void The_shipped_matrix_names_its_layers()
    {
        Assert.True(Shipped.Value.TryGetLayer("Bullet", out int bullet));
        Assert.Equal(15, bullet);
        Assert.Equal("Ground", Shipped.Value.NameOf(8));
        // A layer without a name gives null, not an exception or an empty string.
        Assert.Null(Shipped.Value.NameOf(31));
    }

    [Theory]
    [InlineData("[1, 2]", "m.json: $: expected an object")]
    [InlineData("{ \"names\": { \"8\": \"Ground\" }, }x", "m.json: $: not valid JSON (line 1")]
    [InlineData("{ \"layers\": {} }", "m.json: $.layers: unknown key")]
    [InlineData("{ \"names\": [] }", "m.json: $.names: expected an object")]
    [InlineData("{ \"names\": { \"32\": \"Far\" } }", "m.json: $.names.32: expected a layer number from 0 to 31")]
    [InlineData("{ \"names\": { \"x\": \"Far\" } }", "m.json: $.names.x: expected a layer number")]
    [InlineData("{ \"names\": { \"3\": \"\" } }", "m.json: $.names.3: expected a non-empty name")]
    [InlineData("{ \"names\": { \"3\": 4 } }", "m.json: $.names.3: expected a non-empty name")]
    [InlineData("{ \"names\": { \"3\": \"all\" } }", "m.json: $.names.3: \"all\" is reserved")]
    [InlineData("{ \"names\": { \"3\": \"A\", \"4\": \"A\" } }", "m.json: $.names.4: the name 'A' is already given to layer 3")]
    [InlineData("{ \"noCollision\": {} }", "m.json: $.noCollision: expected an array")]
    [InlineData("{ \"noCollision\": [[1, 2], [1]] }", "m.json: $.noCollision[1]: expected a pair")]
    [InlineData("{ \"noCollision\": [[1, 32]] }", "m.json: $.noCollision[0][1]: expected a layer number from 0 to 31, got 32")]
    [InlineData("{ \"noCollision\": [[1.5, 2]] }", "m.json: $.noCollision[0][0]: expected a layer number from 0 to 31, got 1.5")]
    [InlineData("{ \"names\": { \"8\": \"Ground\" }, \"noCollision\": [[\"Grund\", 2]] }", "m.json: $.noCollision[0][0]: unknown layer name 'Grund'")]
    [InlineData("{ \"noCollision\": [[true, 2]] }", "m.json: $.noCollision[0][0]: expected a layer number, a layer name or \"all\"")]
    public void Bad_files_get_one_line_naming_the_file_and_the_path(string json, string start)
    {
        var error = Assert.Throws<FormatException>(() => LayerMatrix.Parse(json, "m.json"));

        // Only the start is compared, so the wording after it is free to change. Indices in the
        // path count from 0: in [[1, 2], [1]] the bad pair is $.noCollision[1].
        Assert.StartsWith(start, error.Message);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void Names_declared_after_the_pairs_may_be_used_in_them_and_comments_are_allowed()
    {
        // Names have to be resolved before pairs, whatever their order in the file: "Bullet" is
        // used here before it is tied to 15. The comma after the only pair is accepted too.
        var matrix = LayerMatrix.Parse("""
            // pairs first
            { "noCollision": [["Bullet", "all"],], "names": { "15": "Bullet" } }
            """, "m.json");

        Assert.False(matrix.Collides(15, 3));
        // Pairs that no entry mentions collide, so "all" must clear the pairs of layer 15 and
        // leave 3 with 4 alone.
        Assert.True(matrix.Collides(3, 4));
    }

    [Fact]
    public void Layers_outside_0_to_31_are_refused()
    {
        var matrix = new LayerMatrix();

        // 32 and -1 are the nearest values outside the range, one tried as the first argument and
        // one as the second, through the reader and the writer.
        Assert.Throws<ArgumentOutOfRangeException>(() => matrix.Collides(32, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => matrix.SetCollides(0, -1, false));
    }

    static string ContentFile(string name)
    {
        // Climbs from the folder of the test binaries towards the root and takes the nearest
        // content folder that holds the file, so the tests do not depend on the working directory.
        // Parent is null at the root, which ends the search and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", name);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"No content/{name} above {AppContext.BaseDirectory}.");
    }
}
