namespace Slowfire.Engine;

/// <summary>
/// Finds the repository's assets folder: <c>SLOWFIRE_ASSETS</c> if set, else an <c>assets</c> folder next to the
/// executable, else the first <c>assets</c> folder found walking up from the executable (tests run from bin folders).
/// </summary>
internal static class AssetPaths
{
    public const string EnvironmentVariable = "SLOWFIRE_ASSETS";

    private static string? sRoot;

    /// <summary>The assets folder (absolute); may not exist on disk.</summary>
    public static string Root => sRoot ??= Locate();

    public static string ResourcesRoot => Path.Combine(Root, "Resources");

    public static string ScenesRoot => Path.Combine(Root, "Scenes");

    /// <summary>Points the engine at another assets folder (tests); null goes back to discovery.</summary>
    public static void SetRoot(string? root) => sRoot = root is null ? null : Path.GetFullPath(root);

    private static string Locate()
    {
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        var baseDir = AppContext.BaseDirectory;
        var beside = Path.Combine(baseDir, "assets");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(baseDir).Parent; dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(candidate)) return candidate;
        }
        return beside;
    }

    /// <summary>
    /// Maps a "/"-separated relative path without extension to an absolute path below <paramref name="root"/>,
    /// or null when it is empty, absolute or would leave the root.
    /// </summary>
    public static string? Resolve(string root, string relative)
    {
        if (string.IsNullOrWhiteSpace(relative) || relative.Contains('\\') || relative.Contains('\0')) return null;
        if (relative.StartsWith('/') || Path.IsPathRooted(relative)) return null;
        foreach (var part in relative.Split('/'))
            if (part is "" or "." or "..") return null;
        var fullRoot = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine(fullRoot, relative));
        var prefix = fullRoot.EndsWith(Path.DirectorySeparatorChar) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}
