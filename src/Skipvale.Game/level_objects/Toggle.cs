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
        // One kept run serves every switch; a switch asked for while it is going runs as a run of its own.
        SetRun run = m_setRun is { running: false } kept ? kept : new SetRun(this);
        run.value = value;
        return run;
    }

    // Made at the start, so that switching allocates nothing.
    private SetRun? m_setRun;

    protected override void Awake() => m_setRun = new SetRun(this);

    private sealed class SetRun(Toggle toggle) : RepeatableRoutine
    {
        public bool value;
        private WaitForSeconds? m_wait = new(toggle.delay);

        public override bool MoveNext()
        {
            switch (step++)
            {
                case 0:
                    if (m_wait is null || m_wait.seconds != toggle.delay) m_wait = new WaitForSeconds(toggle.delay);
                    Current = m_wait;
                    return true;
                case 1:
                    Current = null;
                    toggle.Switch(value);
                    return false;
                default:
                    return false;
            }
        }
    }

    private void Switch(bool value)
    {
        m_pending = null;

        if (value == state) return;
        state = value;
        foreach (Toggle toggle in multiTrigger)
            if (toggle) toggle.Set(value);
        if (value) onActivate.Invoke();
        else onDeactivate.Invoke();
    }
}
