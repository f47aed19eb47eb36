using System.Numerics;

namespace Skipvale.Engine;

/// <summary>
/// A control for a number between <see cref="minValue"/> and <see cref="maxValue"/>, laid out left
/// to right: the pointer sets the value where it presses and drags across the slider's rectangle;
/// left and right navigation steps it by <see cref="stepSize"/> (up and down move the selection as
/// usual). The fill stretches from the left edge to the value and the handle sits on it.
/// </summary>
public class Slider : Selectable, IDragHandler
{
    /// <summary>Stretched from the left of its parent to the value (its right anchor follows the value).</summary>
    public RectTransform? fillRect;

    /// <summary>Anchored at the value along its parent's width.</summary>
    public RectTransform? handleRect;

    public float minValue;
    public float maxValue = 1f;

    /// <summary>Only whole numbers: the value is rounded.</summary>
    public bool wholeNumbers;

    /// <summary>How far one left or right step moves the value; 0 for a tenth of the range (1 with whole numbers).</summary>
    public float stepSize;

    public GameEvent<float> onValueChanged = new();

    private float m_value;

    public float value
    {
        get => Clean(m_value);
        set => Set(value, true);
    }

    /// <summary>The value as a share of the range, 0 at <see cref="minValue"/> to 1 at <see cref="maxValue"/>.</summary>
    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : Mathf.Clamp01((value - minValue) / (maxValue - minValue));
        set => this.value = minValue + (maxValue - minValue) * Mathf.Clamp01(value);
    }

    /// <summary>The step of one left or right navigation.</summary>
    public float step => stepSize > 0f ? stepSize : wholeNumbers ? 1f : (maxValue - minValue) * 0.1f;

    public void SetValueWithoutNotify(float input) => Set(input, false);

    protected internal override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    // Parts assigned after the control was created (in code) show the value from the first frame.
    protected internal override void Start() => UpdateVisuals();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        // Every pixel moves the value: no drag threshold.
        eventData.useDragThreshold = false;
        SetFromPointer(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        SetFromPointer(eventData.position);
    }

    public override void OnMove(AxisEventData eventData)
    {
        if (IsInteractable() && eventData.moveDir is MoveDirection.Left or MoveDirection.Right)
        {
            Set(value + (eventData.moveDir == MoveDirection.Right ? step : -step), true);
            eventData.Use();
            return;
        }
        base.OnMove(eventData);
    }

    private void SetFromPointer(Vector2 screen)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screen, out Vector2 local)) return;
        Rect r = rectTransform.rect;
        if (r.width <= 0f) return;
        normalizedValue = (local.X - r.xMin) / r.width;
    }

    private void Set(float input, bool notify)
    {
        float clean = Clean(input);
        if (clean == Clean(m_value))
        {
            m_value = clean;
            return;
        }
        m_value = clean;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(clean);
    }

    private float Clean(float v)
    {
        float lo = MathF.Min(minValue, maxValue);
        float hi = MathF.Max(minValue, maxValue);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        // Steps of a fraction add up to values a hair off the grid (0.1 + 0.2); keep them on it.
        return wholeNumbers ? MathF.Round(v) : MathF.Round(v * 1e5f) / 1e5f;
    }

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        if (fillRect is not null)
        {
            fillRect.anchorMin = new Vector2(0f, fillRect.anchorMin.Y);
            fillRect.anchorMax = new Vector2(n, fillRect.anchorMax.Y);
        }
        if (handleRect is not null)
        {
            handleRect.anchorMin = new Vector2(n, handleRect.anchorMin.Y);
            handleRect.anchorMax = new Vector2(n, handleRect.anchorMax.Y);
        }
    }
}
