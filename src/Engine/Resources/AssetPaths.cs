namespace Slowfire.Engine;

/// <summary>The Resources and Scenes folders below <see cref="Application.dataPath"/>, and safe paths into them.</summary>
internal static class AssetPaths
{
    public static string? ResourcesRoot => Below("Resources");

    public static string? ScenesRoot => Below("Scenes");

    private static string? Below(string folder)
    {
        try { return Path.Combine(Application.dataPath, folder); }
        catch (DirectoryNotFoundException) { return null; }
    }

    /// <summary>
    /// Maps a "/"-separated relative path without extension to an absolute path below <paramref name="root"/>,
    /// or null when it is empty, absolute, has "." or ".." parts, or would leave the root.
    /// </summary>
    public static string? Resolve(string? root, string? relative)
    {
        if (root is null || string.IsNullOrWhiteSpace(relative) || relative.Contains('\\') || relative.Contains('\0')) return null;
        if (relative.StartsWith('/') || Path.IsPathRooted(relative)) return null;
        foreach (var part in relative.Split('/'))
            if (part is "" or "." or "..") return null;
        var fullRoot = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine(fullRoot, relative));
        var prefix = fullRoot.EndsWith(Path.DirectorySeparatorChar) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}
