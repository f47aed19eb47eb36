using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// Takes down a run for its ghost: after every frame, the player's figure (the skin, or the player
/// itself without one), state and animation; from these it keeps one frame at every
/// <see cref="GhostRun.k_defaultInterval"/> of the level clock from its start, blended between the two
/// game frames around that moment (not across a jump such as a respawn).
/// </summary>
public sealed class GhostRecorder
{
    private const float k_teleport = 2f;

    private readonly Player m_player;
    private readonly Animator? m_animator;
    private readonly GhostParameter[] m_parameters;
    private readonly int[] m_parameterHashes;
    private readonly List<string> m_names = new();
    private readonly Dictionary<string, int> m_nameIndex = new(StringComparer.Ordinal);
    private readonly List<GhostFrame> m_frames = new();
    private readonly List<GhostSplit> m_splits = new();
    private GhostFrame m_last;
    private float m_lastClock;
    private bool m_hasLast;
    // The parameter values of the last game frame and of this one, reused: only kept frames get arrays of their own.
    private float[] m_lastValues;
    private float[] m_nowValues;
    private readonly float[] m_blendValues;

    public GhostRecorder(Player player, Animator? animator)
    {
        m_player = player;
        m_animator = animator && animator!.controller is not null ? animator : null;
        List<AnimatorControllerParameter> all = m_animator?.controller?.parameters ?? [];
        m_parameters = all.Where(p => p.type != AnimatorControllerParameterType.Trigger).Select(p => new GhostParameter(p.name, p.type)).ToArray();
        m_parameterHashes = m_parameters.Select(p => Animator.StringToHash(p.name)).ToArray();
        m_lastValues = new float[m_parameters.Length];
        m_nowValues = new float[m_parameters.Length];
        m_blendValues = new float[m_parameters.Length];
    }

    /// <summary>Whether the run grew longer than a ghost keeps; it is then not kept.</summary>
    public bool tooLong { get; private set; }

    public IReadOnlyList<GhostFrame> frames => m_frames;

    /// <summary>Takes this frame's figure at level clock <paramref name="clock"/>; call once a frame, after the frame's movement.</summary>
    public void Sample(float clock)
    {
        if (tooLong) return;
        GhostFrame now = Capture(m_nowValues);
        if (!m_hasLast || clock <= m_lastClock)
        {
            // The clock has not moved (it has not started, or the game is paused): this is where it stands.
            KeepAsLast(now, clock);
            return;
        }
        bool jumped = Vector3.Distance(m_last.position, now.position) > k_teleport;
        for (double at = m_frames.Count * (double)GhostRun.k_defaultInterval; at <= clock + 1e-5; at = m_frames.Count * (double)GhostRun.k_defaultInterval)
        {
            if (m_frames.Count >= GhostFile.k_maxFrames)
            {
                tooLong = true;
                return;
            }
            float blend = (float)Math.Clamp((at - m_lastClock) / (clock - m_lastClock), 0.0, 1.0);
            m_frames.Add(Blend(m_last, now, jumped ? MathF.Round(blend) : blend));
        }
        KeepAsLast(now, clock);
    }

    private void KeepAsLast(GhostFrame now, float clock)
    {
        m_last = now;
        m_lastClock = clock;
        m_hasLast = true;
        (m_lastValues, m_nowValues) = (m_nowValues, m_lastValues);
    }

    /// <summary>Notes that the checkpoint named <paramref name="checkpoint"/> was reached at <paramref name="clock"/>.</summary>
    public void Split(string checkpoint, float clock) => m_splits.Add(new GhostSplit(checkpoint, clock));

    /// <summary>The run so far, finished at <paramref name="time"/>; null when it is too long or holds nothing.</summary>
    public GhostRun? Finish(string level, float time)
    {
        if (tooLong || m_frames.Count == 0) return null;
        return new GhostRun(level, time, GhostRun.k_defaultInterval, m_names.ToArray(), m_parameters, m_splits.ToArray(), m_frames.ToArray());
    }

    private GhostFrame Capture(float[] values)
    {
        Transform figure = m_player.skin ? m_player.skin! : m_player.transform;
        string state = m_player.states.current?.GetType().Name ?? "";
        string animation = "";
        float animationTime = 0f;
        if (m_animator is not null)
        {
            AnimatorStateInfo info = m_animator.GetCurrentAnimatorStateInfo(0);
            animation = info.name ?? "";
            animationTime = info.normalizedTime;
            for (int i = 0; i < m_parameters.Length; i++)
            {
                values[i] = m_parameters[i].type switch
                {
                    AnimatorControllerParameterType.Float => m_animator.GetFloat(m_parameterHashes[i]),
                    AnimatorControllerParameterType.Int => m_animator.GetInteger(m_parameterHashes[i]),
                    _ => m_animator.GetBool(m_parameterHashes[i]) ? 1f : 0f,
                };
            }
        }
        return new GhostFrame(figure.position, figure.rotation, NameIndex(state), NameIndex(animation), Finite(animationTime), values);
    }

    private int NameIndex(string name)
    {
        if (!m_nameIndex.TryGetValue(name, out int index))
        {
            index = m_names.Count;
            m_names.Add(name);
            m_nameIndex.Add(name, index);
        }
        return index;
    }

    /// <summary>
    /// The two frames blended: pose and floats in between; state, animation and whole numbers of the
    /// nearer one. Its values are an array of its own, or the last kept frame's when they are the same:
    /// kept frames never change their values, so a figure standing still adds no array.
    /// </summary>
    private GhostFrame Blend(GhostFrame a, GhostFrame b, float t)
    {
        float[] values = m_blendValues;
        GhostFrame near = t < 0.5f ? a : b;
        for (int i = 0; i < values.Length; i++)
            values[i] = t <= 0f ? a.values[i]
                : t >= 1f ? b.values[i]
                : m_parameters[i].type == AnimatorControllerParameterType.Float ? a.values[i] + (b.values[i] - a.values[i]) * t : near.values[i];
        float[] kept = m_frames.Count > 0 && m_frames[^1].values.AsSpan().SequenceEqual(values) ? m_frames[^1].values : (float[])values.Clone();
        if (t <= 0f) return a with { values = kept };
        if (t >= 1f) return b with { values = kept };
        return near with { position = Vector3.Lerp(a.position, b.position, t), rotation = Quaternion.Slerp(a.rotation, b.rotation, t), values = kept };
    }

    private static float Finite(float value) => float.IsFinite(value) ? value : 0f;
}
