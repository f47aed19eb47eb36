using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// A kept routine that takes a vector from <see cref="from"/> to <see cref="to"/> over <see cref="duration"/>
/// seconds, one value a frame, and ends on <see cref="to"/>; with a duration of 0, at once.
/// </summary>
internal abstract class Vector3LerpRun : RepeatableRoutine
{
    public Vector3 from, to;
    private float m_elapsed;

    /// <summary>How long the run takes; read on every frame of it.</summary>
    protected abstract float duration { get; }

    /// <summary>Puts <paramref name="value"/> where the run drives it.</summary>
    protected abstract void Apply(Vector3 value);

    public override bool MoveNext()
    {
        if (step == 0)
        {
            m_elapsed = 0f;
            step = 1;
        }
        if (step != 1) return false;
        if (m_elapsed < duration)
        {
            Apply(Vector3.Lerp(from, to, Mathf.Clamp01(m_elapsed / duration)));
            m_elapsed += Time.deltaTime;
            Current = null;
            return true;
        }
        Apply(to);
        step = 2;
        return false;
    }
}
