using System.Diagnostics;

namespace Slowfire.Testing;

/// <summary>A test that needs the external video decoder; skipped on machines without it.</summary>
public sealed class DecoderFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> sAvailable = new(() => Runs("ffmpeg") && Runs("ffprobe"));

    /// <summary>Whether this machine has the decoder, for tests whose expectations depend on it.</summary>
    public static bool Available => sAvailable.Value;

    public DecoderFactAttribute()
    {
        if (!sAvailable.Value) Skip = "ffmpeg and ffprobe are not installed";
    }

    private static bool Runs(string exe)
    {
        try
        {
            var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-version");
            using var p = Process.Start(psi);
            if (p is null) return false;
            p.StandardOutput.ReadToEnd();
            return p.WaitForExit(5000) && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
