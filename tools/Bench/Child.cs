/*
 * Runs a program as a separate process and turns the "stats:" lines it prints into numbers. Run
 * reads standard output on the calling thread while an event handler gathers standard error, then
 * waits for the exit and returns the filled object. Each stats line goes to the first-frame time,
 * the memory samples or the named figures.
 */
using System.Diagnostics;
using System.Globalization;

namespace Slowfire.Bench;

/// <summary>One run of the game or the bare window as its own process: the time to its first drawn frame and the figures its "stats:" lines give.</summary>
internal sealed class Child
{
    /// <summary>
    /// Stays NaN if the line never comes; BudgetTable.Median leaves such values out.
    /// </summary>
    public double FirstFrameMs { get; private set; } = double.NaN;
    public Dictionary<string, double> Figures { get; } = new(StringComparer.Ordinal);
    /// <summary>Resident memory samples ("stats: at frame N rss-mb X"), in order.</summary>
    public List<(long frame, double rssMb)> Samples { get; } = new();
    public int ExitCode { get; private set; }
    public List<string> Errors { get; } = new();

    /// <summary>
    /// A missing figure reads as NaN, which BudgetTable shows as "n/a" without a verdict.
    /// </summary>
    public double this[string key] => Figures.TryGetValue(key, out var v) ? v : double.NaN;

    public static Child Run(string exe, IEnumerable<string> args, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var child = new Child();
        // Started before the process, so launch time counts towards the first frame.
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"cannot start {exe}");
        // The handler runs on another thread, hence the lock.
        p.ErrorDataReceived += (_, e) => { if (e.Data is { } line && !line.StartsWith("ALSA lib", StringComparison.Ordinal)) lock (child.Errors) child.Errors.Add(line); };
        // Error output is drained alongside, or a full pipe could block the child while this
        // thread reads standard output.
        p.BeginErrorReadLine();
        string? l;
        while ((l = p.StandardOutput.ReadLine()) is not null)
        {
            if (!l.StartsWith("stats: ", StringComparison.Ordinal)) continue;
            // The special forms must be tested first, since they share the general prefix.
            if (l == "stats: first frame drawn") child.FirstFrameMs = sw.Elapsed.TotalMilliseconds;
            else if (l.StartsWith("stats: at frame ", StringComparison.Ordinal)) child.ReadSample(l);
            else child.ReadFigures(l["stats: ".Length..]);
            if (sw.Elapsed > timeout) { p.Kill(true); break; }
        }
        if (!p.WaitForExit((int)Math.Max(1000, (timeout - sw.Elapsed).TotalMilliseconds))) p.Kill(true);
        // This overload also waits for the redirected error output to end, so Errors is complete
        // on return.
        p.WaitForExit();
        child.ExitCode = p.ExitCode;
        return child;
    }

    private void ReadFigures(string text)
    {
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Words are taken as name and value pairs: "frames 1200 fps 59.9" gives two figures. A
        // repeated name overwrites the earlier value.
        for (int i = 0; i + 1 < words.Length; i += 2)
            if (double.TryParse(words[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) Figures[words[i]] = v;
    }

    private void ReadSample(string line)
    {
        // stats: at frame N rss-mb X managed-mb Y
        var w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (w.Length >= 6 && long.TryParse(w[3], CultureInfo.InvariantCulture, out var frame)
            && double.TryParse(w[5], NumberStyles.Float, CultureInfo.InvariantCulture, out var rss))
            Samples.Add((frame, rss));
    }
}
