/*
 * Routes each named read either to the engine's Input or to two dictionaries of simulated
 * controls, chosen afresh on every call. The Set methods write only to the dictionaries, on every
 * platform, so on desktop their values go unread until useMobileInputOnNonMobile is set. Entries
 * are created by the first write; a read of an unknown name gives false or 0 and adds nothing.
 */
using System.Numerics;
using Slowfire.App;
using Slowfire.Engine;

namespace Slowfire.Addons;

/// <summary>
/// Named buttons and axes. On desktop platforms they are the engine's own input; on phones (or everywhere when
/// <see cref="useMobileInputOnNonMobile"/> is set) they are the simulated values that on-screen controls write.
/// </summary>
public static partial class InputManager
{
    private sealed class Statics
    {
        public Dictionary<string, SimulateButton> simulateInputs = new();
        public Dictionary<string, SimulateAxis> simulateAxis = new();
        public bool useMobileInputOnNonMobile;
    }

    private static Statics S => GameRuntime.Slot<Statics>();

    public static Dictionary<string, SimulateButton> simulateInputs { get => S.simulateInputs; set => S.simulateInputs = value; }
    public static Dictionary<string, SimulateAxis> simulateAxis { get => S.simulateAxis; set => S.simulateAxis = value; }
    public static bool useMobileInputOnNonMobile { get => S.useMobileInputOnNonMobile; set => S.useMobileInputOnNonMobile = value; }

    private static bool ReadsEngineInput => IsDesktopPlatform && !useMobileInputOnNonMobile;

    /// <summary>
    /// Ignores useMobileInputOnNonMobile: MobileMovementJoystick asks this directly to choose mouse
    /// or touch, so the override must not change it.
    /// </summary>
    internal static bool IsDesktopPlatform =>
        Application.platform is RuntimePlatform.LinuxPlayer or RuntimePlatform.WindowsPlayer or RuntimePlatform.OSXPlayer;

    /// <summary>
    /// For simulated axes raw makes no difference, as the last written value comes back unsmoothed.
    /// </summary>
    public static float GetAxis(string name, bool raw)
    {
        if (ReadsEngineInput) return raw ? Input.GetAxisRaw(name) : Input.GetAxis(name);
        return simulateAxis.TryGetValue(name, out var axis) ? axis.GetValue : 0f;
    }

    public static bool GetButton(string name)
    {
        if (ReadsEngineInput) return Input.GetButton(name);
        return simulateInputs.TryGetValue(name, out var b) && b.GetButton;
    }

    /// <summary>
    /// A simulated press in frame 10 reads true only during frame 11. If it is also released in
    /// frame 10, GetButtonUp is true in frame 11 too, while GetButton is already false.
    /// </summary>
    public static bool GetButtonDown(string name)
    {
        if (ReadsEngineInput) return Input.GetButtonDown(name);
        return simulateInputs.TryGetValue(name, out var b) && b.GetButtonDown;
    }

    public static bool GetButtonUp(string name)
    {
        if (ReadsEngineInput) return Input.GetButtonUp(name);
        return simulateInputs.TryGetValue(name, out var b) && b.GetButtonUp;
    }

    public static void SetButtonDown(string name) => Button(name).Press();

    public static void SetButtonUp(string name) => Button(name).Release();

    public static void SetAxisPositive(string name) => SetAxis(name, 1f);

    public static void SetAxisNegative(string name) => SetAxis(name, -1f);

    public static void SetAxisZero(string name) => SetAxis(name, 0f);

    /// <summary>
    /// The value is stored unclamped and holds until the next write, so whoever moves an axis must
    /// also zero it.
    /// </summary>
    public static void SetAxis(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!simulateAxis.TryGetValue(name, out var axis)) simulateAxis[name] = axis = new SimulateAxis();
        axis.Update(value);
    }

    public static Vector3 MousePosition() => Input.mousePosition;

    private static SimulateButton Button(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!simulateInputs.TryGetValue(name, out var b)) simulateInputs[name] = b = new SimulateButton();
        return b;
    }
}
