using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// The question asked when the control chosen for a slot is another slot's already: swap the two
/// (offered when exactly one other slot has it), replace (the others lose it), or cancel. While it
/// is open nothing else of the interface can be used; cancel (Escape, gamepad East) cancels.
/// </summary>
public class UIBindingConflict : MonoBehaviour, ICancelHandler
{
    public enum Choice
    {
        Swap,
        Replace,
        Cancel,
    }

    public Text message;
    public Text detail;
    public Button swapButton;
    public Button replaceButton;
    public Button cancelButton;

    protected readonly UISelectionLock m_lock = new();
    protected Action<Choice>? m_answer;

    public bool asking => m_answer is not null;

    protected override void Awake()
    {
        swapButton.onClick.AddListener(() => Answer(Choice.Swap));
        replaceButton.onClick.AddListener(() => Answer(Choice.Replace));
        cancelButton.onClick.AddListener(() => Answer(Choice.Cancel));
    }

    /// <summary>Asks what to do about <paramref name="conflicts"/>, the slots that read <paramref name="path"/>, which <paramref name="slot"/> was given.</summary>
    public virtual void Ask(BindingSlot slot, string path, IReadOnlyList<BindingSlot> conflicts, Action<Choice> answer)
    {
        m_answer = answer;
        string control = InputControlPath.ToHumanReadableString(path);
        string others = string.Join(", ", conflicts.Select(c => c.label).Distinct());
        message.text = $"{control} is already used by {others}.";
        bool swap = conflicts.Count == 1;
        string old = slot.path.Length == 0 ? "nothing" : slot.displayName;
        detail.text = swap
            ? $"Swap gives {others} the control {slot.label} had ({old}); Replace leaves {others} without one."
            : $"Replace gives {control} to {slot.label} alone and leaves the others without one.";
        swapButton.gameObject.SetActive(swap);
        gameObject.SetActive(true);
        m_lock.Lock(gameObject);
        (swap ? swapButton : replaceButton).Select();
    }

    public virtual void OnCancel(BaseEventData eventData) => Answer(Choice.Cancel);

    protected virtual void Answer(Choice choice)
    {
        Action<Choice>? answer = m_answer;
        if (answer is null) return;
        m_answer = null;
        m_lock.Unlock();
        gameObject.SetActive(false);
        answer(choice);
    }
}
