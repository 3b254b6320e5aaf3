using System.Diagnostics;

namespace Slowfire.Desktop.Tests;

/// <summary>Runs the real executable: directly when there is a display, under xvfb-run when there is not.</summary>
internal static class HostProcess
{
    public static string Executable => Path.Combine(AppContext.BaseDirectory, "Slowfire.dll");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? XvfbRun => new[] { "/usr/bin/xvfb-run", "/usr/local/bin/xvfb-run" }.FirstOrDefault(File.Exists);

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? WindowUnavailableReason =>
        HasDisplay || XvfbRun is not null ? null : "no DISPLAY and no xvfb-run: the window tests need a screen (install xvfb or run under xvfb-run)";

    public static (int exitCode, string output) Run(bool window, params string[] args) => Run(window, new Dictionary<string, string>(), args);

    public static (int exitCode, string output) Run(bool window, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (k, v) in environment) psi.Environment[k] = v;
        if (window && !HasDisplay)
        {
            psi.FileName = XvfbRun!;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x2048x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = "dotnet";
        psi.ArgumentList.Add(Executable);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the game");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit within 3 minutes");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}

/// <summary>A test that opens the real window; skipped with the reason when no screen is available.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (HostProcess.WindowUnavailableReason is { } reason) Skip = reason;
    }
}

/// <summary>A table of window runs; skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (HostProcess.WindowUnavailableReason is { } reason) Skip = reason;
    }
}

/// <summary>A test that opens a hidden window in the test process itself, so it needs DISPLAY (run the tests under xvfb-run).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!HostProcess.HasDisplay) Skip = "no DISPLAY: in-process window tests need a screen (run the tests under xvfb-run)";
    }
}
