/*
 * Turns the results of all seeds into one text row per level and a list of failure messages, which
 * the caller prints and counts towards its exit code. Attempts are summarised over all runs of a
 * level, lost ones included, while times and kills use the won runs only.
 */
using System.Globalization;
using System.Text;
using Slowfire.Desktop.Autoplay;

namespace Slowfire.Playtest;

/// <summary>The per-level summary of all seeds, and the levels that fail the playtest.</summary>
internal sealed record Table(string Text, IReadOnlyList<string> Failures)
{
    public static Table Build(IReadOnlyList<(int Seed, LevelResult Result)> results, int from, int to, int seeds)
    {
        var sb = new StringBuilder();
        var failures = new List<string>();
        var inv = CultureInfo.InvariantCulture;
        sb.AppendLine("level  runs  won  win rate  median attempts  mean attempts  median game time  median real time  median kills");
        for (int level = from; level <= to; level++)
        {
            var runs = results.Where(r => r.Result.Level == level).Select(r => r.Result).ToList();
            var wins = runs.Where(r => r.Won).ToList();
            // The dash avoids dividing by zero when no seed reached the level; 2 wins in 3 runs
            // give 67%.
            string rate = runs.Count == 0 ? "-" : (100.0 * wins.Count / runs.Count).ToString("0", inv) + "%";
            sb.AppendLine(string.Create(inv,
                $"{level,5}  {runs.Count,4}  {wins.Count,3}  {rate,8}  {Median(runs.Select(r => (double)r.Attempts)),15}  {Mean(runs.Select(r => (double)r.Attempts)),13}  {Seconds(wins.Select(r => r.GameSeconds)),16}  {Seconds(wins.Select(r => r.RealSeconds)),16}  {Median(wins.Select(r => (double)r.Kills)),12}"));
            // A level can have fewer runs than seeds when a game stopped before reporting it, and
            // that fails even if each recorded run was won.
            if (runs.Count < seeds) failures.Add($"level {level}: played on {runs.Count} of {seeds} seeds");
            foreach (var lost in results.Where(r => r.Result.Level == level && !r.Result.Won))
                failures.Add($"level {level}: not won on seed {lost.Seed} within {lost.Result.Attempts} attempts");
        }
        return new Table(sb.ToString().TrimEnd(), failures);
    }

    private static string Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        if (v.Length == 0) return "-";
        // An even count averages the two middle values, so 2 and 3 give 2.5; an odd count takes
        // the middle one.
        double m = v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
        return m.ToString("0.#", CultureInfo.InvariantCulture);
    }

    private static string Mean(IEnumerable<double> values)
    {
        var v = values.ToArray();
        return v.Length == 0 ? "-" : v.Average().ToString("0.00", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The dash for an empty set passes through without a unit.
    /// </summary>
    private static string Seconds(IEnumerable<double> values) => Median(values) is var m && m != "-" ? m + " s" : m;
}
