namespace Skipvale.Engine;

/// <summary>
/// A control that shows one of <see cref="options"/> and steps through them: left and right
/// navigation, or a click on its left or right half, go to the previous or next choice (stopping at
/// the ends unless <see cref="wrap"/>); submit goes to the next, round to the first after the last.
/// Up and down move the selection as usual. <see cref="label"/> shows the choice.
/// </summary>
public class Stepper : Selectable, IPointerClickHandler, ISubmitHandler
{
    public List<string> options = new();

    /// <summary>The text that shows the current choice.</summary>
    public Text? label;

    /// <summary>Left from the first goes to the last, right from the last to the first.</summary>
    public bool wrap;

    public GameEvent<int> onValueChanged = new();

    private int m_value;

    /// <summary>The index of the current choice in <see cref="options"/>, kept within it.</summary>
    public int value
    {
        get => m_value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int input) => Set(input, false);

    /// <summary>Shows the current choice again (after <see cref="options"/> changed).</summary>
    public void RefreshShownValue()
    {
        m_value = Math.Clamp(m_value, 0, Math.Max(0, options.Count - 1));
        if (label is not null) label.text = options.Count > 0 ? options[m_value] : "";
    }

    protected internal override void Awake()
    {
        base.Awake();
        RefreshShownValue();
    }

    // Parts assigned after the control was created (in code) show the value from the first frame.
    protected internal override void Start() => RefreshShownValue();

    public override void OnMove(AxisEventData eventData)
    {
        if (IsInteractable() && eventData.moveDir is MoveDirection.Left or MoveDirection.Right)
        {
            Step(eventData.moveDir == MoveDirection.Right ? 1 : -1, wrap);
            eventData.Use();
            return;
        }
        base.OnMove(eventData);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        bool right = !RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, eventData.position, out System.Numerics.Vector2 local)
                     || local.X >= rectTransform.rect.center.X;
        Step(right ? 1 : -1, wrap);
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        if (IsActive() && IsInteractable()) Step(1, true);
    }

    private void Step(int direction, bool wrapAround)
    {
        int count = options.Count;
        if (count == 0) return;
        int next = m_value + direction;
        if (wrapAround) next = ((next % count) + count) % count;
        Set(next, true);
    }

    private void Set(int input, bool notify)
    {
        int clean = Math.Clamp(input, 0, Math.Max(0, options.Count - 1));
        if (clean == m_value)
        {
            RefreshShownValue();
            return;
        }
        m_value = clean;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(clean);
    }
}
