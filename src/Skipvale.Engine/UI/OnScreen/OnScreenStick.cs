using System.Numerics;

namespace Skipvale.Engine;

/// <summary>
/// A virtual stick: pressing and dragging the knob (this element) moves it up to
/// <see cref="movementRange"/> canvas units from where it rests, and writes the offset divided by
/// the range (each axis -1 to 1, y up) to its on-screen control; letting go recentres it.
/// </summary>
public sealed class OnScreenStick : OnScreenControl, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public float movementRange = 50f;

    private Vector2 m_startPosition;
    private Vector2 m_pointerDownPosition;
    private bool m_held;

    public OnScreenStick()
    {
        controlPath = "stick";
    }

    /// <summary>The value written last.</summary>
    public Vector2 value { get; private set; }

    protected internal override void Start() => m_startPosition = rectTransform.anchoredPosition;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!TryParentPoint(eventData.position, out m_pointerDownPosition)) return;
        m_held = true;
        // Every pixel of a small stick counts; no drag threshold.
        eventData.useDragThreshold = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!m_held || !TryParentPoint(eventData.position, out Vector2 point)) return;
        Vector2 delta = Vector2.ClampMagnitude(point - m_pointerDownPosition, movementRange);
        rectTransform.anchoredPosition = m_startPosition + delta;
        Write(movementRange > 0f ? delta / movementRange : Vector2.Zero);
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    protected internal override void OnDisable()
    {
        if (m_held || value != Vector2.Zero) Release();
    }

    private void Release()
    {
        m_held = false;
        rectTransform.anchoredPosition = m_startPosition;
        Write(Vector2.Zero);
    }

    private void Write(Vector2 v)
    {
        value = v;
        string name = controlName;
        if (name.Length > 0) OnScreenControls.current.SetStick(name, v);
    }

    private bool TryParentPoint(Vector2 screen, out Vector2 point)
    {
        point = Vector2.Zero;
        RectTransform? parent = rectTransform.parentRect;
        if (parent is null) return false;
        return RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, screen, out point);
    }
}
