namespace Skipvale.Engine;

/// <summary>
/// An animation controller as game code drives it: float, int and bool parameters and triggers by
/// name or by hashed id, and the named state it plays. The front may present the state; headless
/// runs keep the values for tests and reports.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<int, float> m_floats = new();
    private readonly Dictionary<int, int> m_ints = new();
    private readonly Dictionary<int, bool> m_bools = new();
    private readonly HashSet<int> m_triggers = new();
    private static readonly Dictionary<int, string> s_names = new();

    /// <summary>Playback speed multiplier.</summary>
    public float speed = 1f;

    /// <summary>Name of the state the controller starts in.</summary>
    public string defaultState = "";

    public string currentState { get; private set; } = "";

    protected internal override void Awake() => currentState = defaultState;

    public static int StringToHash(string name)
    {
        int hash = StableHash(name);
        lock (s_names) s_names[hash] = name;
        return hash;
    }

    public void SetFloat(string name, float value) => m_floats[StringToHash(name)] = value;
    public void SetFloat(int id, float value) => m_floats[id] = value;
    public float GetFloat(string name) => m_floats.GetValueOrDefault(StringToHash(name));
    public float GetFloat(int id) => m_floats.GetValueOrDefault(id);

    public void SetInteger(string name, int value) => m_ints[StringToHash(name)] = value;
    public void SetInteger(int id, int value) => m_ints[id] = value;
    public int GetInteger(string name) => m_ints.GetValueOrDefault(StringToHash(name));
    public int GetInteger(int id) => m_ints.GetValueOrDefault(id);

    public void SetBool(string name, bool value) => m_bools[StringToHash(name)] = value;
    public void SetBool(int id, bool value) => m_bools[id] = value;
    public bool GetBool(string name) => m_bools.GetValueOrDefault(StringToHash(name));
    public bool GetBool(int id) => m_bools.GetValueOrDefault(id);

    public void SetTrigger(string name) => m_triggers.Add(StringToHash(name));
    public void SetTrigger(int id) => m_triggers.Add(id);
    public void ResetTrigger(string name) => m_triggers.Remove(StringToHash(name));
    public void ResetTrigger(int id) => m_triggers.Remove(id);

    /// <summary>True if the trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => m_triggers.Contains(StringToHash(name));

    /// <summary>Plays the named state from its start.</summary>
    public void Play(string stateName) => currentState = stateName;

    public void Play(string stateName, int layer) => currentState = stateName;

    public void Play(string stateName, int layer, float normalizedTime) => currentState = stateName;

    public void CrossFade(string stateName, float transitionDuration) => currentState = stateName;

    // Triggers are consumed at the end of each frame, as a controller's transitions would consume them.
    protected internal override void LateUpdate() => m_triggers.Clear();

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
