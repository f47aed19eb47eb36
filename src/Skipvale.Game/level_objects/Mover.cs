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
        float elapsed = 0f;
        while (elapsed < duration)
        {
            transform.localPosition = Vector3.Lerp(from, to, Mathf.Clamp01(elapsed / duration));
            elapsed += Time.deltaTime;
            yield return null;
        }
        transform.localPosition = to;
    }

    private void StopMove()
    {
        if (m_move is not null) StopCoroutine(m_move);
        m_move = null;
    }
}
