using Pathfire.Engine.Hosting;
using Pathfire.Game;

namespace Pathfire.Desktop;

/// <summary>The --validate command: loads every content file as the game would and reports each problem on its own line.</summary>
internal static class ContentCheck
{
    public static int Run(string contentFolder)
    {
        string scratch = Path.Combine(Path.GetTempPath(), $"pathfire-validate-{Environment.ProcessId}");
        try
        {
            using var host = new GameHost(new HostSettings { ContentRoot = contentFolder, DataFolder = scratch, LogToConsole = false }, GameContent.Types());
            var problems = host.ValidateContent();
            foreach (var problem in problems) Console.Out.WriteLine(problem);
            if (problems.Count == 0) Console.Out.WriteLine($"content OK: {host.Content.BuildList.Count} scenes in the build list, every scene, template and asset loads");
            return problems.Count == 0 ? 0 : 1;
        }
        finally
        {
            if (Directory.Exists(scratch)) Directory.Delete(scratch, recursive: true);
        }
    }
}
