using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// Keeps a control selected, so keyboard and gamepad navigation never lose their place when a click
/// or tap lands on empty space: a cleared selection goes back to the last control seen selected,
/// unless that control has been switched off or made non-interactable. Sits beside the event system.
/// </summary>
public class UIFocusKeeper : MonoBehaviour
{
    protected GameObject? m_lastSelected;
    protected EventSystem m_eventSystem;

    protected override void Start() => m_eventSystem = GetComponent<EventSystem>()!;

    protected override void Update()
    {
        GameObject? selected = m_eventSystem.currentSelectedGameObject;
        if (selected)
        {
            m_lastSelected = selected;
            return;
        }
        if (!m_lastSelected || !m_lastSelected!.activeSelf) return;
        if (m_lastSelected.TryGetComponent(out Selectable selectable) && selectable.interactable)
            m_eventSystem.SetSelectedGameObject(m_lastSelected);
    }
}
