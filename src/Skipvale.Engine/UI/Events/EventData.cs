using System.Numerics;

namespace Skipvale.Engine;

/// <summary>What an interface event carries; a handler may mark it used.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem)
    {
        currentEventSystem = eventSystem;
    }

    public EventSystem? currentEventSystem { get; }

    public bool used { get; private set; }

    public GameObject? selectedObject
    {
        get => currentEventSystem?.currentSelectedGameObject;
        set => currentEventSystem?.SetSelectedGameObject(value);
    }

    public void Use() => used = true;

    public void Reset() => used = false;
}

public enum MoveDirection
{
    Left,
    Up,
    Right,
    Down,
    None,
}

/// <summary>A navigation step.</summary>
public sealed class AxisEventData(EventSystem? eventSystem) : BaseEventData(eventSystem)
{
    public Vector2 moveVector { get; set; }

    public MoveDirection moveDir { get; set; } = MoveDirection.None;
}

/// <summary>The hit of the pointer on a graphic.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Graphic? graphic;

    /// <summary>Screen pixels, top-left origin.</summary>
    public Vector2 screenPosition;
    public int sortingOrder;

    /// <summary>Higher is nearer the viewer within one canvas (later in drawing order).</summary>
    public int depth;

    public readonly bool isValid => gameObject is not null;

    public void Clear() => this = default;
}

/// <summary>
/// The pointer (the mouse, or the one finger it stands in for). Positions are in screen pixels
/// with the origin at the top-left, y down, as <see cref="Mouse.position"/>.
/// </summary>
public sealed class PointerEventData(EventSystem? eventSystem) : BaseEventData(eventSystem)
{
    public enum InputButton
    {
        Left,
        Right,
        Middle,
    }

    public InputButton button { get; set; }
    public Vector2 position { get; set; }
    public Vector2 delta { get; set; }
    public Vector2 pressPosition { get; set; }
    public Vector2 scrollDelta { get; set; }

    public GameObject? pointerEnter { get; set; }

    /// <summary>The object that took the press (a down or click handler), or null.</summary>
    public GameObject? pointerPress { get; set; }

    /// <summary>The object first hit when the pointer went down.</summary>
    public GameObject? rawPointerPress { get; set; }

    public GameObject? pointerDrag { get; set; }

    public RaycastResult pointerCurrentRaycast { get; set; }
    public RaycastResult pointerPressRaycast { get; set; }

    /// <summary>The objects the pointer is over, from the hit object up its parents.</summary>
    public List<GameObject> hovered { get; } = new(8);

    public bool eligibleForClick { get; set; }
    public bool dragging { get; set; }
    public bool useDragThreshold { get; set; } = true;
    public int clickCount { get; set; }
    public float clickTime { get; set; }

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;
}
