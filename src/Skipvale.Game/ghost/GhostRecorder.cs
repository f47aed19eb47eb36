using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// Takes down a run for its ghost: after every frame, the player's figure (the skin, or the player
/// itself without one), state and animation; from these it keeps one frame at every
/// <see cref="GhostRun.k_defaultInterval"/> of the level clock from its start, blended between the two
/// game frames around that moment (not across a jump such as a respawn). The kept frames are held in
/// flat arrays sized for <see cref="k_reservedFrames"/> up front, so a frame of play adds no object
/// until a run grows longer than that; the run's frames are made when it finishes.
/// </summary>
public sealed class GhostRecorder
{
    private const float k_teleport = 2f;

    /// <summary>Kept frames with room from the start: ten minutes; longer runs grow the arrays by doubling.</summary>
    public const int k_reservedFrames = 10 * 60 * 20;

    private readonly Player m_player;
    private readonly Animator? m_animator;
    private readonly GhostParameter[] m_parameters;
    private readonly int[] m_parameterHashes;
    // Room from the start for the names of every state and animation a run passes through.
    private readonly List<string> m_names = new(k_reservedNames);
    private readonly Dictionary<string, int> m_nameIndex = new(k_reservedNames, StringComparer.Ordinal);
    private const int k_reservedNames = 128;
    private int m_count;
    private Vector3[] m_positions;
    private Quaternion[] m_rotations;
    private int[] m_states;
    private int[] m_animations;
    private float[] m_animationTimes;
    // Frame i's parameter values at [i * parameter count, (i + 1) * parameter count).
    private float[] m_values;
    private readonly List<GhostSplit> m_splits = new(16);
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
        int reserved = Math.Min(k_reservedFrames, GhostFile.k_maxFrames);
        m_positions = new Vector3[reserved];
        m_rotations = new Quaternion[reserved];
        m_states = new int[reserved];
        m_animations = new int[reserved];
        m_animationTimes = new float[reserved];
        m_values = new float[reserved * m_parameters.Length];
    }

    /// <summary>Whether the run grew longer than a ghost keeps; it is then not kept.</summary>
    public bool tooLong { get; private set; }

    /// <summary>The frames kept so far.</summary>
    public int frameCount => m_count;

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
        for (double at = m_count * (double)GhostRun.k_defaultInterval; at <= clock + 1e-5; at = m_count * (double)GhostRun.k_defaultInterval)
        {
            if (m_count >= GhostFile.k_maxFrames)
            {
                tooLong = true;
                return;
            }
            float blend = (float)Math.Clamp((at - m_lastClock) / (clock - m_lastClock), 0.0, 1.0);
            Keep(Blend(m_last, now, jumped ? MathF.Round(blend) : blend));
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
        if (tooLong || m_count == 0) return null;
        return new GhostRun(level, time, GhostRun.k_defaultInterval, m_names.ToArray(), m_parameters, m_splits.ToArray(), Frames());
    }

    /// <summary>The kept frames; a frame whose values are the previous one's shares its array.</summary>
    private GhostFrame[] Frames()
    {
        int n = m_parameters.Length;
        var frames = new GhostFrame[m_count];
        float[] previous = [];
        for (int i = 0; i < m_count; i++)
        {
            ReadOnlySpan<float> values = m_values.AsSpan(i * n, n);
            float[] own = i > 0 && values.SequenceEqual(previous) ? previous : values.ToArray();
            frames[i] = new GhostFrame(m_positions[i], m_rotations[i], m_states[i], m_animations[i], m_animationTimes[i], own);
            previous = own;
        }
        return frames;
    }

    /// <summary>Adds <paramref name="frame"/> to the kept frames, its values copied.</summary>
    private void Keep(in GhostFrame frame)
    {
        if (m_count == m_positions.Length) Grow();
        int n = m_parameters.Length;
        m_positions[m_count] = frame.position;
        m_rotations[m_count] = frame.rotation;
        m_states[m_count] = frame.state;
        m_animations[m_count] = frame.animation;
        m_animationTimes[m_count] = frame.animationTime;
        frame.values.AsSpan(0, n).CopyTo(m_values.AsSpan(m_count * n, n));
        m_count++;
    }

    private void Grow()
    {
        int capacity = Math.Min(GhostFile.k_maxFrames, Math.Max(16, m_positions.Length * 2));
        Array.Resize(ref m_positions, capacity);
        Array.Resize(ref m_rotations, capacity);
        Array.Resize(ref m_states, capacity);
        Array.Resize(ref m_animations, capacity);
        Array.Resize(ref m_animationTimes, capacity);
        Array.Resize(ref m_values, capacity * m_parameters.Length);
    }

    private GhostFrame Capture(float[] values)
    {
        Transform figure = m_player.skin ? m_player.skin! : m_player.transform;
        int state = StateIndex(m_player.states.current?.GetType());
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
        return new GhostFrame(figure.position, figure.rotation, state, NameIndex(animation), Finite(animationTime), values);
    }

    private int StateIndex(Type? state) => NameIndex(state is null ? "" : StateNames.Of(state));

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
    /// nearer one. Its values are in a buffer reused for every blend (<see cref="Keep"/> copies them).
    /// </summary>
    private GhostFrame Blend(GhostFrame a, GhostFrame b, float t)
    {
        float[] values = m_blendValues;
        GhostFrame near = t < 0.5f ? a : b;
        for (int i = 0; i < values.Length; i++)
            values[i] = t <= 0f ? a.values[i]
                : t >= 1f ? b.values[i]
                : m_parameters[i].type == AnimatorControllerParameterType.Float ? a.values[i] + (b.values[i] - a.values[i]) * t : near.values[i];
        if (t <= 0f) return a with { values = values };
        if (t >= 1f) return b with { values = values };
        return near with { position = Vector3.Lerp(a.position, b.position, t), rotation = Quaternion.Slerp(a.rotation, b.rotation, t), values = values };
    }

    private static float Finite(float value) => float.IsFinite(value) ? value : 0f;
}
