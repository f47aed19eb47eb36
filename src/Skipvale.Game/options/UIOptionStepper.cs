using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>A row of the options menu for a choice among a few: its name and a stepper showing the choice.</summary>
public class UIOptionStepper : MonoBehaviour
{
    public Text label;
    public Stepper stepper;

    protected Func<int>? m_get;
    protected Action<int>? m_set;

    /// <summary>Ties the stepper to an option given as the index of its choice in <paramref name="choices"/>.</summary>
    public virtual void Bind(string name, IReadOnlyList<string> choices, Func<int> get, Action<int> set)
    {
        label.text = name;
        m_get = get;
        m_set = set;
        stepper.options = choices.ToList();
        stepper.onValueChanged.AddListener(OnStep);
        Refresh();
    }

    public virtual void Refresh()
    {
        if (m_get is null) return;
        stepper.SetValueWithoutNotify(m_get());
        stepper.RefreshShownValue();
    }

    protected virtual void OnStep(int index) => m_set?.Invoke(index);
}
