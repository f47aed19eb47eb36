namespace Skipvale.Engine;

/// <summary>A control that invokes <see cref="onClick"/> when clicked (pointer down and up over it) or submitted.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public GameEvent onClick = new();

    private float m_pressedFlash;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        Press();
        // Show the pressed look briefly, as a pointer press would.
        m_pressedFlash = colors.fadeDuration > 0f ? colors.fadeDuration : 0.1f;
        if (targetGraphic is not null && transition == Transition.ColorTint)
            targetGraphic.m_tint = colors.pressedColor * colors.colorMultiplier;
    }

    protected internal override void Update()
    {
        if (m_pressedFlash > 0f)
        {
            m_pressedFlash -= Time.unscaledDeltaTime;
            return;
        }
        base.Update();
    }

    private void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }
}
