using System.Numerics;

namespace Slowfire.Engine;

/// <summary>What a pointer hit: the object, its graphic and where, in screen pixels.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Graphic? graphic;
    public Vector2 screenPosition;
    /// <summary>Position in the drawing order; higher is on top.</summary>
    public int depth;

    public readonly bool isValid => gameObject is not null;
}

/// <summary>
/// One pointer (a mouse button) and its current press/drag. Positions are screen pixels, origin bottom-left.
/// The mouse's left, right and middle buttons have pointer ids −1, −2, −3.
/// </summary>
public sealed class PointerEventData
{
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    public PointerEventData(EventSystem eventSystem) => this.eventSystem = eventSystem;

    public EventSystem eventSystem { get; }
    public int pointerId { get; set; } = -1;
    public InputButton button { get; set; }
    public Vector2 position { get; set; }
    public Vector2 delta { get; set; }
    public Vector2 pressPosition { get; set; }
    public Vector2 scrollDelta { get; set; }
    public float clickTime { get; set; }
    public int clickCount { get; set; }
    public bool dragging { get; set; }
    public bool useDragThreshold { get; set; } = true;
    public bool eligibleForClick { get; set; }
    /// <summary>The object under the pointer that gets enter/exit events.</summary>
    public GameObject? pointerEnter { get; set; }
    /// <summary>The object that took the press (the handler of pointer-down, or of click when nothing handles down).</summary>
    public GameObject? pointerPress { get; set; }
    public GameObject? lastPress { get; set; }
    /// <summary>The object actually hit by the press, whether or not it handles it.</summary>
    public GameObject? rawPointerPress { get; set; }
    /// <summary>The object that receives drag events for this press.</summary>
    public GameObject? pointerDrag { get; set; }
    public RaycastResult pointerCurrentRaycast { get; set; }
    public RaycastResult pointerPressRaycast { get; set; }
    public List<GameObject> hovered { get; } = new();
    public bool used { get; private set; }

    public void Use() => used = true;

    internal void Reset() => used = false;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public override string ToString() => $"pointer {pointerId} {button} at {position}, press {pointerPress?.name ?? "-"}, drag {pointerDrag?.name ?? "-"}";
}
