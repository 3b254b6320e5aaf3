using Slowfire.Engine;

namespace Slowfire.Addons;

public static partial class InputManager
{
    /// <summary>A simulated button. A press reads as "down" in the frame after it happened, and as held until released.</summary>
    public sealed class SimulateButton
    {
        public int lastPressedFrame = -5;
        public int releasedFrame = -5;
        public bool pressed;

        /// <summary>Presses the button unless it is held already (a second press changes nothing).</summary>
        public void Press()
        {
            if (pressed) return;
            pressed = true;
            lastPressedFrame = Time.frameCount;
        }

        public void Release()
        {
            pressed = false;
            releasedFrame = Time.frameCount;
        }

        public bool GetButton => pressed;

        public bool GetButtonDown => lastPressedFrame == Time.frameCount - 1;

        public bool GetButtonUp => releasedFrame == Time.frameCount - 1;
    }

    /// <summary>A simulated axis value, usually in −1..1.</summary>
    public sealed class SimulateAxis
    {
        public float value;

        public void Update(float newValue) => value = newValue;

        public float GetValue => value;
    }
}
