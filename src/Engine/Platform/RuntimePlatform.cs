/*
 * Names the host system; Application.platform falls back to LinuxPlayer when no other check
 * matches.
 */
namespace Slowfire.Engine;

public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Android,
    IPhonePlayer,
    WebGLPlayer,
}
