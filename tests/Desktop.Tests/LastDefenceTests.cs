/*
 * Runs whole headless game sessions on temporary content and checks how a failure reaches the
 * player: exit code 1 and a single line on standard error. Thrower supplies the unexpected failure
 * from inside a frame, and a malformed scene supplies the content problem. Both tests write their
 * scenes first and then go through RunHeadless, which captures standard error around the session.
 */
using Pathfire.Engine.Scenes;
using Pathfire.Game;
using Pathfire.Testing;

namespace Pathfire.Desktop.Tests;

/// <summary>Fails in the frame it is told to, as a fault in the game's own code would.</summary>
public sealed class Thrower : Component
{
    /// <summary>
    /// Must stay within the 10 frames that RunHeadless asks for, or the session would end before
    /// the throw.
    /// </summary>
    public int frame = 3;
    int frames;

    protected override void OnFrame()
    {
        // The line break in the message is deliberate: the test expects it to come out as a space,
        // keeping the report to one line.
        if (++frames == frame) throw new InvalidOperationException("boom\nsecond line");
    }
}

public sealed class LastDefenceTests : IDisposable
{
    readonly TempContent content = new();
    readonly string data = Path.Combine(Path.GetTempPath(), "pathfire-test-data-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        content.Dispose();
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }

    (int Code, string Error) RunHeadless()
    {
        var options = new LaunchOptions { Headless = true, Frames = 10, DataDir = data };
        var error = new StringWriter();
        var before = Console.Error;
        Console.SetError(error);
        try
        {
            // Tuple elements are evaluated left to right, so the error text is read after the
            // session has finished writing it. Registering Thrower lets the scene's JSON name it
            // as a component type.
            return (GameSession.Run(options, content.Root, GameContent.Types().Register(typeof(Thrower))), error.ToString());
        }
        finally
        {
            Console.SetError(before);
        }
    }

    [Fact]
    public void An_exception_escaping_a_frame_is_one_line_on_stderr_its_stack_in_the_log_and_exit_1()
    {
        content.WithScenes("""{ "objects": [ { "name": "Faulty", "components": [ { "type": "Thrower" } ] } ] }""", TempContent.EmptyScene);

        var (code, error) = RunHeadless();

        string log = Path.Combine(data, "pathfire.log");
        Assert.Equal(1, code);
        Assert.Equal($"error: the game stopped on an unexpected error: InvalidOperationException: boom second line; the details are in {log}" + Environment.NewLine, error);
        // The stack is looked for in the log only, since the exact match above leaves no room for
        // it on standard error. The text includes the namespace and method name, so renaming
        // either breaks it.
        Assert.Contains("at Pathfire.Desktop.Tests.Thrower.OnFrame()", File.ReadAllText(log));
    }

    [Fact]
    public void A_content_problem_met_while_playing_is_its_own_line()
    {
        // Two numbers where three are needed, so the expected message can name the file, the JSON
        // path and the accepted range.
        content.WithScenes("""{ "objects": [ { "name": "X", "position": [1, 2] } ] }""", TempContent.EmptyScene);

        var (code, error) = RunHeadless();

        Assert.Equal(1, code);
        Assert.Equal("pathfire: Scenes/Scene0.json: $.objects[0].position: expected three numbers [x, y, z], each from -10000 to 10000 (the world's bound)" + Environment.NewLine, error);
    }
}
