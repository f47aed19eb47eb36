namespace Skipvale.Engine;

/// <summary>An on/off control (a toggle; named apart from the game's level toggles): a click or submit flips <see cref="isOn"/>; <see cref="graphic"/> is drawn while it is on.</summary>
public class ToggleSwitch : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>The mark shown while on (a check, a lit knob).</summary>
    public Graphic? graphic;

    public GameEvent<bool> onValueChanged = new();

    private bool m_isOn;

    public bool isOn
    {
        get => m_isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected internal override void Awake()
    {
        base.Awake();
        UpdateGraphic();
    }

    // Parts assigned after the control was created (in code) show the value from the first frame.
    protected internal override void Start() => UpdateGraphic();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Flip();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Flip();

    private void Flip()
    {
        if (!IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (value == m_isOn) return;
        m_isOn = value;
        UpdateGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    private void UpdateGraphic()
    {
        if (graphic is not null) graphic.enabled = m_isOn;
    }
}
