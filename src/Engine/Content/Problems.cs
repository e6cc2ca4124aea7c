namespace Pathfire.Engine.Content;

/// <summary>
/// Where content problems go: thrown at once when loading, or collected one line each when validating. A problem
/// inside a template or asset is one line however many places use it, with the count of those places.
/// </summary>
sealed class Problems
{
    readonly List<string>? collected;
    readonly Dictionary<string, int> uses = new(StringComparer.Ordinal);

    Problems(List<string>? collected) => this.collected = collected;

    public static Problems Throwing() => new(null);
    public static Problems Collecting() => new([]);

    public bool IsCollecting => collected != null;

    /// <summary>How many problems were reported, a problem already listed counted again: whether a step found anything.</summary>
    public int Count { get; private set; }

    public void Report(string file, string jsonPath, string problem)
    {
        if (collected == null) throw new ContentException(file, jsonPath, problem);
        Add(new ContentException(file, jsonPath, problem).Message);
    }

    public void Report(ContentException e)
    {
        if (collected == null) throw e;
        Add(e.Message);
    }

    /// <summary>A template or asset that <paramref name="file"/> uses at <paramref name="jsonPath"/> failed to load with <paramref name="inner"/>.</summary>
    public void ReportUse(string file, string jsonPath, ContentException inner)
    {
        if (inner.IsBadPath)
        {
            Report(file, jsonPath, inner.Problem);
            return;
        }
        if (collected == null) throw new ContentException(file, jsonPath, inner.Message);
        Add(inner.Message);
        uses[inner.Message] = uses.GetValueOrDefault(inner.Message) + 1;
    }

    /// <summary>A line that is not about one file's JSON (a folder, a rule across files), as it is.</summary>
    public void ReportLine(string line)
    {
        if (collected == null) throw new InvalidOperationException(line);
        Add(line);
    }

    void Add(string line)
    {
        Count++;
        if (!collected!.Contains(line)) collected.Add(line);
    }

    /// <summary>Every problem collected, in the order found, each used template's with how many places use it.</summary>
    public List<string> Lines() =>
        collected!.Select(line => uses.TryGetValue(line, out int n) ? $"{line} (used in {n} place{(n == 1 ? "" : "s")})" : line).ToList();
}
