using System.Numerics;

namespace Skipvale.Engine;

/// <summary>
/// A scroll view: moves <see cref="content"/> inside <see cref="viewport"/> (its own rectangle when
/// not set) by dragging and by the mouse wheel, and clips the content to the viewport. Normalised
/// positions run from 0 at the left or bottom end to 1 at the right or top end.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType
    {
        /// <summary>The content can be moved anywhere.</summary>
        Unrestricted,

        /// <summary>The content may be pulled past its ends and springs back when let go.</summary>
        Elastic,

        /// <summary>The content stays within its ends.</summary>
        Clamped,
    }

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;

    /// <summary>Seconds the content takes to spring back after being pulled past an end.</summary>
    public float elasticity = 0.1f;

    /// <summary>Whether the content keeps moving after a drag, slowing down.</summary>
    public bool inertia = true;

    /// <summary>Share of the speed kept after one second of gliding.</summary>
    public float decelerationRate = 0.135f;

    /// <summary>Canvas units moved per notch of the mouse wheel.</summary>
    public float scrollSensitivity = 30f;

    public GameEvent<Vector2> onValueChanged = new();

    private Vector2 m_velocity;
    private bool m_dragging;
    private Vector2 m_dragStartCanvas;
    private Vector2 m_contentStart;
    private Vector2 m_lastNormalized = new(float.NaN, float.NaN);

    public Vector2 velocity
    {
        get => m_velocity;
        set => m_velocity = value;
    }

    public RectTransform rectTransform => UiElement.RectOf(gameObject);

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public void StopMovement() => m_velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || content is null) return;
        m_dragging = true;
        m_velocity = Vector2.Zero;
        // From where the finger went down, so the content stays under it through the drag threshold.
        m_dragStartCanvas = PointerInViewParent(eventData.pressPosition);
        m_contentStart = content.anchoredPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!m_dragging || content is null) return;
        Vector2 offset = PointerInViewParent(eventData.position) - m_dragStartCanvas;
        Vector2 target = m_contentStart + offset;
        Vector2 before = content.anchoredPosition;
        Vector2 moved = Restrict(target, movementType == MovementType.Clamped);
        SetContent(moved);
        float dt = Time.unscaledDeltaTime;
        if (dt > 0f) m_velocity = Vector2.Lerp(m_velocity, (moved - before) / dt, MathF.Min(1f, dt * 10f));
    }

    public void OnEndDrag(PointerEventData eventData) => m_dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (content is null) return;
        Vector2 delta = eventData.scrollDelta;
        // Wheel up (y > 0) moves the content down to show what is above; sideways motion to the right moves it left.
        var step = new Vector2(-delta.X * scrollSensitivity, -delta.Y * scrollSensitivity);
        // In a view that only scrolls sideways the wheel scrolls sideways: down shows what is to the right.
        if (!vertical && horizontal && MathF.Abs(delta.Y) > MathF.Abs(delta.X)) step = new Vector2(delta.Y * scrollSensitivity, 0f);
        SetContent(Restrict(content.anchoredPosition + step, true));
    }

    protected internal override void LateUpdate()
    {
        if (content is null) return;
        float dt = Time.unscaledDeltaTime;
        if (!m_dragging && dt > 0f)
        {
            Vector2 position = content.anchoredPosition;
            Vector2 overshoot = Overshoot(position);
            Vector2 next = position;
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? overshoot.X : overshoot.Y;
                float v = axis == 0 ? m_velocity.X : m_velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (movementType == MovementType.Elastic && o != 0f)
                {
                    // Spring back towards the end, covering the overshoot in about `elasticity` seconds.
                    float k = MathF.Min(1f, dt / MathF.Max(0.0001f, elasticity) * 3f);
                    p -= o * k;
                    v = 0f;
                }
                else if (inertia)
                {
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else v = 0f;
                if (axis == 0)
                {
                    next.X = p;
                    m_velocity.X = v;
                }
                else
                {
                    next.Y = p;
                    m_velocity.Y = v;
                }
            }
            if (movementType == MovementType.Clamped) next = Restrict(next, true);
            if (next != position) SetContent(next);
        }
        Vector2 normalized = normalizedPosition;
        if (normalized != m_lastNormalized)
        {
            m_lastNormalized = normalized;
            onValueChanged.Invoke(normalized);
        }
    }

    private RectTransform view => viewport ?? rectTransform;

    private void SetContent(Vector2 anchored)
    {
        if (content is null) return;
        if (!horizontal) anchored.X = content.anchoredPosition.X;
        if (!vertical) anchored.Y = content.anchoredPosition.Y;
        content.anchoredPosition = anchored;
    }

    /// <summary>The content's and the view's extents along an axis, in the view's units.</summary>
    private bool Extents(int axis, out float contentMin, out float contentSize, out float viewMin, out float viewSize)
    {
        contentMin = contentSize = viewMin = viewSize = 0f;
        if (content is null) return false;
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        UiBox viewBox = UiLayout.Compute(view, out _);
        UiBox contentBox = UiLayout.Compute(content, out _);
        Rect v = viewBox.CanvasRect();
        Rect c = contentBox.CanvasRect();
        float scale = axis == 0 ? viewBox.scale.X : viewBox.scale.Y;
        if (scale == 0f) return false;
        contentMin = (axis == 0 ? c.xMin : c.yMin) / scale;
        contentSize = (axis == 0 ? c.width : c.height) / scale;
        viewMin = (axis == 0 ? v.xMin : v.yMin) / scale;
        viewSize = (axis == 0 ? v.width : v.height) / scale;
        return true;
    }

    private float GetNormalized(int axis)
    {
        if (!Extents(axis, out float cMin, out float cSize, out float vMin, out float vSize)) return 0f;
        float hidden = cSize - vSize;
        if (MathF.Abs(hidden) < 1e-4f) return vMin > cMin ? 1f : 0f;
        return (vMin - cMin) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (content is null || !Extents(axis, out float cMin, out float cSize, out float vMin, out float vSize)) return;
        float hidden = cSize - vSize;
        float wantedMin = vMin - value * hidden;
        float shift = wantedMin - cMin;
        if (MathF.Abs(shift) < 1e-5f) return;
        Vector2 p = content.anchoredPosition;
        // The content's anchored position is in its parent's units, which are the view's when the view is its parent.
        float parentScale = ParentToViewScale(axis);
        if (axis == 0) p.X += shift * parentScale;
        else p.Y += shift * parentScale;
        content.anchoredPosition = p;
        m_velocity = Vector2.Zero;
    }

    private float ParentToViewScale(int axis)
    {
        if (content?.parentRect is not { } parent) return 1f;
        UiBox parentBox = UiLayout.Compute(parent, out _);
        UiBox viewBox = UiLayout.Compute(view, out _);
        float ps = axis == 0 ? parentBox.scale.X : parentBox.scale.Y;
        float vs = axis == 0 ? viewBox.scale.X : viewBox.scale.Y;
        return ps == 0f ? 1f : vs / ps;
    }

    /// <summary>How far the content at <paramref name="anchored"/> lies past its ends, per axis (0 inside).</summary>
    private Vector2 Overshoot(Vector2 anchored)
    {
        if (content is null || movementType == MovementType.Unrestricted) return Vector2.Zero;
        Vector2 saved = content.anchoredPosition;
        content.anchoredPosition = anchored;
        var result = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            if (!Extents(axis, out float cMin, out float cSize, out float vMin, out float vSize)) continue;
            float cMax = cMin + cSize;
            float vMax = vMin + vSize;
            float o = 0f;
            if (cSize <= vSize)
            {
                // Short content rests at the start (left, or top).
                o = axis == 0 ? cMin - vMin : cMax - vMax;
            }
            else if (cMin > vMin) o = cMin - vMin;
            else if (cMax < vMax) o = cMax - vMax;
            if (axis == 0) result.X = o * ParentToViewScale(0);
            else result.Y = o * ParentToViewScale(1);
        }
        content.anchoredPosition = saved;
        return result;
    }

    private Vector2 Restrict(Vector2 anchored, bool clamp)
    {
        if (!clamp || movementType == MovementType.Unrestricted) return anchored;
        return anchored - Overshoot(anchored);
    }

    private Vector2 PointerInViewParent(Vector2 screen)
    {
        RectTransform parent = content?.parentRect ?? view;
        UiBox box = UiLayout.Compute(parent, out Canvas? canvas);
        return box.FromCanvas(UiLayout.ScreenToCanvas(canvas, screen));
    }
}
