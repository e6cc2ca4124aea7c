/*
 * Turns the plays gathered from the level processes into a Markdown table on the console, one row
 * per level and five columns per skill. Print filters the whole list again for each cell group, so
 * the order in which parallel levels delivered their plays does not matter. Median supplies the
 * typical seconds, health and shots, while kills are averaged.
 */
using System.Globalization;
using System.Text;
using Pathfire.Game;

namespace Pathfire.Bench;

/// <summary>The difficulty figures per level and skill, as a Markdown table with the novice's win rate drawn as a bar.</summary>
static class DifficultyTable
{
    const int BarWidth = 10;

    public static void Print(List<Play> plays, int first, int last, int seeds)
    {
        var header = new StringBuilder("| level |");
        var rule = new StringBuilder("|---:|");
        foreach (var skill in AutoplaySkill.All)
        {
            // Five columns per skill here must match the five in the rule, in the dash row and in
            // the filled row, or the Markdown columns shift.
            header.Append(CultureInfo.InvariantCulture, $" {skill.Name} won | median s | health left | killed | shots |");
            rule.Append("---:|---:|---:|---:|---:|");
        }
        header.Append(" novice's win rate |");
        rule.Append("---|");
        Console.WriteLine(header);
        Console.WriteLine(rule);
        for (int level = first; level <= last; level++)
        {
            var row = new StringBuilder().Append(CultureInfo.InvariantCulture, $"| {level} |");
            double noviceRate = 0;
            foreach (var skill in AutoplaySkill.All)
            {
                var mine = plays.Where(p => p.Level == level && p.Skill == skill.Name).ToList();
                // A level whose process failed may have brought no plays; the dashes keep the
                // columns aligned and avoid dividing by zero. The novice's rate then stays 0.
                if (mine.Count == 0)
                {
                    row.Append(" - | - | - | - | - |");
                    continue;
                }
                double rate = mine.Count(p => p.Won) / (double)mine.Count;
                if (skill == AutoplaySkill.Novice) noviceRate = rate;
                row.Append(CultureInfo.InvariantCulture,
                    $" {mine.Count(p => p.Won)}/{mine.Count} | {Median(mine.Select(p => p.Seconds)):0.0} | {Median(mine.Select(p => (double)p.HealthLeft)):0.#} | " +
                    $"{mine.Average(p => p.Killed):0.#}/{mine[0].Placed} | {Median(mine.Select(p => (double)p.Shots)):0} |");
            }
            // Math.Round takes halves to the even number: a rate of 0.25 gives 2.5 and so 2 marks,
            // 0.75 gives 7.5 and so 8.
            int filled = (int)Math.Round(noviceRate * BarWidth);
            row.Append(CultureInfo.InvariantCulture, $" `{new string('#', filled)}{new string('.', BarWidth - filled)}` {noviceRate:P0} |");
            Console.WriteLine(row);
        }
        int expertLosses = plays.Count(p => p.Skill == AutoplaySkill.Expert.Name && !p.Won);
        Console.WriteLine($"expert: {(expertLosses == 0 ? "won every play" : $"lost {expertLosses} plays")} over {seeds} seeds");
    }

    static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return double.NaN;
        int middle = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }
}
