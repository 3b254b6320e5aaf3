using System.Runtime.InteropServices;

namespace Slowfire.Desktop;

/// <summary>
/// The C allocator's settings, for glibc. Left alone it raises the size from which a block gets a mapping of its
/// own each time such a block is freed, so after the first decoded images and font files the next ones come from
/// the heap, and their space stays resident once they are released. A fixed size hands each large block back to
/// the system when it is freed: the graphics driver's and raylib's passing images, font files and atlases.
/// </summary>
internal static partial class NativeHeap
{
    private const int MmapThreshold = -3;
    // glibc's own starting size
    private const int LargeBlock = 128 * 1024;

    /// <summary>Applies the settings; called first thing, before the window and the sound device allocate.</summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = MallOpt(MmapThreshold, LargeBlock); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // another C library
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);
}
