using System.Collections;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// A two-state switch that changes <see cref="delay"/> seconds after it is told to (only the last
/// request within the delay counts) and passes each change on to the toggles of
/// <see cref="multiTrigger"/>. A toggle told to take the state it has does nothing, so toggles that
/// point at each other do not loop.
/// </summary>
public class Toggle : MonoBehaviour
{
    public bool state = true;
    public float delay;
    public List<Toggle> multiTrigger = new();

    public GameEvent onActivate = new();
    public GameEvent onDeactivate = new();

    private Coroutine? m_pending;

    /// <summary>Switches to <paramref name="value"/> after the delay, replacing any switch still pending.</summary>
    public virtual void Set(bool value)
    {
        if (m_pending is not null) StopCoroutine(m_pending);
        m_pending = isActiveAndEnabled ? StartCoroutine(SetRoutine(value)) : null;
    }

    /// <summary>The delayed switch; with no delay it happens in the next frame.</summary>
    public virtual IEnumerator SetRoutine(bool value)
    {
        yield return new WaitForSeconds(delay);
        m_pending = null;

        if (value == state) yield break;
        state = value;
        foreach (Toggle toggle in multiTrigger)
            if (toggle) toggle.Set(value);
        if (value) onActivate.Invoke();
        else onDeactivate.Invoke();
    }
}
