/*
 * Plays one animation layer by turning states, clips and parameter values into a weighted value
 * per bound channel. The constructor resolves parameter and state names to indexes and clip curves
 * to channels, so frames work on plain arrays. For each frame the owner calls Advance to move
 * time, TakeDueTransition to start a cross-fade if one is due, then Evaluate, and reads outValue
 * and outWeight to stack the layers. Parameters live in the owner and are shared by its layers.
 * The scratch arrays are reused between calls, so a result must be read before the next call
 * overwrites it.
 */
using System.Numerics;

namespace Skipvale.Engine;

/// <summary>
/// One layer of a running controller: the state it plays and how far in, the cross-fade into the
/// next state (from the state being left, or from a frozen pose when a cross-fade was cut short by
/// another), the transitions that may start one, and the pose the layer makes.
/// </summary>
internal sealed class AnimatorLayerPlayback
{
    private sealed class Motion(AnimationClip clip, int[] channels, float threshold, float timeScale)
    {
        public readonly AnimationClip clip = clip;
        /// <summary>
        /// Parallel to the clip's curve list: entry k is the channel curve k writes to, or negative
        /// when it has none. The clip's curves must therefore keep their order and count while this
        /// object lives.
        /// </summary>
        public readonly int[] channels = channels;
        public readonly float threshold = threshold;
        public readonly float timeScale = timeScale;
    }

    private readonly struct Condition(int parameter, AnimatorConditionMode mode, float threshold)
    {
        public readonly int parameter = parameter;
        public readonly AnimatorConditionMode mode = mode;
        public readonly float threshold = threshold;
    }

    private sealed class Transition(AnimatorStateTransition source, int to, Condition[] conditions)
    {
        public readonly AnimatorStateTransition source = source;
        public readonly int to = to;
        public readonly Condition[] conditions = conditions;
    }

    private sealed class State(AnimatorState source, Motion[] motions, int blendParameter, int speedParameter, bool loop)
    {
        public readonly AnimatorState source = source;
        public readonly Motion[] motions = motions;
        /// <summary>
        /// Negative when there is no parameter to blend by, in which case the first motion plays
        /// alone.
        /// </summary>
        public readonly int blendParameter = blendParameter;
        public readonly int speedParameter = speedParameter;
        /// <summary>
        /// True only when there is at least one motion and all of their clips loop; it decides how
        /// exit times are read.
        /// </summary>
        public readonly bool loop = loop;
        public Transition[] transitions = [];
    }

    private readonly AnimatorPlayback m_owner;
    private readonly AnimatorBindings m_bindings;
    private readonly State[] m_states;
    private readonly Transition[] m_anyState;
    /// <summary>
    /// Scratch filled by BlendWeights for one state at a time; both Length and AddState overwrite
    /// it.
    /// </summary>
    private readonly float[] m_motionWeights;
    /// <summary>
    /// Weighted sums per channel, with the weights added up in m_sumWeight; Evaluate divides one by
    /// the other.
    /// </summary>
    private readonly Vector4[] m_sum;
    private readonly float[] m_sumWeight;
    private readonly Vector4[] m_frozenValue;
    private readonly float[] m_frozenWeight;

    private int m_current;
    /// <summary>
    /// Counted in passes, not seconds: 2.25 means a quarter of the way into the third pass.
    /// </summary>
    private float m_currentTime;
    /// <summary>
    /// The state being faded in, or -1 when no cross-fade runs; the other fade fields matter only
    /// while it is 0 or more.
    /// </summary>
    private int m_next = -1;
    private float m_nextTime;
    private float m_fadeElapsed;
    private float m_fadeDuration;
    /// <summary>
    /// While set, the outgoing side of the fade is the frozen pose, and m_current is only timed and
    /// reported, not sampled.
    /// </summary>
    private bool m_fromFrozen;

    /// <summary>The layer's own pose after <see cref="Evaluate"/>: a value per channel, and how much of it the layer covers (0 to 1).</summary>
    public readonly Vector4[] outValue;
    public readonly float[] outWeight;

    /// <summary>
    /// Not applied here: the owner multiplies outWeight by it when stacking layers, and treats the
    /// first layer as 1 whatever this holds.
    /// </summary>
    public float weight;

    public AnimatorLayerPlayback(AnimatorPlayback owner, AnimatorControllerLayer layer, AnimatorBindings bindings, string startState)
    {
        m_owner = owner;
        m_bindings = bindings;
        weight = layer.weight;
        AnimatorController controller = owner.controller;
        int channels = bindings.count;
        m_sum = new Vector4[channels];
        m_sumWeight = new float[channels];
        m_frozenValue = new Vector4[channels];
        m_frozenWeight = new float[channels];
        outValue = new Vector4[channels];
        outWeight = new float[channels];

        m_states = new State[layer.states.Count];
        int mostMotions = 1;
        for (int i = 0; i < m_states.Length; i++)
        {
            AnimatorState s = layer.states[i];
            Motion[] motions;
            int blendParameter = -1;
            if (s.blend is not null)
            {
                motions = s.blend.motions.Select(m => new Motion(m.clip!, bindings.ChannelsOf(m.clip!), m.threshold, m.timeScale)).ToArray();
                blendParameter = controller.IndexOfParameter(Animator.StringToHash(s.blend.parameter));
            }
            else if (s.clip is not null) motions = [new Motion(s.clip, bindings.ChannelsOf(s.clip), 0f, 1f)];
            else motions = [];
            int speedParameter = string.IsNullOrEmpty(s.speedParameter) ? -1 : controller.IndexOfParameter(Animator.StringToHash(s.speedParameter));
            bool loop = motions.Length > 0 && motions.All(static m => m.clip.loop);
            m_states[i] = new State(s, motions, blendParameter, speedParameter, loop);
            mostMotions = Math.Max(mostMotions, motions.Length);
        }
        for (int i = 0; i < m_states.Length; i++)
            m_states[i].transitions = layer.states[i].transitions.Select(t => Build(controller, layer, t)).ToArray();
        m_anyState = layer.anyStateTransitions.Select(t => Build(controller, layer, t)).ToArray();
        // Sized for the state with the most motions, and at least 1, so BlendWeights can serve any
        // state without allocating.
        m_motionWeights = new float[mostMotions];
        // An empty or unknown start state falls back to the first state.
        m_current = string.IsNullOrEmpty(startState) ? 0 : Math.Max(0, layer.IndexOfState(startState));
    }

    private static Transition Build(AnimatorController controller, AnimatorControllerLayer layer, AnimatorStateTransition t) =>
        new(t, layer.IndexOfState(t.to), t.conditions
            .Select(c => new Condition(controller.IndexOfParameter(Animator.StringToHash(c.parameter)), c.mode, c.threshold)).ToArray());

    public bool fading => m_next >= 0;

    // ---------------------------------------------------------------- time and transitions

    public void Advance(float deltaTime)
    {
        // The outgoing state keeps moving during a fade, so it does not stop dead while it still
        // shows. At speed 2 and length 4 s, a 0.1 s frame adds 0.05 of a pass.
        m_currentTime += deltaTime * NormalizedRate(m_current);
        if (m_next < 0) return;
        m_nextTime += deltaTime * NormalizedRate(m_next);
        // Takes the size of the step, so a fade still finishes when time runs backwards.
        m_fadeElapsed += MathF.Abs(deltaTime);
        // A fade of whole frames ends on its last frame, whatever the rounding of the frame times.
        if (m_fadeElapsed < m_fadeDuration - 1e-5f) return;
        m_current = m_next;
        // The incoming state carries on from the time it reached during the fade rather than
        // restarting.
        m_currentTime = m_nextTime;
        m_next = -1;
        m_fromFrozen = false;
    }

    /// <summary>Starts the first transition whose conditions and exit time hold: from any state first, then the playing state's own.</summary>
    public void TakeDueTransition()
    {
        // During a fade the incoming state counts as the playing one, so its own transitions can
        // cut the fade short.
        int active = m_next >= 0 ? m_next : m_current;
        float activeTime = m_next >= 0 ? m_nextTime : m_currentTime;
        for (int i = 0; i < m_anyState.Length; i++)
        {
            Transition t = m_anyState[i];
            if (t.to == active && !t.source.canTransitionToSelf) continue;
            if (!ConditionsHold(t)) continue;
            // At most one transition starts per call, so list order is priority order.
            Fire(t);
            return;
        }
        State state = m_states[active];
        for (int i = 0; i < state.transitions.Length; i++)
        {
            Transition t = state.transitions[i];
            if (!ExitTimeReached(t.source, activeTime, state.loop) || !ConditionsHold(t)) continue;
            Fire(t);
            return;
        }
    }

    private static bool ExitTimeReached(AnimatorStateTransition t, float normalizedTime, bool loop)
    {
        if (!t.hasExitTime) return true;
        // An exit time below 1 on a looping state is tested within each pass: with 0.75, time 2.8
        // passes (0.8) and 3.1 does not (0.1). Otherwise the total time counts, so 2.5 waits for
        // two and a half passes.
        if (loop && t.exitTime < 1f) return normalizedTime - MathF.Floor(normalizedTime) >= t.exitTime;
        return normalizedTime >= t.exitTime;
    }

    /// <summary>
    /// All conditions must hold, and an empty list holds at once. Triggers are only read here; Fire
    /// clears them, so a failed check leaves them set.
    /// </summary>
    private bool ConditionsHold(Transition t)
    {
        AnimatorParameterValue[] parameters = m_owner.parameters;
        Condition[] conditions = t.conditions;
        for (int i = 0; i < conditions.Length; i++)
        {
            Condition c = conditions[i];
            ref AnimatorParameterValue p = ref parameters[c.parameter];
            float number = p.type == AnimatorControllerParameterType.Int ? p.intValue : p.floatValue;
            bool holds = c.mode switch
            {
                AnimatorConditionMode.If => p.boolValue,
                AnimatorConditionMode.IfNot => !p.boolValue,
                AnimatorConditionMode.Greater => number > c.threshold,
                AnimatorConditionMode.Less => number < c.threshold,
                AnimatorConditionMode.Equals => number == c.threshold,
                AnimatorConditionMode.NotEqual => number != c.threshold,
                _ => false,
            };
            if (!holds) return false;
        }
        return true;
    }

    private void Fire(Transition t)
    {
        AnimatorParameterValue[] parameters = m_owner.parameters;
        foreach (Condition c in t.conditions)
        {
            // Taken by ref because the parameters are structs; a copy would leave the trigger set.
            // Layers share the array, so layers stepped later in the frame see it already cleared.
            ref AnimatorParameterValue p = ref parameters[c.parameter];
            if (p.type == AnimatorControllerParameterType.Trigger && c.mode == AnimatorConditionMode.If) p.boolValue = false;
        }
        Start(t.to, t.source.duration, t.source.offset);
    }

    /// <summary>Cross-fades to <paramref name="state"/>; a cross-fade already running is frozen where it is and faded out.</summary>
    public void Start(int state, float duration, float offset)
    {
        // Without a duration there is nothing to blend over, so the state is cut to directly.
        if (duration <= 0f)
        {
            Play(state, offset);
            return;
        }
        if (m_next >= 0)
        {
            // Copies the pose from the last Evaluate, the one last shown, so the new fade starts
            // without a jump. Weights are copied too, so partly covered channels stay partly
            // covered.
            Array.Copy(outValue, m_frozenValue, outValue.Length);
            Array.Copy(outWeight, m_frozenWeight, outWeight.Length);
            m_fromFrozen = true;
            // The interrupted target becomes the current state, because m_next is about to be
            // replaced.
            m_current = m_next;
            m_currentTime = m_nextTime;
        }
        m_next = state;
        m_nextTime = offset;
        m_fadeElapsed = 0f;
        m_fadeDuration = duration;
    }

    /// <summary>
    /// Cuts to the state at once and drops any running fade, including its frozen pose.
    /// </summary>
    public void Play(int state, float normalizedTime)
    {
        m_current = state;
        m_currentTime = normalizedTime;
        m_next = -1;
        m_fromFrozen = false;
        m_fadeElapsed = 0f;
    }

    // ---------------------------------------------------------------- state figures

    private float Speed(int state)
    {
        State s = m_states[state];
        float factor = s.speedParameter >= 0 ? m_owner.parameters[s.speedParameter].floatValue : 1f;
        return s.source.speed * factor;
    }

    /// <summary>Seconds one pass of the state takes at speed 1: its clip's length, or the blend's weighted length.</summary>
    private float Length(int state)
    {
        State s = m_states[state];
        // A state without motions counts as one second long, so its time and exit times still
        // advance.
        if (s.motions.Length == 0) return 1f;
        BlendWeights(s);
        float length = 0f;
        for (int i = 0; i < s.motions.Length; i++)
        {
            float w = m_motionWeights[i];
            if (w <= 0f) continue;
            Motion m = s.motions[i];
            // Weighted mean of playing times: weights 0.75 and 0.25 on clips of 1 s and 2 s at
            // scale 1 give 1.25 s. The sign of the scale is dropped because direction does not
            // change length, and the floor avoids dividing by zero.
            length += w * m.clip.duration / MathF.Max(1e-3f, MathF.Abs(m.timeScale));
        }
        // The floor keeps NormalizedRate from dividing by zero for an empty clip.
        return MathF.Max(1e-3f, length);
    }

    private float NormalizedRate(int state) => Speed(state) / Length(state);

    /// <summary>
    /// Fills m_motionWeights with weights adding up to 1, on one motion or two neighbours. Needs at
    /// least one motion, and thresholds in ascending order.
    /// </summary>
    private void BlendWeights(State s)
    {
        Motion[] motions = s.motions;
        Array.Clear(m_motionWeights);
        if (motions.Length == 1 || s.blendParameter < 0)
        {
            m_motionWeights[0] = 1f;
            return;
        }
        float x = m_owner.parameters[s.blendParameter].floatValue;
        // Written as a negated test so that NaN also lands on the first motion instead of
        // spreading into the weights.
        if (!(x > motions[0].threshold))
        {
            m_motionWeights[0] = 1f;
            return;
        }
        int last = motions.Length - 1;
        if (x >= motions[last].threshold)
        {
            m_motionWeights[last] = 1f;
            return;
        }
        int i = 0;
        while (x >= motions[i + 1].threshold) i++;
        // The search stops where x lies below the upper threshold but not below the lower, so the
        // divisor is above zero even if thresholds repeat. Thresholds 0, 2, 6 with x = 3 give u =
        // 0.25, hence weights 0.75 and 0.25.
        float u = (x - motions[i].threshold) / (motions[i + 1].threshold - motions[i].threshold);
        m_motionWeights[i] = 1f - u;
        m_motionWeights[i + 1] = u;
    }

    public AnimatorStateInfo CurrentInfo() => Info(m_current, m_currentTime);

    public AnimatorStateInfo NextInfo() => m_next >= 0 ? Info(m_next, m_nextTime) : default;

    /// <summary>
    /// Length refills m_motionWeights, so this must not be called while those weights are in use.
    /// </summary>
    private AnimatorStateInfo Info(int state, float time) =>
        new(m_states[state].source.name, time, Length(state), Speed(state), m_states[state].loop);

    // ---------------------------------------------------------------- pose

    /// <summary>Samples what the layer plays into <see cref="outValue"/> and <see cref="outWeight"/>.</summary>
    public void Evaluate()
    {
        Array.Clear(m_sum);
        Array.Clear(m_sumWeight);
        if (m_next >= 0)
        {
            float f = m_fadeDuration > 0f ? Math.Clamp(m_fadeElapsed / m_fadeDuration, 0f, 1f) : 1f;
            if (m_fromFrozen) AddFrozen(1f - f);
            else AddState(m_current, m_currentTime, 1f - f);
            AddState(m_next, m_nextTime, f);
        }
        else AddState(m_current, m_currentTime, 1f);

        AnimatedProperty[] properties = m_bindings.properties;
        for (int c = 0; c < m_sum.Length; c++)
        {
            // Dividing by the weight keeps the value undiluted when only one side animates the
            // channel. If just the incoming state does, at f = 0.25, the value is that state's own
            // and outWeight is 0.25, letting what lies beneath show through.
            float w = m_sumWeight[c];
            if (w <= 1e-6f)
            {
                // Only the weight is reset; outValue keeps an old value, so readers must check the
                // weight first.
                outWeight[c] = 0f;
                continue;
            }
            Vector4 v = m_sum[c] / w;
            if (properties[c].kind == AnimatedValueKind.Rotation)
            {
                float length = v.Length();
                // Summed rotations lose unit length and are scaled back; if they cancel out, no
                // direction is left and the rest rotation is used.
                v = length > 1e-6f ? v / length : m_bindings.rest[c];
            }
            outValue[c] = v;
            outWeight[c] = MathF.Min(1f, w);
        }
    }

    private void AddFrozen(float weight)
    {
        if (weight <= 0f) return;
        // Scales each channel by its frozen coverage: coverage 0.5 at f = 0.25 adds 0.75 × 0.5 =
        // 0.375.
        for (int c = 0; c < m_frozenWeight.Length; c++)
            if (m_frozenWeight[c] > 0f) Add(c, m_frozenValue[c], weight * m_frozenWeight[c]);
    }

    private void AddState(int state, float normalizedTime, float weight)
    {
        if (weight <= 0f) return;
        State s = m_states[state];
        // Adds no weight, so fading to a state without motions lets the layer's coverage sink to
        // 0.
        if (s.motions.Length == 0) return;
        BlendWeights(s);
        AnimatedProperty[] properties = m_bindings.properties;
        Vector4[] rest = m_bindings.rest;
        for (int i = 0; i < s.motions.Length; i++)
        {
            float w = m_motionWeights[i] * weight;
            if (w <= 0f) continue;
            Motion m = s.motions[i];
            AnimationClip clip = m.clip;
            float duration = clip.duration;
            float scale = MathF.Abs(m.timeScale);
            float clipTime = clip.ClipTime(m.timeScale >= 0f ? normalizedTime * duration * scale : duration - normalizedTime * duration * scale);
            List<AnimationClipCurve> curves = clip.curves;
            int[] channels = m.channels;
            for (int k = 0; k < channels.Length; k++)
            {
                int c = channels[k];
                if (c < 0) continue;
                AnimationClipCurve curve = curves[k];
                AnimatedProperty property = properties[c];
                Vector4 v = property.FromKey(curve.Sample(clipTime, clip.loop, duration));
                // A relative curve holds a change from the rest value, so it is combined with that
                // before being mixed with absolute values.
                if (curve.relative) v = property.ApplyRelative(rest[c], v);
                Add(c, v, w);
            }
        }
    }

    private void Add(int channel, Vector4 value, float weight)
    {
        // A quaternion and its negative are the same rotation; flipping to the side of the sum so
        // far stops them cancelling and keeps the blend on the shorter way. The first value added
        // meets a zero sum and is kept as it is.
        if (m_bindings.properties[channel].kind == AnimatedValueKind.Rotation && Vector4.Dot(m_sum[channel], value) < 0f) value = -value;
        m_sum[channel] += value * weight;
        m_sumWeight[channel] += weight;
    }
}
