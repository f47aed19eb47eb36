namespace Skipvale.Engine;

/// <summary>
/// An animation state machine as content: named parameters, and layers of states that play clips
/// (or a 1-D blend of clips) and change by transitions on conditions, exit times and cross-fades.
/// A data asset: <c>content/animation/.../Name.json</c>; the format is described in
/// <c>docs/animation-format.md</c>. It is checked when it loads (or when an animator first uses a
/// controller built in code); a fault names the field.
/// </summary>
public sealed class AnimatorController : DataAsset
{
    public List<AnimatorControllerParameter> parameters = new();
    public List<AnimatorControllerLayer> layers = new();

    private bool m_prepared;
    private readonly Dictionary<int, int> m_parameterIndex = new();

    /// <summary>The index in <see cref="parameters"/> of the parameter with this hash, or −1.</summary>
    public int IndexOfParameter(int hash) => m_parameterIndex.GetValueOrDefault(hash, -1);

    internal override void Validate() => Prepare();

    /// <summary>Checks the controller and indexes it; throws <see cref="SceneValueException"/> naming the field at fault.</summary>
    internal void Prepare()
    {
        if (m_prepared) return;
        m_parameterIndex.Clear();
        try
        {
            CheckParameters();
            if (layers is null || layers.Count == 0) throw new SceneValueException("layers", "a controller needs at least one layer");
            for (int i = 0; i < layers.Count; i++)
            {
                AnimatorControllerLayer layer = layers[i] ?? throw new SceneValueException($"layers[{i}]", "expected a layer");
                CheckLayer(layer, $"layers[{i}]");
            }
        }
        catch (SceneValueException)
        {
            m_parameterIndex.Clear();
            throw;
        }
        m_prepared = true;
    }

    private void CheckParameters()
    {
        if (parameters is null) throw new SceneValueException("parameters", "expected a list of parameters");
        for (int i = 0; i < parameters.Count; i++)
        {
            AnimatorControllerParameter p = parameters[i] ?? throw new SceneValueException($"parameters[{i}]", "expected a parameter");
            if (string.IsNullOrEmpty(p.name)) throw new SceneValueException($"parameters[{i}].name", "a parameter needs a name");
            int hash = Animator.StringToHash(p.name);
            if (m_parameterIndex.TryGetValue(hash, out int other))
                throw new SceneValueException($"parameters[{i}].name", parameters[other].name == p.name
                    ? $"parameters[{other}] is already called '{p.name}'"
                    : $"'{p.name}' has the same hash as '{parameters[other].name}'; rename one of them");
            if (!float.IsFinite(p.defaultFloat)) throw new SceneValueException($"parameters[{i}].defaultFloat", "must be a finite number");
            m_parameterIndex[hash] = i;
        }
    }

    private void CheckLayer(AnimatorControllerLayer layer, string field)
    {
        if (!(layer.weight is >= 0f and <= 1f)) throw new SceneValueException(field + ".weight", "a layer's weight is 0 to 1");
        if (layer.states is null || layer.states.Count == 0) throw new SceneValueException(field + ".states", "a layer needs at least one state");
        layer.m_stateIndex.Clear();
        for (int j = 0; j < layer.states.Count; j++)
        {
            AnimatorState state = layer.states[j] ?? throw new SceneValueException($"{field}.states[{j}]", "expected a state");
            if (string.IsNullOrEmpty(state.name)) throw new SceneValueException($"{field}.states[{j}].name", "a state needs a name");
            if (!layer.m_stateIndex.TryAdd(state.name, j))
                throw new SceneValueException($"{field}.states[{j}].name", $"the layer already has a state called '{state.name}'");
        }
        if (!string.IsNullOrEmpty(layer.defaultState) && !layer.m_stateIndex.ContainsKey(layer.defaultState))
            throw new SceneValueException(field + ".defaultState", $"no state '{layer.defaultState}' in this layer");
        for (int j = 0; j < layer.states.Count; j++) CheckState(layer, layer.states[j], $"{field}.states[{j}]");
        if (layer.anyStateTransitions is null) throw new SceneValueException(field + ".anyStateTransitions", "expected a list of transitions");
        for (int k = 0; k < layer.anyStateTransitions.Count; k++)
            CheckTransition(layer, layer.anyStateTransitions[k], $"{field}.anyStateTransitions[{k}]", fromAnyState: true);
    }

    private void CheckState(AnimatorControllerLayer layer, AnimatorState state, string field)
    {
        if (!float.IsFinite(state.speed)) throw new SceneValueException(field + ".speed", "must be a finite number");
        if (state.clip is not null && state.blend is not null)
            throw new SceneValueException(field, "a state plays either a clip or a blend, not both");
        if (state.clip is not null) PrepareClip(state.clip, field + ".clip");
        if (state.blend is not null) CheckBlend(state.blend, field + ".blend");
        if (!string.IsNullOrEmpty(state.speedParameter)) RequireParameter(state.speedParameter, field + ".speedParameter", "a", AnimatorControllerParameterType.Float);
        if (state.transitions is null) throw new SceneValueException(field + ".transitions", "expected a list of transitions");
        for (int k = 0; k < state.transitions.Count; k++)
            CheckTransition(layer, state.transitions[k], $"{field}.transitions[{k}]", fromAnyState: false);
    }

    private void CheckBlend(BlendTree blend, string field)
    {
        RequireParameter(blend.parameter, field + ".parameter", "a", AnimatorControllerParameterType.Float);
        if (blend.motions is null || blend.motions.Count == 0) throw new SceneValueException(field + ".motions", "a blend needs at least one motion");
        for (int m = 0; m < blend.motions.Count; m++)
        {
            BlendTreeChild child = blend.motions[m] ?? throw new SceneValueException($"{field}.motions[{m}]", "expected a motion");
            if (child.clip is null) throw new SceneValueException($"{field}.motions[{m}].clip", "a motion needs a clip");
            PrepareClip(child.clip, $"{field}.motions[{m}].clip");
            if (!float.IsFinite(child.threshold)) throw new SceneValueException($"{field}.motions[{m}].threshold", "must be a finite number");
            if (!float.IsFinite(child.timeScale)) throw new SceneValueException($"{field}.motions[{m}].timeScale", "must be a finite number");
            if (m > 0 && child.threshold <= blend.motions[m - 1].threshold)
                throw new SceneValueException($"{field}.motions[{m}].threshold", "thresholds must increase from motion to motion");
        }
    }

    private void CheckTransition(AnimatorControllerLayer layer, AnimatorStateTransition? transition, string field, bool fromAnyState)
    {
        if (transition is null) throw new SceneValueException(field, "expected a transition");
        if (string.IsNullOrEmpty(transition.to) || !layer.m_stateIndex.ContainsKey(transition.to))
            throw new SceneValueException(field + ".to", $"no state '{transition.to}' in this layer");
        if (transition.conditions is null) throw new SceneValueException(field + ".conditions", "expected a list of conditions");
        if (!(transition.duration >= 0f) || !float.IsFinite(transition.duration))
            throw new SceneValueException(field + ".duration", "a cross-fade lasts 0 seconds or more");
        if (!(transition.offset is >= 0f and <= 1f)) throw new SceneValueException(field + ".offset", "the start point is a normalised time, 0 to 1");
        if (!(transition.exitTime >= 0f) || !float.IsFinite(transition.exitTime))
            throw new SceneValueException(field + ".exitTime", "an exit time is a normalised time, 0 or more");
        if (fromAnyState && transition.hasExitTime)
            throw new SceneValueException(field + ".hasExitTime", "a transition from any state has no exit time");
        if (!transition.hasExitTime && transition.conditions.Count == 0)
            throw new SceneValueException(field + ".conditions", "a transition needs conditions or an exit time");
        for (int c = 0; c < transition.conditions.Count; c++)
        {
            AnimatorCondition condition = transition.conditions[c] ?? throw new SceneValueException($"{field}.conditions[{c}]", "expected a condition");
            string at = $"{field}.conditions[{c}]";
            AnimatorControllerParameter p = RequireParameter(condition.parameter, at + ".parameter", "a", null);
            bool fits = condition.mode switch
            {
                AnimatorConditionMode.If or AnimatorConditionMode.IfNot => p.type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger,
                AnimatorConditionMode.Greater or AnimatorConditionMode.Less => p.type is AnimatorControllerParameterType.Float or AnimatorControllerParameterType.Int,
                AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual => p.type is AnimatorControllerParameterType.Int,
                _ => false,
            };
            if (!fits) throw new SceneValueException(at + ".mode", $"'{condition.mode}' does not apply to the {p.type} parameter '{p.name}'");
            if (!float.IsFinite(condition.threshold)) throw new SceneValueException(at + ".threshold", "must be a finite number");
        }
    }

    private AnimatorControllerParameter RequireParameter(string name, string field, string article, AnimatorControllerParameterType? type)
    {
        int index = string.IsNullOrEmpty(name) ? -1 : IndexOfParameter(Animator.StringToHash(name));
        if (index < 0 || parameters[index].name != name) throw new SceneValueException(field, $"no parameter '{name}' in this controller");
        AnimatorControllerParameter p = parameters[index];
        if (type is not null && p.type != type) throw new SceneValueException(field, $"'{name}' is of type {p.type}; this needs {article} {type} parameter");
        return p;
    }

    private static void PrepareClip(AnimationClip clip, string field)
    {
        try
        {
            clip.Prepare();
        }
        catch (SceneValueException e)
        {
            throw new SceneValueException(field, $"clip '{clip.name}', field '{e.fieldPath}': {e.Message}");
        }
    }
}

public enum AnimatorControllerParameterType
{
    Float,
    Int,
    Bool,
    /// <summary>A bool that the transition using it switches off again when it fires.</summary>
    Trigger,
}

public enum AnimatorConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,
    /// <summary>A bool is false, or a trigger is not set.</summary>
    IfNot,
    /// <summary>A number is above the threshold.</summary>
    Greater,
    /// <summary>A number is below the threshold.</summary>
    Less,
    /// <summary>An integer equals the threshold.</summary>
    Equals,
    /// <summary>An integer differs from the threshold.</summary>
    NotEqual,
}

[Serializable]
public sealed class AnimatorControllerParameter
{
    public string name = "";
    public AnimatorControllerParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
}

[Serializable]
public sealed class AnimatorControllerLayer
{
    public string name = "";

    /// <summary>How much the layer overrides the layers below it, 0 to 1; the first layer is always whole.</summary>
    public float weight = 1f;

    /// <summary>The state the layer starts in; the first state when empty.</summary>
    public string defaultState = "";

    public List<AnimatorState> states = new();

    /// <summary>Transitions checked from whatever state the layer is in, before the state's own.</summary>
    public List<AnimatorStateTransition> anyStateTransitions = new();

    internal readonly Dictionary<string, int> m_stateIndex = new(StringComparer.Ordinal);

    /// <summary>The index of the named state in <see cref="states"/>, or −1; valid once the controller is checked.</summary>
    public int IndexOfState(string stateName) => m_stateIndex.GetValueOrDefault(stateName, -1);
}

[Serializable]
public sealed class AnimatorState
{
    public string name = "";

    /// <summary>The clip the state plays; or none, and then the layer shows its rest pose.</summary>
    public AnimationClip? clip;

    /// <summary>Instead of one clip, a blend of clips by a float parameter.</summary>
    public BlendTree? blend;

    /// <summary>Playback speed; multiplied by <see cref="speedParameter"/>'s value when one is named.</summary>
    public float speed = 1f;

    public string speedParameter = "";

    public List<AnimatorStateTransition> transitions = new();
}

/// <summary>A 1-D blend: the two motions whose thresholds enclose the parameter's value share the weight.</summary>
[Serializable]
public sealed class BlendTree
{
    public string parameter = "";
    public List<BlendTreeChild> motions = new();
}

[Serializable]
public sealed class BlendTreeChild
{
    public AnimationClip? clip;
    public float threshold;

    /// <summary>This motion's own playback speed factor (−1 plays it backwards).</summary>
    public float timeScale = 1f;
}

[Serializable]
public sealed class AnimatorStateTransition
{
    /// <summary>The state it leads to, in the same layer.</summary>
    public string to = "";

    /// <summary>All of them must hold.</summary>
    public List<AnimatorCondition> conditions = new();

    /// <summary>
    /// Waits until the state's normalised time reaches <see cref="exitTime"/>; below 1 on a looping
    /// state that is the same point of every loop.
    /// </summary>
    public bool hasExitTime;

    public float exitTime = 1f;

    /// <summary>Seconds of cross-fade.</summary>
    public float duration = 0.1f;

    /// <summary>Normalised time at which the next state starts.</summary>
    public float offset;

    /// <summary>For transitions from any state: may lead into the state the layer is already in (it starts over).</summary>
    public bool canTransitionToSelf;
}

[Serializable]
public sealed class AnimatorCondition
{
    public string parameter = "";
    public AnimatorConditionMode mode;
    public float threshold;
}
