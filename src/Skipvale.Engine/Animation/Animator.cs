namespace Skipvale.Engine;

/// <summary>Which clock an animator runs on.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: it stands still while the game is paused.</summary>
    Normal,
    /// <summary>Real time: it plays on while the game is paused (interface panels).</summary>
    UnscaledTime,
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the objects below its own: float, int and bool
/// parameters and triggers by name or by hashed id, the controller's states, transitions and
/// cross-fades, and <see cref="Play(string, int, float)"/> to jump to a state at once. The engine
/// steps every enabled animator once a frame, after every <c>LateUpdate</c> and before the front
/// draws, so whatever the frame's scripts write into the parameters (in <c>Update</c> or in
/// <c>LateUpdate</c>, where presentation feeds them) shows in that same frame's pose. Without a
/// controller it only keeps the values it is given and the name of the state it was told to play.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<int, float> m_floats = new();
    private readonly Dictionary<int, int> m_ints = new();
    private readonly Dictionary<int, bool> m_bools = new();
    private readonly HashSet<int> m_triggers = new();
    private readonly HashSet<int> m_warned = new();
    private static readonly Dictionary<int, string> s_names = new();
    private static readonly Lock s_namesLock = new();

    private AnimatorPlayback? m_playback;
    private AnimatorController? m_boundController;
    private string m_legacyState = "";

    /// <summary>The state machine it plays; none keeps parameters and state names only.</summary>
    public AnimatorController? controller;

    /// <summary>Playback speed multiplier.</summary>
    public float speed = 1f;

    /// <summary>Name of the state the first layer starts in; the layer's own default when empty.</summary>
    public string defaultState = "";

    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    /// <summary>The current state of the first layer (the one being left while a cross-fade runs).</summary>
    public string currentState
    {
        get
        {
            AnimatorPlayback? playback = Playback();
            return playback is null ? m_legacyState : playback.CurrentInfo(0).name;
        }
    }

    /// <summary>Whether it plays a controller (one that was found sound).</summary>
    public bool hasController => Playback() is not null;

    public int layerCount => Playback()?.layerCount ?? 0;

    protected internal override void Awake() => m_legacyState = defaultState;

    protected internal override void OnEnable()
    {
        PresentationRegistry.Add(World.current.animators, this);
        Playback();
    }

    protected internal override void OnDisable() => World.current.animators.Remove(this);

    public static int StringToHash(string name)
    {
        int hash = StableHash(name);
        lock (s_namesLock) s_names.TryAdd(hash, name);
        return hash;
    }

    /// <summary>The name a hash was made from, when one was hashed in this run.</summary>
    public static string NameOfHash(int hash)
    {
        lock (s_namesLock) return s_names.GetValueOrDefault(hash, $"#{hash}");
    }

    // ---------------------------------------------------------------- parameters

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    public void SetFloat(int id, float value)
    {
        AnimatorPlayback? p = Playback();
        int i = Declared(p, id, AnimatorControllerParameterType.Float);
        if (i >= 0) p!.parameters[i].floatValue = value;
        else m_floats[id] = value;
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public float GetFloat(int id)
    {
        AnimatorPlayback? p = Playback();
        int i = Declared(p, id, AnimatorControllerParameterType.Float);
        return i >= 0 ? p!.parameters[i].floatValue : m_floats.GetValueOrDefault(id);
    }

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);

    public void SetInteger(int id, int value)
    {
        AnimatorPlayback? p = Playback();
        int i = Declared(p, id, AnimatorControllerParameterType.Int);
        if (i >= 0) p!.parameters[i].intValue = value;
        else m_ints[id] = value;
    }

    public int GetInteger(string name) => GetInteger(StringToHash(name));

    public int GetInteger(int id)
    {
        AnimatorPlayback? p = Playback();
        int i = Declared(p, id, AnimatorControllerParameterType.Int);
        return i >= 0 ? p!.parameters[i].intValue : m_ints.GetValueOrDefault(id);
    }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    public void SetBool(int id, bool value)
    {
        AnimatorPlayback? p = Playback();
        int i = Declared(p, id, AnimatorControllerParameterType.Bool);
        if (i >= 0) p!.parameters[i].boolValue = value;
        else m_bools[id] = value;
    }

    public bool GetBool(string name) => GetBool(StringToHash(name));

    public bool GetBool(int id)
    {
        AnimatorPlayback? p = Playback();
        int i = Declared(p, id, AnimatorControllerParameterType.Bool);
        return i >= 0 ? p!.parameters[i].boolValue : m_bools.GetValueOrDefault(id);
    }

    /// <summary>Sets a trigger: it stays set until a transition that tests it fires, or it is reset.</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    public void SetTrigger(int id) => WriteTrigger(id, true);

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    public void ResetTrigger(int id) => WriteTrigger(id, false);

    /// <summary>True if the trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => IsTriggerSet(StringToHash(name));

    public bool IsTriggerSet(int id)
    {
        AnimatorPlayback? p = Playback();
        int i = Declared(p, id, AnimatorControllerParameterType.Trigger);
        return i >= 0 ? p!.parameters[i].boolValue : m_triggers.Contains(id);
    }

    private void WriteTrigger(int id, bool value)
    {
        AnimatorPlayback? p = Playback();
        int i = Declared(p, id, AnimatorControllerParameterType.Trigger);
        if (i >= 0) p!.parameters[i].boolValue = value;
        else if (value) m_triggers.Add(id);
        else m_triggers.Remove(id);
    }

    /// <summary>The controller's index of the parameter, −1 (with a warning, once) when it has none of that name and type.</summary>
    private int Declared(AnimatorPlayback? playback, int id, AnimatorControllerParameterType type)
    {
        if (playback is null) return -1;
        int index = playback.controller.IndexOfParameter(id);
        if (index >= 0 && playback.parameters[index].type == type) return index;
        if (m_warned.Add(id))
        {
            string problem = index < 0
                ? $"has no parameter '{NameOfHash(id)}'"
                : $"has no {type} parameter '{NameOfHash(id)}' (it is {playback.parameters[index].type})";
            Debug.LogWarning($"Animator on '{name}': controller '{playback.controller.name}' {problem}.");
        }
        return -1;
    }

    // ---------------------------------------------------------------- states

    /// <summary>Plays the named state from its start, at once and without blending.</summary>
    public void Play(string stateName) => Play(stateName, -1, 0f);

    public void Play(string stateName, int layer) => Play(stateName, layer, 0f);

    /// <summary>
    /// Makes <paramref name="layer"/> (−1: the first layer that has the state) play the named state
    /// from <paramref name="normalizedTime"/> (0 its start, 1 its end), at once and without blending;
    /// the new pose is applied before this returns.
    /// </summary>
    public void Play(string stateName, int layer, float normalizedTime)
    {
        AnimatorPlayback? playback = Playback();
        if (playback is null)
        {
            m_legacyState = stateName;
            return;
        }
        if (!Find(playback, stateName, ref layer, out int state)) return;
        playback.Play(layer, state, float.IsFinite(normalizedTime) ? normalizedTime : 0f);
    }

    /// <summary>Cross-fades to the named state over <paramref name="transitionDuration"/> seconds.</summary>
    public void CrossFade(string stateName, float transitionDuration) => CrossFade(stateName, transitionDuration, -1, 0f);

    public void CrossFade(string stateName, float transitionDuration, int layer) => CrossFade(stateName, transitionDuration, layer, 0f);

    public void CrossFade(string stateName, float transitionDuration, int layer, float normalizedTimeOffset)
    {
        AnimatorPlayback? playback = Playback();
        if (playback is null)
        {
            m_legacyState = stateName;
            return;
        }
        if (!Find(playback, stateName, ref layer, out int state)) return;
        float duration = float.IsFinite(transitionDuration) ? MathF.Max(0f, transitionDuration) : 0f;
        playback.CrossFade(layer, state, duration, float.IsFinite(normalizedTimeOffset) ? normalizedTimeOffset : 0f);
    }

    private bool Find(AnimatorPlayback playback, string stateName, ref int layer, out int state)
    {
        state = -1;
        if (layer >= playback.layerCount)
        {
            Debug.LogWarning($"Animator on '{name}': controller '{playback.controller.name}' has no layer {layer}.");
            return false;
        }
        for (int l = layer < 0 ? 0 : layer; l < playback.layerCount; l++)
        {
            state = playback.controller.layers[l].IndexOfState(stateName);
            if (state >= 0)
            {
                layer = l;
                return true;
            }
            if (layer >= 0) break;
        }
        Debug.LogWarning($"Animator on '{name}': controller '{playback.controller.name}' has no state '{stateName}'" +
                         (layer >= 0 ? $" in layer {layer}." : "."));
        return false;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) => Playback()?.CurrentInfo(layer) ?? default;

    /// <summary>The state being faded into, or an empty record when no cross-fade runs.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer) => Playback()?.NextInfo(layer) ?? default;

    public bool IsInTransition(int layer) => Playback()?.IsFading(layer) ?? false;

    public string GetLayerName(int layer) => Playback()?.controller.layers[layer].name ?? "";

    public float GetLayerWeight(int layer) => Playback()?.GetLayerWeight(layer) ?? 0f;

    public void SetLayerWeight(int layer, float weight) => Playback()?.SetLayerWeight(layer, weight);

    /// <summary>
    /// Advances the animator by <paramref name="deltaTime"/> seconds (times <see cref="speed"/>),
    /// takes the transitions that are due and applies the pose. The engine calls it every frame.
    /// </summary>
    public void Evaluate(float deltaTime) => Playback()?.Step(deltaTime * speed);

    /// <summary>Takes hold of the animated objects again; their current values become the rest pose.</summary>
    public void Rebind()
    {
        m_playback = null;
        m_boundController = null;
        Playback();
    }

    internal void StepFrame()
    {
        float dt = updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        Evaluate(dt);
    }

    /// <summary>The running controller, bound on first need and again when <see cref="controller"/> changes.</summary>
    private AnimatorPlayback? Playback()
    {
        if (ReferenceEquals(controller, m_boundController)) return m_playback;
        m_playback = null;
        m_boundController = controller;
        m_warned.Clear();
        if (controller is null || m_gameObject is null) return null;
        try
        {
            controller.Prepare();
        }
        catch (SceneValueException e)
        {
            Debug.LogError($"Animator on '{name}': controller '{controller.name}', field '{e.fieldPath}': {e.Message}");
            return null;
        }
        m_playback = new AnimatorPlayback(this, controller, defaultState);
        m_playback.TakeValues(m_floats, m_ints, m_bools, m_triggers);
        return m_playback;
    }

    private static int StableHash(string s)
    {
        unchecked
        {
            int h = (int)2166136261;
            foreach (char c in s) h = (h ^ c) * 16777619;
            return h;
        }
    }
}

/// <summary>What a layer plays: a state, how far into it, how long it is and how fast it goes.</summary>
public readonly record struct AnimatorStateInfo(string name, float normalizedTime, float length, float speed, bool loop)
{
    public int shortNameHash => name is null ? 0 : Animator.StringToHash(name);

    public bool IsName(string stateName) => name == stateName;
}
