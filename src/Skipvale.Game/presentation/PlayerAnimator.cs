using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// Feeds the player's animation controller: after every frame's update it writes the player's
/// state numbers, speeds, health, jump count and flags into named parameters; on every state change
/// it fires a trigger, and it can force the controller into an animation when a given state is left.
/// </summary>
public class PlayerAnimator : MonoBehaviour
{
    /// <summary>An animation to play at once, without blending, when the state at <see cref="fromStateId"/> is left.</summary>
    [Serializable]
    public class ForcedTransition
    {
        /// <summary>Index of the state being left in the player's state list.</summary>
        public int fromStateId;
        public int animationLayer;
        public string toAnimationState = "";
    }

    public Animator animator;

    public string stateName = "State";
    public string lastStateName = "Last State";
    public string lateralSpeedName = "Lateral Speed";
    public string verticalSpeedName = "Vertical Speed";
    public string lateralAnimationSpeedName = "Lateral Animation Speed";
    public string healthName = "Health";
    public string jumpCounterName = "Jump Counter";
    public string isGroundedName = "Is Grounded";
    public string isHoldingName = "Is Holding";
    public string onStateChangedName = "On State Changed";

    /// <summary>Lower bound of the locomotion playback factor.</summary>
    public float minLateralAnimationSpeed = 0.5f;

    public List<ForcedTransition> forcedTransitions = new();

    protected int m_stateHash;
    protected int m_lastStateHash;
    protected int m_lateralSpeedHash;
    protected int m_verticalSpeedHash;
    protected int m_lateralAnimationSpeedHash;
    protected int m_healthHash;
    protected int m_jumpCounterHash;
    protected int m_isGroundedHash;
    protected int m_isHoldingHash;
    protected int m_onStateChangedHash;

    protected Dictionary<int, ForcedTransition> m_forcedTransitions = new();
    protected Player m_player;

    protected virtual void InitializePlayer()
    {
        m_player = GetComponent<Player>()!;
        m_player.states.events.onChange.AddListener(HandleForcedTransitions);
    }

    /// <summary>One entry per state left; of two entries for the same state the first one listed wins.</summary>
    protected virtual void InitializeForcedTransitions()
    {
        foreach (ForcedTransition transition in forcedTransitions)
            m_forcedTransitions.TryAdd(transition.fromStateId, transition);
    }

    protected virtual void InitializeParametersHash()
    {
        m_stateHash = Animator.StringToHash(stateName);
        m_lastStateHash = Animator.StringToHash(lastStateName);
        m_lateralSpeedHash = Animator.StringToHash(lateralSpeedName);
        m_verticalSpeedHash = Animator.StringToHash(verticalSpeedName);
        m_lateralAnimationSpeedHash = Animator.StringToHash(lateralAnimationSpeedName);
        m_healthHash = Animator.StringToHash(healthName);
        m_jumpCounterHash = Animator.StringToHash(jumpCounterName);
        m_isGroundedHash = Animator.StringToHash(isGroundedName);
        m_isHoldingHash = Animator.StringToHash(isHoldingName);
        m_onStateChangedHash = Animator.StringToHash(onStateChangedName);
    }

    /// <summary>Subscribed after the forced transitions, so on a change the forced animation plays before the trigger fires.</summary>
    protected virtual void InitializeAnimatorTriggers() =>
        m_player.states.events.onChange.AddListener(() => animator.SetTrigger(m_onStateChangedHash));

    protected virtual void HandleForcedTransitions()
    {
        int lastStateIndex = m_player.states.lastIndex;
        if (m_forcedTransitions.TryGetValue(lastStateIndex, out ForcedTransition? transition))
            animator.Play(transition.toAnimationState, transition.animationLayer);
    }

    protected virtual void HandleAnimatorParameters()
    {
        float lateralSpeed = m_player.lateralVelocity.magnitude;
        float topSpeed = m_player.stats.current.topSpeed;
        animator.SetInteger(m_stateHash, m_player.states.index);
        animator.SetInteger(m_lastStateHash, m_player.states.lastIndex);
        animator.SetFloat(m_lateralSpeedHash, lateralSpeed);
        animator.SetFloat(m_verticalSpeedHash, m_player.velocity.Y);
        animator.SetFloat(m_lateralAnimationSpeedHash, MathF.Max(minLateralAnimationSpeed, lateralSpeed / topSpeed));
        animator.SetInteger(m_healthHash, m_player.health.current);
        animator.SetInteger(m_jumpCounterHash, m_player.jumpCounter);
        animator.SetBool(m_isGroundedHash, m_player.isGrounded);
        animator.SetBool(m_isHoldingHash, m_player.holding);
    }

    protected override void Start()
    {
        if (RequiredPart.PlayerOf(this) is null || !RequiredPart.Check(this, animator, "an animator to feed")) return;
        InitializePlayer();
        InitializeForcedTransitions();
        InitializeParametersHash();
        InitializeAnimatorTriggers();
    }

    protected override void LateUpdate() => HandleAnimatorParameters();
}
