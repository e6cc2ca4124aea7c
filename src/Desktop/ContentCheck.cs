using Pathfire.Game;

namespace Pathfire.Desktop;

/// <summary>The --validate command: checks the content folder as the game would use it and reports each problem on its own line.</summary>
static class ContentCheck
{
    public static int Run(string contentFolder)
    {
        var problems = GameValidator.Run(contentFolder);
        foreach (var problem in problems) Console.Out.WriteLine(problem);
        if (problems.Count == 0)
            Console.Out.WriteLine($"content OK: every scene, template and asset loads, and every scene of the build list plays its first {GameValidator.FramesPlayed} frames");
        return problems.Count == 0 ? 0 : 1;
    }
}
