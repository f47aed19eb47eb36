namespace Skipvale.Engine;

/// <summary>
/// Gives the animator on the same object parameter values before its first frame, and optionally
/// a state to play from a point of it, for scenes that play an animation with no script to drive
/// it (a gallery of poses, a prop that waves at a speed).
/// </summary>
public sealed class AnimatorStartValues : Behaviour
{
    [Serializable]
    public sealed class Value
    {
        public string parameter = "";
        /// <summary>The value: a float as it is, an integer rounded, a bool on when not 0.</summary>
        public float value;
    }

    public List<Value> floats = new();
    public List<Value> integers = new();
    public List<Value> bools = new();

    /// <summary>A state to play from <see cref="normalizedTime"/> once the values are set; none when empty.</summary>
    public string state = "";
    public float normalizedTime;

    protected internal override void Start()
    {
        Animator? animator = GetComponent<Animator>();
        if (animator is null) return;
        foreach (Value v in floats) animator.SetFloat(v.parameter, v.value);
        foreach (Value v in integers) animator.SetInteger(v.parameter, (int)MathF.Round(v.value));
        foreach (Value v in bools) animator.SetBool(v.parameter, v.value != 0f);
        if (state.Length > 0) animator.Play(state, -1, normalizedTime);
    }
}
