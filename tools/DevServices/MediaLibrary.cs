using System.Security.Cryptography;

namespace Slowfire.DevServices;

/// <summary>The video files served under "/media/", read once, each with its MD5 digest as hex.</summary>
public sealed class MediaLibrary
{
    private readonly Dictionary<string, (byte[] bytes, string hash)> mFiles = new(StringComparer.Ordinal);

    public MediaLibrary(string folder)
    {
        if (!Directory.Exists(folder)) return;
        foreach (var path in Directory.EnumerateFiles(folder, "*.mp4"))
        {
            var bytes = File.ReadAllBytes(path);
            mFiles[Path.GetFileName(path)] = (bytes, Convert.ToHexStringLower(MD5.HashData(bytes)));
        }
    }

    public IEnumerable<string> Names => mFiles.Keys;

    /// <summary>The file's bytes; only names read at start-up are known, so no request reaches other files.</summary>
    public byte[]? Get(string name) => mFiles.TryGetValue(name, out var f) ? f.bytes : null;

    public string? Hash(string name) => mFiles.TryGetValue(name, out var f) ? f.hash : null;
}
