using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Slowfire.Desktop.Autoplay;

namespace Slowfire.Playtest;

/// <summary>
/// Plays the levels with the autoplay bot, headless, several seeds each, and prints per level the win rate, the
/// median attempts and the median game and real time. Each seed is one run of the game from the first level
/// asked for; when the bot gives up on a level, the run goes on from the next one in a fresh game. Exit code 1
/// when any level was not won within the bot's bound of attempts on some seed, or an error line was logged.
/// </summary>
public static class Program
{
    private const string Usage = "usage: Playtest [--seeds N] [--first-seed S] [--levels A-B] [--jobs J] [--reaction SECONDS]";

    public static int Main(string[] args)
    {
        int seeds = 3, firstSeed = 1, from = 1, to = 30, jobs = 0;
        string? reaction = null;
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            bool ok = args[i] switch
            {
                "--seeds" => int.TryParse(Next(), out seeds) && seeds > 0,
                "--first-seed" => int.TryParse(Next(), out firstSeed),
                "--jobs" => int.TryParse(Next(), out jobs) && jobs > 0,
                "--levels" => ParseRange(Next(), out from, out to),
                "--reaction" => double.TryParse(reaction = Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out _),
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }
        if (jobs == 0) jobs = Math.Max(1, Math.Min(seeds, Environment.ProcessorCount / 2));

        var game = Path.Combine(AppContext.BaseDirectory, "Slowfire.dll");
        var results = new ConcurrentBag<(int Seed, LevelResult Result)>();
        var problems = new ConcurrentQueue<string>();
        var progress = new Progress(seeds * (to - from + 1), to);
        var clock = Stopwatch.StartNew();
        Parallel.ForEach(Enumerable.Range(firstSeed, seeds), new ParallelOptions { MaxDegreeOfParallelism = jobs }, seed =>
        {
            int level = from;
            while (level <= to)
            {
                var run = PlayFrom(game, seed, level, to, reaction, r =>
                {
                    results.Add((seed, r));
                    progress.Done(seed, r);
                });
                foreach (var p in run.Problems) problems.Enqueue($"seed {seed}: {p}");
                if (run.LastLevel < level) break;
                level = run.LastLevel + 1;
            }
        });
        progress.Finish();

        var table = Table.Build(results.ToList(), from, to, seeds);
        Console.WriteLine(table.Text);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{seeds} seed(s) from {firstSeed}, levels {from}-{to}, reaction {reaction ?? "0.25"} s, {clock.Elapsed.TotalMinutes:0.0} min"));
        foreach (var f in table.Failures) problems.Enqueue(f);
        foreach (var p in problems) Console.WriteLine("FAIL " + p);
        return problems.IsEmpty ? 0 : 1;
    }

    private static bool ParseRange(string? text, out int from, out int to)
    {
        from = to = 0;
        if (text is null) return false;
        var parts = text.Split('-');
        if (!int.TryParse(parts[0], out from)) return false;
        to = from;
        return (parts.Length == 1 || (parts.Length == 2 && int.TryParse(parts[1], out to))) && from >= 1 && to >= from;
    }

    private sealed record Run(int LastLevel, List<string> Problems);

    /// <summary>One game process from <paramref name="level"/> to <paramref name="to"/>, reporting each level as its line arrives.</summary>
    private static Run PlayFrom(string game, int seed, int level, int to, string? reaction, Action<LevelResult> onLevel)
    {
        var dir = Directory.CreateTempSubdirectory("slowfire-playtest-");
        try
        {
            // the game starts on the stored level
            File.WriteAllText(Path.Combine(dir.FullName, "prefs.json"), $"{{\"LevelIndex\":{level}}}");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { game, "--headless", "--autoplay", "--levels", (to - level + 1).ToString(CultureInfo.InvariantCulture),
                         "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", dir.FullName })
                psi.ArgumentList.Add(a);
            if (reaction is not null)
            {
                psi.ArgumentList.Add("--autoplay-reaction");
                psi.ArgumentList.Add(reaction);
            }
            using var p = Process.Start(psi) ?? throw new InvalidOperationException("the game could not be started");
            var problems = new List<string>();
            var errors = new List<string>();
            p.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is { } line && line.StartsWith("[ERROR]", StringComparison.Ordinal)) lock (errors) errors.Add(line);
            };
            p.BeginErrorReadLine();
            int last = level - 1;
            for (string? line = p.StandardOutput.ReadLine(); line is not null; line = p.StandardOutput.ReadLine())
            {
                if (LevelResult.Parse(line) is not { } r || r.Level < level || r.Level > to) continue;
                last = r.Level;
                onLevel(r);
            }
            p.WaitForExit();
            lock (errors)
                problems.AddRange(errors.GroupBy(e => e).Select(g => $"from level {level}: {g.Key}{(g.Count() > 1 ? $" ({g.Count()} times)" : "")}"));
            if (p.ExitCode is not (0 or 5 or 6)) problems.Add($"from level {level}: the game exited with code {p.ExitCode}");
            return new Run(last, problems);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
