using System.Numerics;

namespace Skipvale.Engine;

/// <summary>
/// Runs the interface every frame: sends the pointer's events (enter, exit, down, up, click,
/// drag, scroll) to the graphics it meets, keeps the selected control, moves the selection on
/// navigation input and sends submit and cancel to it. Only <see cref="current"/> does this.
/// </summary>
public sealed class EventSystem : Behaviour
{
    /// <summary>The control selected when the event system starts.</summary>
    public GameObject? firstSelectedGameObject;

    /// <summary>Whether navigation, submit and cancel input reach the selected control.</summary>
    public bool sendNavigationEvents = true;

    /// <summary>Pixels the pointer must travel while down before a drag begins.</summary>
    public int pixelDragThreshold = 10;

    private GameObject? m_selected;
    private bool m_selecting;
    private PointerEventData? m_pointer;
    private AxisEventData? m_axis;
    private BaseEventData? m_base;
    private Vector2 m_lastPointer;
    private bool m_hasLastPointer;
    private MoveDirection m_lastMove = MoveDirection.None;
    private float m_nextMoveTime;
    private int m_consecutiveMoves;

    /// <summary>The live event system that drives the interface (the one enabled last), or null.</summary>
    public static EventSystem? current
    {
        get
        {
            List<EventSystem> list = World.current.ui.eventSystems;
            return list.Count > 0 ? list[^1] : null;
        }
        set
        {
            if (value is null || !value.isActiveAndEnabled) return;
            List<EventSystem> list = World.current.ui.eventSystems;
            list.Remove(value);
            list.Add(value);
        }
    }

    public GameObject? currentSelectedGameObject => m_selected is not null && !m_selected.m_destroyed ? m_selected : null;

    /// <summary>True while a selection change is being delivered.</summary>
    public bool alreadySelecting => m_selecting;

    internal PointerEventData pointer => m_pointer ??= new PointerEventData(this);

    public void SetSelectedGameObject(GameObject? selected) => SetSelectedGameObject(selected, null);

    /// <summary>Makes <paramref name="selected"/> the selected control (null for none): deselects the old one, selects the new one.</summary>
    public void SetSelectedGameObject(GameObject? selected, BaseEventData? eventData)
    {
        if (m_selecting)
        {
            Debug.LogWarning($"EventSystem: cannot select '{selected?.name}' while another selection is being made.");
            return;
        }
        if (selected is not null && selected.m_destroyed) selected = null;
        if (ReferenceEquals(selected, currentSelectedGameObject)) return;
        m_selecting = true;
        try
        {
            BaseEventData data = eventData ?? BaseData();
            ExecuteEvents.Execute(currentSelectedGameObject, data, ExecuteEvents.deselectHandler);
            m_selected = selected;
            ExecuteEvents.Execute(selected, data, ExecuteEvents.selectHandler);
        }
        finally
        {
            m_selecting = false;
        }
    }

    /// <summary>Whether the pointer is over a graphic of the interface that catches it.</summary>
    public bool IsPointerOverGameObject() => m_pointer?.pointerEnter is not null;

    /// <summary>Every graphic under the pointer position of <paramref name="eventData"/>, nearest first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(raycastResults);
        GraphicRaycaster.Raycast(eventData.position, raycastResults);
    }

    protected internal override void OnEnable() => UiRegistry.Add(World.current.ui.eventSystems, this);

    protected internal override void OnDisable()
    {
        World.current.ui.eventSystems.Remove(this);
        if (m_pointer is not null) ReleasePointer(m_pointer, null);
        m_hasLastPointer = false;
    }

    protected internal override void Start()
    {
        if (firstSelectedGameObject is not null && currentSelectedGameObject is null) SetSelectedGameObject(firstSelectedGameObject);
    }

    protected internal override void Update()
    {
        if (!ReferenceEquals(current, this)) return;
        Canvas.ForceUpdateCanvases();
        ProcessPointer();
        if (sendNavigationEvents) ProcessNavigation();
    }

    private BaseEventData BaseData()
    {
        BaseEventData data = m_base ??= new BaseEventData(this);
        data.Reset();
        return data;
    }

    // ---------------------------------------------------------------- pointer

    private void ProcessPointer()
    {
        Mouse mouse = Mouse.current;
        PointerEventData p = pointer;
        // A pointer that has never been anywhere (a run without a window), with no button or wheel in
        // use and over nothing, has nothing to find: the interface is not searched for it every frame.
        if (!mouse.hasPosition && p.pointerEnter is null && p.hovered.Count == 0 && p.pointerPress is null && !mouse.IsDown(MouseButton.Left) &&
            !mouse.WasReleasedThisFrame(MouseButton.Left) && mouse.scroll == Vector2.Zero) return;
        p.Reset();
        Vector2 position = mouse.position;
        p.delta = m_hasLastPointer ? position - m_lastPointer : Vector2.Zero;
        m_lastPointer = position;
        m_hasLastPointer = true;
        p.position = position;
        p.button = PointerEventData.InputButton.Left;
        p.scrollDelta = mouse.scroll;

        RaycastResult hit = GraphicRaycaster.Raycast(position, null);
        p.pointerCurrentRaycast = hit;
        GameObject? over = hit.gameObject;

        if (mouse.WasPressedThisFrame(MouseButton.Left)) Press(p, over, hit);
        if (mouse.WasReleasedThisFrame(MouseButton.Left)) ReleasePointer(p, over);
        else if (mouse.IsDown(MouseButton.Left)) ProcessDrag(p);

        HandleEnterExit(p, over);

        if (p.scrollDelta != Vector2.Zero && over is not null)
            ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.scrollHandler);
    }

    private void Press(PointerEventData p, GameObject? over, RaycastResult hit)
    {
        p.eligibleForClick = true;
        p.delta = Vector2.Zero;
        p.dragging = false;
        p.useDragThreshold = true;
        p.pressPosition = p.position;
        p.pointerPressRaycast = hit;

        // A press on anything that is not the selected control (or on nothing) clears the selection.
        GameObject? selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (!ReferenceEquals(selectHandler, currentSelectedGameObject)) SetSelectedGameObject(null, p);

        HandleEnterExit(p, over);

        GameObject? pressed = ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.pointerDownHandler)
                              ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        float now = Time.unscaledTime;
        if (pressed is not null && ReferenceEquals(pressed, p.pointerPress) && now - p.clickTime < 0.3f) p.clickCount++;
        else p.clickCount = 1;
        p.clickTime = now;
        p.pointerPress = pressed;
        p.rawPointerPress = over;
        p.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
    }

    private void ProcessDrag(PointerEventData p)
    {
        if (p.pointerDrag is null || p.pointerDrag.m_destroyed) return;
        bool moving = p.delta != Vector2.Zero;
        if (!p.dragging && moving)
        {
            float threshold = pixelDragThreshold;
            if (!p.useDragThreshold || (p.position - p.pressPosition).LengthSquared() >= threshold * threshold)
            {
                ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.beginDragHandler);
                p.dragging = true;
            }
        }
        if (!p.dragging || !moving) return;
        // A drag taken by another object (a scroll view behind a button) cancels the press.
        if (p.pointerPress is not null && !ReferenceEquals(p.pointerPress, p.pointerDrag))
        {
            ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);
            p.eligibleForClick = false;
            p.pointerPress = null;
            p.rawPointerPress = null;
        }
        ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.dragHandler);
    }

    private static void ReleasePointer(PointerEventData p, GameObject? over)
    {
        // Cleared before anything is told, so a handler that switches the interface off cannot release twice.
        GameObject? pressed = p.pointerPress;
        GameObject? dragged = p.dragging ? p.pointerDrag : null;
        bool eligible = p.eligibleForClick;
        p.eligibleForClick = false;
        p.pointerPress = null;
        p.rawPointerPress = null;
        p.pointerDrag = null;
        p.dragging = false;
        ExecuteEvents.Execute(pressed, p, ExecuteEvents.pointerUpHandler);
        GameObject? clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (eligible && pressed is not null && ReferenceEquals(pressed, clickHandler))
            ExecuteEvents.Execute(pressed, p, ExecuteEvents.pointerClickHandler);
        if (dragged is not null) ExecuteEvents.Execute(dragged, p, ExecuteEvents.endDragHandler);
    }

    private static void HandleEnterExit(PointerEventData p, GameObject? enter)
    {
        GameObject? old = p.pointerEnter;
        if (old is not null && old.m_destroyed) old = null;
        if (ReferenceEquals(old, enter) && (enter is not null || p.hovered.Count == 0)) return;
        if (enter is null || old is null)
        {
            for (int i = p.hovered.Count - 1; i >= 0; i--) ExecuteEvents.Execute(p.hovered[i], p, ExecuteEvents.pointerExitHandler);
            p.hovered.Clear();
            p.pointerEnter = null;
            if (enter is null) return;
            old = null;
        }
        Transform? common = old is null ? null : CommonRoot(old.transform, enter.transform);
        if (old is not null)
        {
            for (Transform? t = old.transform; t is not null && !ReferenceEquals(t, common); t = t.parent)
            {
                ExecuteEvents.Execute(t.gameObject, p, ExecuteEvents.pointerExitHandler);
                p.hovered.Remove(t.gameObject);
            }
        }
        p.pointerEnter = enter;
        for (Transform? t = enter.transform; t is not null && !ReferenceEquals(t, common); t = t.parent)
        {
            ExecuteEvents.Execute(t.gameObject, p, ExecuteEvents.pointerEnterHandler);
            p.hovered.Add(t.gameObject);
        }
    }

    private static Transform? CommonRoot(Transform a, Transform b)
    {
        for (Transform? x = a; x is not null; x = x.parent)
            for (Transform? y = b; y is not null; y = y.parent)
                if (ReferenceEquals(x, y)) return x;
        return null;
    }

    // ---------------------------------------------------------------- navigation

    private void ProcessNavigation()
    {
        InputSystemUIInputModule? module = GetComponent<InputSystemUIInputModule>();
        float delay = module?.moveRepeatDelay ?? 0.5f;
        float rate = module?.moveRepeatRate ?? 0.1f;
        float deadzone = module?.moveDeadzone ?? 0.5f;

        Vector2 move = InputSystemUIInputModule.ReadMove();
        MoveDirection dir = DirectionOf(move, deadzone);
        float now = Time.unscaledTime;
        if (dir == MoveDirection.None)
        {
            m_lastMove = MoveDirection.None;
            m_consecutiveMoves = 0;
        }
        else if (dir != m_lastMove || now >= m_nextMoveTime)
        {
            m_consecutiveMoves = dir == m_lastMove ? m_consecutiveMoves + 1 : 0;
            m_nextMoveTime = now + (m_consecutiveMoves == 0 ? delay : rate);
            m_lastMove = dir;
            AxisEventData axis = m_axis ??= new AxisEventData(this);
            axis.Reset();
            axis.moveVector = move;
            axis.moveDir = dir;
            ExecuteEvents.Execute(currentSelectedGameObject, axis, ExecuteEvents.moveHandler);
        }

        if (InputSystemUIInputModule.SubmitPressed())
            ExecuteEvents.Execute(currentSelectedGameObject, BaseData(), ExecuteEvents.submitHandler);
        // Cancel reaches the selected control or the nearest of its parents that takes it: a menu going back.
        if (InputSystemUIInputModule.CancelPressed())
            ExecuteEvents.ExecuteHierarchy(currentSelectedGameObject, BaseData(), ExecuteEvents.cancelHandler);
    }

    private static MoveDirection DirectionOf(Vector2 move, float deadzone)
    {
        if (move.LengthSquared() < deadzone * deadzone) return MoveDirection.None;
        if (MathF.Abs(move.X) > MathF.Abs(move.Y)) return move.X > 0f ? MoveDirection.Right : MoveDirection.Left;
        return move.Y > 0f ? MoveDirection.Up : MoveDirection.Down;
    }
}
