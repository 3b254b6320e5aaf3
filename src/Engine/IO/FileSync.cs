using System.Runtime.InteropServices;

namespace Slowfire.Engine;

/// <summary>Makes a rename durable: a folder's entries reach the disk only when the folder itself is synced.</summary>
internal static partial class FileSync
{
    private const int ReadOnly = 0;

    /// <summary>
    /// Flushes the folder's entries to disk; false when the platform cannot (Windows has no folder handle to sync)
    /// or the folder cannot be opened.
    /// </summary>
    public static bool SyncDirectory(string directory)
    {
        if (OperatingSystem.IsWindows()) return false;
        try
        {
            int fd = Open(directory, ReadOnly);
            if (fd < 0) return false;
            try { return Fsync(fd) == 0; }
            finally { _ = Close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // a C library without these calls: nothing to sync with
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
