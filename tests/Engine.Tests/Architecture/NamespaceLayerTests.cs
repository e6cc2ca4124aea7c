using System.Text.RegularExpressions;
using Pathfire.Engine.Scenes;

namespace Pathfire.Engine.Tests.Architecture;

/// <summary>
/// The engine's namespaces are layers (the README draws them): code may use a namespace of a lower row, never one of
/// its own row or above, so that the engine reads from the bottom up and no change below ripples back down.
/// </summary>
public partial class NamespaceLayerTests
{
    // Lowest first.
    static readonly string[][] Layers =
    [
        ["Spatial", "Time", "Input", "Services"],
        ["Content"],
        ["Scenes"],
        ["Physics", "Splines", "Animation", "Drawing.Particles", "Overlay"],
        ["Navigation"],
        ["Drawing"],
        ["Hosting"],
    ];

    [GeneratedRegex(@"\bPathfire\.Engine\.(?<name>[A-Z]\w*(?:\.[A-Z]\w*)*)")]
    private static partial Regex EngineName();

    [GeneratedRegex(@"^namespace Pathfire\.Engine\.(?<name>[\w.]+)", RegexOptions.Multiline)]
    private static partial Regex FileNamespace();

    [Fact]
    public void Every_engine_namespace_has_a_layer()
    {
        var missing = EngineReferences.Namespaces(typeof(Component).Assembly).Where(n => LayerOf(n) < 0).ToList();
        Assert.True(missing.Count == 0, $"give these namespaces a row in {nameof(Layers)} (and the README's picture): {string.Join(", ", missing)}");
    }

    [Fact]
    public void The_readme_draws_these_layers()
    {
        var readme = File.ReadAllLines(Path.Combine(Repository.Root(), "README.md"));
        int intro = Array.FindIndex(readme, l => l.StartsWith("The engine's namespaces are layers", StringComparison.Ordinal));
        Assert.True(intro >= 0, "the README's Architecture section introduces the layers with \"The engine's namespaces are layers\"");
        int open = Array.FindIndex(readme, intro, l => l.StartsWith("```", StringComparison.Ordinal));
        int close = Array.FindIndex(readme, open + 1, l => l.StartsWith("```", StringComparison.Ordinal));
        // Top row first; a row's names come before its description, which begins in lower case.
        var drawn = readme[(open + 1)..close].Reverse()
            .Select(l => string.Join(" ", l.Split(' ', StringSplitOptions.RemoveEmptyEntries).TakeWhile(w => char.IsUpper(w[0]))));
        Assert.Equal(Layers.Select(row => string.Join(" ", row)), drawn);
    }

    [Fact]
    public void Engine_code_uses_only_the_layers_below_its_own()
    {
        string engine = Path.Combine(Repository.Root(), "src", "Engine");
        var references = EngineReferences.Read(typeof(Component).Assembly, engine).Concat(NamedInSource(engine));
        var backEdges = references.Where(r => LayerOf(r.To) >= LayerOf(r.From)).GroupBy(r => $"{r.From} -> {r.To}");

        var problems = new List<string>();
        foreach (var edge in backEdges.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            problems.Add($"{edge.Key} is a back edge ({edge.First().To} is not in a row below {edge.First().From}):");
            foreach (var file in edge.GroupBy(r => r.File).OrderBy(f => f.Key, StringComparer.Ordinal))
                problems.Add($"  {file.Key}: {string.Join(", ", file.Select(r => r.Type).Distinct().Order(StringComparer.Ordinal))}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Namespaces a file names in its `using` directives and qualified names (`Pathfire.Engine.Physics.RigidBody`),
    /// documentation included: the compiled code shows what a file uses, this what it says it uses.
    /// </summary>
    static IEnumerable<NamespaceReference> NamedInSource(string engine)
    {
        foreach (var file in Directory.EnumerateFiles(engine, "*.cs", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(engine, file).Replace('\\', '/');
            if (relative.StartsWith("obj/", StringComparison.Ordinal) || relative.StartsWith("bin/", StringComparison.Ordinal)) continue;
            string text = File.ReadAllText(file);
            if (FileNamespace().Match(text) is not { Success: true } own) continue;
            string from = own.Groups["name"].Value;
            foreach (Match m in EngineName().Matches(text))
            {
                string name = m.Groups["name"].Value;
                string? to = Layers.SelectMany(row => row).Where(n => name == n || name.StartsWith(n + ".", StringComparison.Ordinal)).MaxBy(n => n.Length);
                if (to != null && to != from) yield return new NamespaceReference(from, to, relative, $"Pathfire.Engine.{name}");
            }
        }
    }

    static int LayerOf(string ns) => Array.FindIndex(Layers, row => row.Contains(ns));
}
