/*
 * Runs an external probe over a video file and turns its JSON answer into a size, frame rate,
 * frame count and length. Probe starts the process, drains its output and hands stdout to Parse,
 * which reads the stream through Number and Rate. The failures caught here come back as null with
 * an error text, so callers test the result.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Slowfire.Engine;

/// <summary>Size, rate and length of a video's first picture stream, as the probe tool reports them.</summary>
internal sealed record VideoInfo(int Width, int Height, double FrameRate, long FrameCount, double Length)
{
    /// <summary>Runs the probe tool on <paramref name="file"/>; null with <paramref name="error"/> when it cannot tell.</summary>
    public static VideoInfo? Probe(string probeExecutable, string file, out string? error)
    {
        var psi = VideoTools.StartInfo(probeExecutable);
        foreach (var a in new[] { "-v", "error" }) psi.ArgumentList.Add(a);
        VideoTools.AddInputGuards(psi);
        // Parse looks these entries up by name, so both must change together; v:0 makes streams[0]
        // the first picture stream.
        foreach (var a in new[] { "-select_streams", "v:0", "-show_entries", "stream=width,height,r_frame_rate,avg_frame_rate,nb_frames,duration:format=duration", "-of", "json", VideoTools.FileInput(file) })
            psi.ArgumentList.Add(a);
        string stdout, stderr;
        try
        {
            using var p = Process.Start(psi) ?? throw new InvalidOperationException("the probe did not start");
            // Stderr drains in the background while stdout is read; reading one after the other
            // could deadlock once the probe fills the unread pipe.
            var errTask = p.StandardError.ReadToEndAsync();
            stdout = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(10_000)) { VideoTools.Kill(p); error = "the probe took too long"; return null; }
            stderr = errTask.Result;
            if (p.ExitCode != 0) { error = stderr.Trim(); return null; }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            error = e.Message;
            return null;
        }
        return Parse(stdout, out error);
    }

    internal static VideoInfo? Parse(string json, out string? error)
    {
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var streams = doc.RootElement.GetProperty("streams");
            if (streams.GetArrayLength() == 0) { error = "no picture stream"; return null; }
            var s = streams[0];
            int w = s.GetProperty("width").GetInt32(), h = s.GetProperty("height").GetInt32();
            // An average of "0/0" gives null from Rate, so r_frame_rate is tried next; a final 0
            // is rejected below.
            double fps = Rate(s, "avg_frame_rate") ?? Rate(s, "r_frame_rate") ?? 0;
            double length = Number(s, "duration") ?? (doc.RootElement.TryGetProperty("format", out var f) ? Number(f, "duration") : null) ?? 0;
            // Without nb_frames the count is estimated: 10 s at 25 fps gives 250.
            long frames = (long?)Number(s, "nb_frames") ?? (long)Math.Round(length * fps);
            if (w <= 0 || h <= 0 || fps <= 0) { error = $"unusable stream {w}x{h} at {fps} fps"; return null; }
            // With no duration, 250 frames at 25 fps give 10 s; fps is above 0 by now.
            return new VideoInfo(w, h, fps, frames, length > 0 ? length : frames / fps);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            error = "unreadable probe answer: " + e.Message;
            return null;
        }
    }

    /// <summary>
    /// Parses only JSON strings, with a dot as decimal point whatever the machine's culture;
    /// anything else gives null, so the caller's ?? moves on.
    /// </summary>
    private static double? Number(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : null;

    /// <summary>
    /// Divides a fraction such as "30000/1001" into about 29.97; a zero denominator or non-positive
    /// numerator gives null.
    /// </summary>
    private static double? Rate(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var v) || v.GetString() is not { } text) return null;
        var parts = text.Split('/');
        if (parts.Length != 2 || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var n)
            || !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || d == 0 || n <= 0) return null;
        return n / d;
    }
}
