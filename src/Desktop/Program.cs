using Pathfire.Desktop.Demo;
using Pathfire.Desktop.Rendering;

namespace Pathfire.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] != "--demo")
        {
            Console.Error.WriteLine("usage: --demo PATH [--frames N] [--view top|tilted] [--bench SECONDS] [--fit]");
            return 2;
        }
        if (DisplayProbe.FindProblem() is { } problem)
        {
            Console.Error.WriteLine($"no display ({problem}): try --headless");
            return 1;
        }
        return DemoRunner.Run(args);
    }
}
