using System.Runtime.InteropServices;

namespace Slowfire.Desktop.Rendering;

/// <summary>
/// Drains the GL queue between render targets, on a software renderer only. Mesa's software renderer runs each
/// target's drawing as one scene on all its worker threads, which meet at barriers as a scene starts and ends.
/// When a draw samples a texture that a queued scene is still drawing (the shadow map, the game view), it first
/// puts what the current target holds so far, only its clear, into a scene of its own. Waiting before the next
/// target begins keeps every target one scene: a frame is three scenes instead of five, and on a busy machine
/// each barrier is a place where one descheduled worker holds up the frame. On a GPU nothing is waited for.
/// </summary>
internal sealed unsafe class SoftwareQueue
{
    private const uint GlRenderer = 0x1F01;
    private static readonly string[] GlLibraries = ["libGL.so.1", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"];

    private readonly delegate* unmanaged<void> mFinish;

    /// <summary>Looks at the current GL context (made by the window) to see whether it renders in software.</summary>
    public SoftwareQueue()
    {
        foreach (var name in GlLibraries)
        {
            if (!NativeLibrary.TryLoad(name, out var gl)) continue;
            if (!NativeLibrary.TryGetExport(gl, "glGetString", out var getString) || !NativeLibrary.TryGetExport(gl, "glFinish", out var finish)) return;
            var renderer = Marshal.PtrToStringUTF8((nint)((delegate* unmanaged<uint, byte*>)getString)(GlRenderer)) ?? "";
            if (IsSoftware(renderer)) mFinish = (delegate* unmanaged<void>)finish;
            return;
        }
    }

    /// <summary>Whether <paramref name="renderer"/> (the GL renderer string) names a software rasteriser.</summary>
    internal static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);

    /// <summary>Waits until everything queued so far is drawn; call it when a target is done, before the next one starts.</summary>
    public void Drain()
    {
        if (mFinish != null) mFinish();
    }
}
