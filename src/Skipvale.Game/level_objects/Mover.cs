using System.Collections;
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// Slides its object to an offset from where it started and back, when the scene tells it to (panel,
/// toggle and volume events bound to <see cref="ApplyOffset"/> and <see cref="Reset"/>). Positions
/// are local to the parent.
/// </summary>
public class Mover : MonoBehaviour
{
    /// <summary>Where to slide to, from the start, in local units.</summary>
    public Vector3 offset;

    public float duration;
    public float resetDuration;

    protected Vector3 m_initialPosition;

    private Coroutine? m_move;

    protected override void Awake() => m_slideRun = new SlideRun(this);

    protected override void Start() => m_initialPosition = transform.localPosition;

    /// <summary>Slides from the start position to the offset; a move always begins at the start, wherever the object is.</summary>
    public virtual void ApplyOffset()
    {
        StopMove();
        m_move = StartCoroutine(ApplyOffsetRoutine(m_initialPosition, m_initialPosition + offset, duration));
    }

    /// <summary>Slides back to the start from wherever the object is.</summary>
    public virtual void Reset()
    {
        StopMove();
        m_move = StartCoroutine(ApplyOffsetRoutine(transform.localPosition, m_initialPosition, resetDuration));
    }

    /// <summary>Slides the local position from <paramref name="from"/> to <paramref name="to"/> over <paramref name="duration"/>; with 0, at once.</summary>
    public virtual IEnumerator ApplyOffsetRoutine(Vector3 from, Vector3 to, float duration)
    {
        // One kept run serves every slide; a slide asked for while it is going runs as a run of its own.
        SlideRun run = m_slideRun is { running: false } kept ? kept : new SlideRun(this);
        run.from = from;
        run.to = to;
        run.slideDuration = duration;
        return run;
    }

    // Made at the start, so that sliding allocates nothing.
    private SlideRun? m_slideRun;

    private sealed class SlideRun(Mover mover) : Vector3LerpRun
    {
        public float slideDuration;
        protected override float duration => slideDuration;
        protected override void Apply(Vector3 value) => mover.transform.localPosition = value;
    }

    private void StopMove()
    {
        if (m_move is not null) StopCoroutine(m_move);
        m_move = null;
    }
}
