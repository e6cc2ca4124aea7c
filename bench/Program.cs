/*
 * Runs the benchmark named by the first argument and returns its result as the process exit code.
 */
namespace Pathfire.Bench;

/// <summary>Measurements that are not tests: <c>dotnet run -c Release --project bench -- &lt;name&gt;</c>.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Without arguments the empty string matches no name and ends in the default case, as an
        // unknown name does.
        switch (args.Length > 0 ? args[0] : "")
        {
            case "physics": return PhysicsBenchmark.Run();
            case "splines": return SplineBenchmark.Run();
            case "nav": return NavigationBenchmark.Run();
            // The slice drops the benchmark's name; cases that pass args whole leave it at index
            // 0, with the options from index 1.
            case "stress": return StressBenchmark.Run(args[1..]);
            case "draw": return Draw.DrawBenchmark.Run(args[1..]);
            case "startup": return StartupBenchmark.Run(args[1..]);
            case "difficulty": return DifficultyBenchmark.Run(args);
            case "difficulty-level": return DifficultyBenchmark.RunLevel(args);
            case "fuzz": return Fuzz.FuzzBenchmark.Run(args);
            default:
                Console.Error.WriteLine("usage: Pathfire.Bench physics|splines|nav|stress [scale|--enemies N] [frames]|draw [level] [frames] [auto|smooth|plain]|difficulty [--seeds N] [--jobs N] [--levels A-B] [--replays DIR]|startup [--runs N] PROGRAM...|fuzz N [--seed S]");
                return 2;
        }
    }
}
