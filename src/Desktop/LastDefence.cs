using Pathfire.Engine.Content;
using Pathfire.Engine.Hosting;

namespace Pathfire.Desktop;

/// <summary>
/// What happens to an exception that escapes a frame: its stack goes to the log file, one line to standard error,
/// and the program ends with exit code 1. Content problems are already one line and say what to fix.
/// </summary>
static class LastDefence
{
    const int LongestMessage = 200;

    public static int Report(GameHost host, Exception e)
    {
        if (e is ContentException or FormatException)
        {
            host.Log.Line(e.Message);
            Console.Error.WriteLine($"pathfire: {e.Message}");
        }
        else
        {
            host.Log.Error($"the game stopped on an unexpected error: {Summary(e)}; the details are in {host.Log.FilePath}", e.ToString());
        }
        return 1;
    }

    /// <summary>Ends the host; after an error its objects' last hooks may fail too, which the log notes and nothing more.</summary>
    public static void Dispose(GameHost host)
    {
        try
        {
            host.Dispose();
        }
        catch (Exception e)
        {
            host.Log.Line($"while shutting down: {e}");
        }
    }

    /// <summary>The exception's type and the first line of its message, cut to a readable length.</summary>
    public static string Summary(Exception e)
    {
        string message = e.Message.ReplaceLineEndings(" ");
        if (message.Length > LongestMessage) message = message[..LongestMessage] + "…";
        return e is ContentException or FormatException ? message : $"{e.GetType().Name}: {message}";
    }
}
