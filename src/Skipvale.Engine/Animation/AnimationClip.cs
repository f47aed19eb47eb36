using System.Numerics;

namespace Skipvale.Engine;

/// <summary>
/// Keyframed curves, each animating one property of one object below the animator's object
/// (see <see cref="AnimationClipCurve"/>). A data asset: <c>content/animation/.../Name.json</c>.
/// The clip is prepared (checked, and its curves made ready to sample) when it loads, or on first
/// use when it is built in code.
/// </summary>
public sealed class AnimationClip : DataAsset
{
    /// <summary>Seconds; 0 takes the time of the last key.</summary>
    public float length;

    /// <summary>Plays over and over; otherwise the clip holds its last pose.</summary>
    public bool loop;

    public List<AnimationClipCurve> curves = new();

    private bool m_prepared;
    private float m_duration;

    /// <summary>The clip's length in seconds once prepared (never below a hundredth of a second).</summary>
    public float duration
    {
        get
        {
            Prepare();
            return m_duration;
        }
    }

    /// <summary>
    /// The value of curve <paramref name="curve"/> at <paramref name="time"/> seconds (wrapped when
    /// the clip loops, held at the ends otherwise): the key's own numbers in x, y, z, w, Euler
    /// degrees for rotations.
    /// </summary>
    public Vector4 Sample(int curve, float time)
    {
        Prepare();
        return curves[curve].Sample(ClipTime(time), loop, m_duration);
    }

    /// <summary>Maps a time in seconds onto the clip: wrapped into [0, length) when looping, clamped otherwise.</summary>
    public float ClipTime(float time)
    {
        float d = duration;
        if (!float.IsFinite(time)) return 0f;
        if (loop)
        {
            float t = time - MathF.Floor(time / d) * d;
            return t >= d ? 0f : t;
        }
        return Math.Clamp(time, 0f, d);
    }

    internal override void Validate() => Prepare();

    /// <summary>Checks the clip and readies its curves; throws <see cref="SceneValueException"/> naming the field at fault.</summary>
    internal void Prepare()
    {
        if (m_prepared) return;
        if (!float.IsFinite(length) || length < 0f) throw new SceneValueException("length", "a clip's length is a number of seconds, 0 or more");
        if (curves is null) throw new SceneValueException("curves", "expected a list of curves");
        float last = 0f;
        for (int i = 0; i < curves.Count; i++)
        {
            AnimationClipCurve? curve = curves[i] ?? throw new SceneValueException($"curves[{i}]", "expected a curve");
            curve.Read($"curves[{i}]");
            if (length > 0f && curve.lastTime > length + 1e-4f)
                throw new SceneValueException($"curves[{i}].keys", $"a key at {curve.lastTime} s lies beyond the clip's length of {length} s");
            last = MathF.Max(last, curve.lastTime);
            for (int j = 0; j < i; j++)
            {
                if (curves[j].path == curve.path && curves[j].property == curve.property)
                    throw new SceneValueException($"curves[{i}]", $"curves[{j}] already animates '{curve.property}' of '{curve.path}'");
            }
        }
        m_duration = MathF.Max(0.01f, length > 0f ? length : last);
        foreach (AnimationClipCurve curve in curves) curve.Prepare(loop, m_duration);
        m_prepared = true;
    }
}
