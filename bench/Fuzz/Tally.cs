/*
 * Collects the outcome of each mutant for the report of FuzzBenchmark. A mutant that gets through
 * the check is entered by Checked and then by either Rejected or Accepted, and an accepted one may
 * be followed by Played; Unhandled and Hung record the checks or plays that broke off. There are
 * no locks, as the benchmark's main thread waits while its worker writes here.
 */
namespace Pathfire.Bench.Fuzz;

/// <summary>How the mutants ended, the worst of them, and a few examples of each kind of failure.</summary>
sealed class Tally
{
    /// <summary>
    /// One limit shared by all sorts of failure: the first twelve are kept, and later ones are only
    /// counted.
    /// </summary>
    const int ExamplesKept = 12;
    static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(2);
    const long MemoryLimit = 200_000_000;

    public int RejectedCleanly { get; private set; }
    public int RejectedUnnamed { get; private set; }
    public int AcceptedCount { get; private set; }
    public int PlayedCount { get; private set; }
    public int Crashed { get; private set; }
    public int UnhandledCount { get; private set; }
    public int HungCount { get; private set; }
    public int OverTime { get; private set; }
    public int OverMemory { get; private set; }
    public TimeSpan Slowest { get; private set; }
    public string SlowestMutant { get; private set; } = "";
    public long MostBytes { get; private set; }
    public string MostBytesMutant { get; private set; } = "";
    public Dictionary<MutationKind, (int Rejected, int Accepted)> ByKind { get; } = [];
    public List<string> Examples { get; } = [];

    /// <summary>
    /// Covers rejected and accepted mutants alike. On a tie the earlier mutant stays the record
    /// holder.
    /// </summary>
    public void Checked(Mutant m, TimeSpan took, long bytes)
    {
        if (took > Slowest) (Slowest, SlowestMutant) = (took, Name(m));
        if (bytes > MostBytes) (MostBytes, MostBytesMutant) = (bytes, Name(m));
        if (took > TimeLimit) OverTime++;
        if (bytes > MemoryLimit) OverMemory++;
    }

    public void Rejected(Mutant m, string? unnamedLine)
    {
        // A kind not seen yet gives (0, 0). The tuple is a copy, so it has to be stored back.
        var (rejected, accepted) = ByKind.GetValueOrDefault(m.Kind);
        ByKind[m.Kind] = (rejected + 1, accepted);
        if (unnamedLine == null) RejectedCleanly++;
        else
        {
            RejectedUnnamed++;
            Example($"rejected without a file and JSON path: {Name(m)}: {Cut(unnamedLine)}");
        }
    }

    public void Accepted(Mutant m)
    {
        var (rejected, accepted) = ByKind.GetValueOrDefault(m.Kind);
        ByKind[m.Kind] = (rejected, accepted + 1);
        AcceptedCount++;
    }

    /// <summary>
    /// A null crash means that the play ran to its end; PlayedCount includes the crashed ones.
    /// </summary>
    public void Played(Mutant m, string? crash)
    {
        PlayedCount++;
        if (crash == null) return;
        Crashed++;
        Example($"crashed in play: {Name(m)}: {Cut(crash)}");
    }

    public void Unhandled(Mutant m, Exception e)
    {
        UnhandledCount++;
        Example($"unhandled in the check: {Name(m)}: {e.GetType().Name}: {Cut(e.Message)} at {e.StackTrace?.Split('\n').FirstOrDefault()?.Trim()}");
    }

    /// <summary>
    /// A mutant that hangs during play was already counted as accepted, so the totals can overlap.
    /// </summary>
    public void Hung(Mutant m)
    {
        HungCount++;
        Example($"hung: {Name(m)}");
    }

    void Example(string line)
    {
        if (Examples.Count < ExamplesKept) Examples.Add(line);
    }

    static string Name(Mutant m) => $"{m.File} {m.Kind}: {m.Description}";

    static string Cut(string s) => s.Length > 300 ? s[..300] + "…" : s.ReplaceLineEndings(" ");
}
