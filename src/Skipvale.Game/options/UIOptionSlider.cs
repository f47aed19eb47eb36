using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>A row of the options menu for a number: its name, a slider and the value as text.</summary>
public class UIOptionSlider : MonoBehaviour
{
    public Text label;
    public Slider slider;
    public Text value;

    protected Func<float>? m_get;
    protected Action<float>? m_set;
    protected Func<float, string> m_format = static v => v.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Shows <paramref name="name"/> and ties the slider to an option read by <paramref name="get"/> and written by <paramref name="set"/>.</summary>
    public virtual void Bind(string name, float min, float max, float step, Func<float> get, Action<float> set, Func<float, string> format)
    {
        label.text = name;
        m_get = get;
        m_set = set;
        m_format = format;
        slider.minValue = min;
        slider.maxValue = max;
        slider.stepSize = step;
        slider.onValueChanged.AddListener(OnSlider);
        Refresh();
    }

    /// <summary>Shows the option's value as it stands.</summary>
    public virtual void Refresh()
    {
        if (m_get is null) return;
        slider.SetValueWithoutNotify(m_get());
        value.text = m_format(slider.value);
    }

    protected virtual void OnSlider(float v)
    {
        m_set?.Invoke(v);
        value.text = m_format(v);
    }
}
