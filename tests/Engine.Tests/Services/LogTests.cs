/*
 * Writes one message of each kind and checks where it lands: plain lines only in the file,
 * progress also on the output, warnings and errors also on the error stream.
 */
using Pathfire.Engine.Services;

namespace Pathfire.Engine.Tests.Services;

public sealed class LogTests : IDisposable
{
    readonly string file = Path.Combine(Path.GetTempPath(), "pathfire-log-" + Guid.NewGuid().ToString("N") + ".log");

    public void Dispose() => File.Delete(file);

    [Fact]
    public void The_terminal_gets_progress_warnings_and_errors_and_the_file_keeps_everything()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        using (var log = new Log(file, output, errors))
        {
            log.Line("Analytics progression event: {}");
            log.Progress("level won: build index 1 at 6.3 s");
            log.Warning("no sound device");
            // The second argument, the detail, goes to the file alone.
            log.Error("the game stopped", "   at Somewhere()");
        }

        // Read after the using block, so the log is closed and its file complete.
        Assert.Equal(["level won: build index 1 at 6.3 s"], Lines(output.ToString()));
        Assert.Equal(["warning: no sound device", "error: the game stopped"], Lines(errors.ToString()));
        Assert.Equal(["Analytics progression event: {}", "level won: build index 1 at 6.3 s", "warning: no sound device", "error: the game stopped", "   at Somewhere()"],
            File.ReadAllLines(file));
    }

    /// <summary>
    /// Each line ends with a newline, which would otherwise leave an empty last entry.
    /// </summary>
    static string[] Lines(string text) => text.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
}
