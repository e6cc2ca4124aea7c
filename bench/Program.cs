using Pathfire.Bench;

// Each benchmark measures and prints its figures; run in Release: dotnet run -c Release --project bench -- <name>
var benchmarks = new Dictionary<string, Func<int>>
{
    ["nav"] = NavigationBenchmark.Run,
};

if (args.Length != 1 || !benchmarks.TryGetValue(args[0], out var run))
{
    Console.Error.WriteLine($"usage: Pathfire.Bench <{string.Join('|', benchmarks.Keys)}>");
    return 2;
}
return run();
