/*
 * Checks the command line from parsing through to the exit code. Bad values go through the parser
 * alone and, in one case, through the program's entry point; good ones are parsed and then turned
 * into LaunchOptions. The last test tries the check on screenshot paths against real files in a
 * temporary folder.
 */
using Pathfire.Game;

namespace Pathfire.Desktop.Tests;

public class LaunchOptionsTests
{
    /// <summary>
    /// The rows cover text that is no whole number, values just outside a range and values too big
    /// for an int. 2147483648 is one above the largest int, and 0 is refused for frames although
    /// level accepts it.
    /// </summary>
    [Theory]
    [InlineData("--frames abc", "--frames: expected a whole number from 1 to 2147483647, got 'abc'")]
    [InlineData("--frames 1.5", "--frames: expected a whole number from 1 to 2147483647, got '1.5'")]
    [InlineData("--frames 1e3", "--frames: expected a whole number from 1 to 2147483647, got '1e3'")]
    [InlineData("--frames 99999999999", "--frames: expected a whole number from 1 to 2147483647, got '99999999999'")]
    [InlineData("--frames 0", "--frames: expected a whole number from 1 to 2147483647, got '0'")]
    [InlineData("--level abc", "--level: expected a whole number from 0 to 2147483647, got 'abc'")]
    [InlineData("--level 2147483648", "--level: expected a whole number from 0 to 2147483647, got '2147483648'")]
    [InlineData("--level -1", "--level: expected a whole number from 0 to 2147483647, got '-1'")]
    [InlineData("--bench abc", "--bench: expected a whole number from 1 to 2147483647, got 'abc'")]
    [InlineData("--seed abc", "--seed: expected a whole number, got 'abc'")]
    [InlineData("--seed 3000000000", "--seed: expected a whole number, got '3000000000'")]
    [InlineData("--window 5x5", "--window: expected a size such as 540x960 (each side 100 to 8192 pixels), got '5x5'")]
    [InlineData("--window 540x-960", "--window: expected a size such as 540x960 (each side 100 to 8192 pixels), got '540x-960'")]
    [InlineData("--window big", "--window: expected a size such as 540x960 (each side 100 to 8192 pixels), got 'big'")]
    [InlineData("--skill master", "--skill: expected expert or novice, got 'master'")]
    public void A_bad_number_is_one_parse_error_naming_the_option_and_the_value(string args, string expected)
    {
        // The row is split at each space, so an option's value in these rows cannot itself contain
        // one.
        var parsed = LaunchOptions.Command().Parse(args.Split(' '));

        // Assert.Single fails on no error as well as on several, and returns the only one for its
        // message to be compared.
        Assert.Equal(expected, Assert.Single(parsed.Errors).Message);
    }

    [Fact]
    public void Good_values_are_read()
    {
        // Uses the ends of the ranges where there are some: the largest int for frames, 0 for
        // level and 1 for bench. The negative seed shows that a leading minus is read as part of
        // the value and not as another option.
        var parsed = LaunchOptions.Command().Parse(["--frames", "2147483647", "--level", "0", "--seed", "-5", "--bench", "1", "--window", "540x960", "--skill", "novice"]);
        Assert.Empty(parsed.Errors);

        var options = LaunchOptions.From(parsed);

        Assert.Equal(int.MaxValue, options.Frames);
        Assert.Equal(0, options.Level);
        Assert.Equal(-5, options.Seed);
        Assert.Equal(1, options.Bench);
        Assert.Equal((540, 960), options.Window);
        Assert.Same(AutoplaySkill.Novice, options.Skill);
        // With no arguments the skill falls back to expert. Assert.Same compares references, so
        // the options must hold the shared skill object and not an equal copy.
        Assert.Same(AutoplaySkill.Expert, LaunchOptions.From(LaunchOptions.Command().Parse([])).Skill);
    }

    [Fact]
    public void A_bad_value_exits_with_code_2_before_anything_runs()
    {
        var error = new StringWriter();
        var before = Console.Error;
        Console.SetError(error);
        try
        {
            // Goes through Main to cover the exit code, which is 2 for a bad command line where a
            // session that fails while running gives 1. The message gains the program's name in
            // front and the pointer to the help behind.
            Assert.Equal(2, Program.Main(["--headless", "--frames", "abc"]));
        }
        finally
        {
            Console.SetError(before);
        }
        Assert.Equal("pathfire: --frames: expected a whole number from 1 to 2147483647, got 'abc' (see --help)" + Environment.NewLine, error.ToString());
    }

    [Fact]
    public void A_screenshot_path_that_cannot_be_written_is_found_before_the_run()
    {
        string folder = Path.Combine(Path.GetTempPath(), "pathfire-shot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string file = Path.Combine(folder, "file");
            // An ordinary file stands where the first path below needs a folder, which makes that
            // path impossible to write on any platform.
            File.WriteAllText(file, "");

            Assert.Equal($"{file} is a file, not a folder", LaunchOptions.CannotWrite(Path.Combine(file, "shot.png")));
            Assert.Equal("it is a folder", LaunchOptions.CannotWrite(folder));
            // Null means the path can be written, even though the folder "new" does not exist yet.
            Assert.Null(LaunchOptions.CannotWrite(Path.Combine(folder, "new", "shot.png")));
            Assert.False(File.Exists(Path.Combine(folder, "new", "shot.png")), "the trial must leave no file behind");
        }
        finally
        {
            // Recursive because the folder still holds the blocking file, and would also hold
            // anything the trial made on the way to its path.
            Directory.Delete(folder, recursive: true);
        }
    }
}
