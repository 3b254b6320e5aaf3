using System.Numerics;

namespace Slowfire.Engine;

/// <summary>The raw input state at one moment: what the host (or a test) reports once per frame.</summary>
public readonly record struct InputSnapshot(Vector2 MousePosition, int MouseButtons, IReadOnlySet<KeyCode> KeysDown, Vector2 Scroll)
{
    public bool IsButtonDown(int button) => (MouseButtons & (1 << button)) != 0;
}

/// <summary>Where <see cref="Input"/> reads the state of each frame from: the window, or an <see cref="InputSimulator"/> in tests.</summary>
public interface IInputSource
{
    InputSnapshot Read();
}
