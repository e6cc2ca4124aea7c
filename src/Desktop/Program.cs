/*
 * Runs the program from its arguments to an exit code. Parse errors and help end it first, then
 * sound export, which needs no content folder; after that the folder is located and either checked
 * or played. Each stage returns its own code, so the order decides which request wins when several
 * are given.
 */
using System.CommandLine;
using Pathfire.Engine.Hosting;
using Pathfire.Game;

namespace Pathfire.Desktop;

public static class Program
{
    /// <summary>Exit codes: 0 done, 1 the game could not run (no display, bad content), 2 a bad command line.</summary>
    public static int Main(string[] args)
    {
        var command = LaunchOptions.Command();
        var parsed = command.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            Console.Error.WriteLine($"pathfire: {parsed.Errors[0].Message} (see --help)");
            return 2;
        }
        if (args.Any(a => a is "--help" or "-h" or "-?")) return parsed.Invoke();
        var options = LaunchOptions.From(parsed);
        if (options.ExportSounds != null) return Audio.SoundExport.Run(options.ExportSounds, Console.Out);

        var content = GameContent.FindContentFolder(options.ContentDir);
        if (content == null)
        {
            Console.Error.WriteLine(options.ContentDir != null
                ? $"pathfire: --content: the folder '{options.ContentDir}' does not exist"
                : "pathfire: no content folder with a build.json was found here or above; pass --content DIR");
            // A folder named with --content that is missing counts as a bad command line; a failed
            // search means the game cannot run.
            return options.ContentDir != null ? 2 : 1;
        }

        if (options.Validate) return ContentCheck.Run(content);
        return GameSession.Run(options, content);
    }
}
