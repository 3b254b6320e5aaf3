using System.Diagnostics;

namespace Slowfire.Engine;

/// <summary>
/// The external decoder the video player runs: its executable (a setting) and the argument forms shared by the
/// probe and the decoder. Arguments go as a list, never through a shell; inputs are local files only, read by the
/// file protocol and by container formats that cannot pull in other sources.
/// </summary>
public static class VideoTools
{
    /// <summary>Common containers; playlist and concatenation formats are left out on purpose.</summary>
    private const string ContainerFormats = "mov,mp4,m4a,3gp,3g2,mj2,matroska,webm,avi,mpeg,mpegts,ogg,flv,gif";

    private sealed class State
    {
        public string decoderExecutable = DefaultDecoder;
    }

    private static State S => EngineRuntime.Slot<State>();

    /// <summary>
    /// The decoder executable: a name looked up on the PATH or a full path. Defaults to SLOWFIRE_FFMPEG or "ffmpeg".
    /// The probe tool is looked for beside it. When it cannot be run, players show a still placeholder.
    /// </summary>
    public static string decoderExecutable { get => S.decoderExecutable; set => S.decoderExecutable = value; }

    private static string DefaultDecoder => Environment.GetEnvironmentVariable("SLOWFIRE_FFMPEG") is { Length: > 0 } v ? v : "ffmpeg";

    internal static string ProbeExecutable
    {
        get
        {
            var exe = decoderExecutable;
            var dir = Path.GetDirectoryName(exe);
            var name = Path.GetFileName(exe).Replace("ffmpeg", "ffprobe", StringComparison.OrdinalIgnoreCase);
            if (name == Path.GetFileName(exe)) name = "ffprobe" + Path.GetExtension(exe);
            return string.IsNullOrEmpty(dir) ? name : Path.Combine(dir, name);
        }
    }

    /// <summary>The executable's full path: as given when it has a directory, else the first match on the PATH; null when there is none.</summary>
    internal static string? Find(string exe)
    {
        if (string.IsNullOrWhiteSpace(exe)) return null;
        if (Path.IsPathRooted(exe) || exe.Contains(Path.DirectorySeparatorChar) || exe.Contains(Path.AltDirectorySeparatorChar))
            return File.Exists(exe) ? Path.GetFullPath(exe) : null;
        var exts = OperatingSystem.IsWindows() ? new[] { ".exe", "" } : new[] { "" };
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            foreach (var ext in exts)
            {
                var candidate = Path.Combine(dir, exe + ext);
                if (File.Exists(candidate)) return candidate;
            }
        return null;
    }

    internal static ProcessStartInfo StartInfo(string exe) => new(exe)
    {
        UseShellExecute = false,
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        RedirectStandardInput = false,
        CreateNoWindow = true,
    };

    internal static void AddInputGuards(ProcessStartInfo psi)
    {
        foreach (var a in new[] { "-protocol_whitelist", "file", "-format_whitelist", ContainerFormats }) psi.ArgumentList.Add(a);
    }

    /// <summary>An absolute path with an explicit file protocol, so no name can read as an option or another protocol.</summary>
    internal static string FileInput(string file) => "file:" + Path.GetFullPath(file);

    /// <summary>
    /// The local file a player's url names: a path, or a file:// URI; null for any other scheme.
    /// </summary>
    internal static string? LocalFile(string url)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
            return Uri.TryCreate(url, UriKind.Absolute, out var u) && u.IsFile ? u.LocalPath : null;
        int colon = url.IndexOf(':');
        // "C:\..." is a drive, "http://..." is not a file.
        if (colon > 1 && url.IndexOfAny(new[] { '/', '\\' }) is var slash && (slash < 0 || slash > colon)) return null;
        return url;
    }

    internal static void Kill(Process p)
    {
        try { if (!p.HasExited) p.Kill(true); }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
    }
}
