using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// The entity the user steers: its wiring, ground hooks, the movement operations its states call
/// with the numbers of the current stats profile, jumps and their counters, water, poles, damage,
/// death and respawn.
/// </summary>
public partial class Player : Entity<Player>
{
    public const float k_waterExitOffset = 0.25f;

    public PlayerEvents playerEvents = new();

    /// <summary>Where a picked-up object is attached.</summary>
    public Transform pickableSlot;

    /// <summary>The visible model; may be unset.</summary>
    public Transform? skin;

    /// <summary>Set up without a part it needs: switched off, and out of everyone's way.</summary>
    private bool m_missingParts;

    protected Vector3 m_respawnPosition;
    protected Quaternion m_respawnRotation;
    protected Vector3 m_skinInitialPosition;
    protected Quaternion m_skinInitialRotation;

    public PlayerInputManager inputs { get; private set; }

    public PlayerStatsManager stats { get; private set; }

    public Health health { get; private set; }

    public bool onWater { get; protected set; }

    public bool holding { get; protected set; }

    public int jumpCounter { get; protected set; }

    public int airSpinCounter { get; protected set; }

    public int airDashCounter { get; protected set; }

    public float lastDashTime { get; protected set; }

    public Vector3 lastWallNormal { get; protected set; }

    public Pole? pole { get; protected set; }

    /// <summary>The water volume last entered; kept after leaving it.</summary>
    public Collider? water { get; protected set; }

    public Pickable? pickable { get; protected set; }

    /// <summary>Whether the player has health left (hides the engine object's not-destroyed flag).</summary>
    public virtual bool isAlive => !health.isEmpty;

    /// <summary>
    /// Whether there is room above to stand at the original height: a sphere of the capsule's radius
    /// swept up from the capsule's middle until it would fill the top of the full-height capsule.
    /// </summary>
    public virtual bool canStandUp =>
        !SphereCast(Vector3.up, originalHeight - height * 0.5f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);

    protected virtual void InitializeInputs() => inputs = GetComponent<PlayerInputManager>()!;

    protected virtual void InitializeStats() => stats = GetComponent<PlayerStatsManager>()!;

    protected virtual void InitializeHealth() => health = GetComponent<Health>()!;

    protected virtual void InitializeTag() => tag = GameTags.Player;

    protected virtual void InitializeRespawn()
    {
        m_respawnPosition = transform.position;
        m_respawnRotation = transform.rotation;
    }

    protected virtual void InitializeSkin()
    {
        if (!skin) return;
        m_skinInitialPosition = skin!.localPosition;
        m_skinInitialRotation = skin.localRotation;
    }

    /// <summary>Back to full health at the respawn point, standing, switched on again; velocity and counters are kept.</summary>
    public virtual void Respawn()
    {
        health.Reset();
        transform.SetPositionAndRotation(m_respawnPosition, m_respawnRotation);
        // A dead player may have fallen on below the world floor, which switched it off: it comes back too.
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        states.Change<IdlePlayerState>();
    }

    public virtual void SetRespawn(Vector3 position, Quaternion rotation)
    {
        m_respawnPosition = position;
        m_respawnRotation = rotation;
    }

    /// <summary>Empties the health and reports the death; the state is left as it is.</summary>
    public virtual void Die()
    {
        if (m_missingParts) return;
        health.Set(0);
        playerEvents.OnDie.Invoke();
    }

    public virtual void EnterWater(Collider water)
    {
        if (onWater || health.isEmpty) return;
        Throw();
        onWater = true;
        this.water = water;
        states.Change<SwimPlayerState>();
    }

    public virtual void ExitWater()
    {
        if (onWater) onWater = false;
    }

    public virtual void GrabPole(Collider other)
    {
        if (!stats.current.canPoleClimb || velocity.Y > 0f || holding) return;
        if (!other || !other.TryGetComponent(out Pole found)) return;
        pole = found;
        states.Change<PoleClimbingPlayerState>();
    }

    public override void ApplyDamage(int amount)
    {
        if (m_missingParts || health.isEmpty || health.recovering) return;
        // The assist: nothing hurts.
        if (GameOptions.current.invulnerable) return;

        health.Damage(amount);
        lateralVelocity = -transform.forward * stats.current.hurtBackwardsForce;

        if (!onWater)
        {
            verticalVelocity = new Vector3(0f, stats.current.hurtUpwardForce, 0f);
            states.Change<HurtPlayerState>();
        }

        playerEvents.OnHurt.Invoke();

        if (health.isEmpty)
        {
            Throw();
            playerEvents.OnDie.Invoke();
        }
    }

    /// <summary>The entity's landing test, and never on a spring.</summary>
    protected override bool EvaluateLanding(RaycastHit hit) =>
        base.EvaluateLanding(hit) && !(hit.collider && hit.collider!.CompareTag(GameTags.Spring));

    /// <summary>Slides down ground at least as steep as the slope limit.</summary>
    protected override void HandleSlopeLimit(RaycastHit hit)
    {
        if (onWater) return;
        Vector3 normal = hit.normal;
        Vector3 slideDirection = Vector3.Cross(normal, Vector3.Cross(normal, Vector3.up)).normalized;
        controller.Move(slideDirection * stats.current.slideForce * Time.deltaTime);
    }

    /// <summary>Pushes the player off edges it cannot stand on.</summary>
    protected override void HandleHighLedge(RaycastHit hit)
    {
        if (onWater) return;
        Vector3 toHit = hit.point - position;
        Vector3 pushDirection = Vector3.Cross(toHit, Vector3.Cross(toHit, Vector3.up));
        controller.Move(pushDirection * stats.current.gravity * Time.deltaTime);
    }

    public virtual void Accelerate(Vector3 direction)
    {
        PlayerStats s = stats.current;
        bool running = inputs.GetRun();
        float turningDrag = isGrounded && running ? s.runningTurningDrag : s.turningDrag;
        float acceleration = isGrounded ? running ? s.runningAcceleration : s.acceleration : s.airAcceleration;
        float topSpeed = running ? s.runningTopSpeed : s.topSpeed;

        Accelerate(direction, turningDrag, acceleration, topSpeed);

        if (inputs.GetRunUp()) lateralVelocity = Vector3.ClampMagnitude(lateralVelocity, topSpeed);
    }

    public virtual void AccelerateToInputDirection() => Accelerate(inputs.GetMovementCameraDirection());

    public virtual void RegularSlopeFactor() =>
        SlopeFactor(stats.current.slopeUpwardForce, stats.current.slopeDownwardForce);

    public virtual void WaterAcceleration(Vector3 direction) =>
        Accelerate(direction, stats.current.waterTurningDrag, stats.current.swimAcceleration, stats.current.swimTopSpeed);

    public virtual void CrawlingAccelerate(Vector3 direction) =>
        Accelerate(direction, stats.current.crawlingTurningSpeed, stats.current.crawlingAcceleration,
            stats.current.crawlingTopSpeed);

    public virtual void BackflipAcceleration() =>
        Accelerate(inputs.GetMovementCameraDirection(), stats.current.backflipTurningDrag,
            stats.current.backflipAirAcceleration, stats.current.backflipTopSpeed);

    public virtual void Decelerate() => Decelerate(stats.current.deceleration);

    public virtual void Friction() =>
        Decelerate(OnSlopingGround() ? stats.current.slopeFriction : stats.current.friction);

    /// <summary>Gravity of the profile: lighter while rising, heavier while falling, up to the top fall speed.</summary>
    public virtual void Gravity()
    {
        if (isGrounded) return;
        PlayerStats s = stats.current;
        if (velocity.Y <= -s.gravityTopSpeed) return;
        float gravity = velocity.Y > 0f ? s.gravity : s.fallGravity;
        float y = MathF.Max(velocity.Y - gravity * gravityMultiplier * Time.deltaTime, -s.gravityTopSpeed);
        verticalVelocity = new Vector3(0f, y, 0f);
    }

    public virtual void SnapToGround() => SnapToGround(stats.current.snapForce);

    public virtual void FaceDirectionSmooth(Vector3 direction) => FaceDirection(direction, stats.current.rotationSpeed);

    public virtual void WaterFaceDirection(Vector3 direction) => FaceDirection(direction, stats.current.waterRotationSpeed);

    public virtual void Fall()
    {
        if (!isGrounded) states.Change<FallPlayerState>();
    }

    /// <summary>
    /// Jumps when a jump is possible (grounded, within the late-jump window, or an air jump left)
    /// and a buffered press is there; cuts the rise when the button is let go early.
    /// </summary>
    public virtual void Jump()
    {
        PlayerStats s = stats.current;
        bool canMultiJump = jumpCounter >= 1 && jumpCounter < s.multiJumps;
        bool canCoyoteJump = jumpCounter == 0 && Time.time < lastGroundTime + s.coyoteJumpThreshold;
        bool holdingCheck = !holding || s.canJumpWhileHolding;

        if ((isGrounded || canMultiJump || canCoyoteJump) && holdingCheck && inputs.GetJumpDown())
            Jump(s.maxJumpHeight);

        if (inputs.GetJumpUp() && jumpCounter >= 1 && velocity.Y > s.minJumpHeight)
            verticalVelocity = new Vector3(0f, s.minJumpHeight, 0f);
    }

    public virtual void Jump(float height)
    {
        jumpCounter++;
        verticalVelocity = new Vector3(0f, height, 0f);
        states.Change<FallPlayerState>();
        playerEvents.OnJump.Invoke();
    }

    public virtual void DirectionalJump(Vector3 direction, float height, float distance)
    {
        jumpCounter++;
        verticalVelocity = new Vector3(0f, height, 0f);
        lateralVelocity = direction * distance;
        playerEvents.OnJump.Invoke();
    }

    public virtual void ResetAirDash() => airDashCounter = 0;

    public virtual void ResetJumps() => jumpCounter = 0;

    public virtual void SetJumps(int amount) => jumpCounter = amount;

    public virtual void ResetAirSpins() => airSpinCounter = 0;

    protected override void Awake()
    {
        base.Awake();
        InitializeInputs();
        InitializeStats();
        InitializeHealth();
        InitializeTag();
        InitializeRespawn();
        InitializeSkin();
        ReportMissingParts();

        entityEvents.OnGroundEnter.AddListener(() =>
        {
            ResetJumps();
            ResetAirSpins();
            ResetAirDash();
        });
    }

    /// <summary>Logs each part the player cannot do without, once, and switches the player off when one is missing.</summary>
    private void ReportMissingParts()
    {
        if (!inputs) Debug.LogError($"{name}: the player needs a PlayerInputManager on its object; it stays still.");
        if (!stats) Debug.LogError($"{name}: the player needs a PlayerStatsManager on its object; it stays still.");
        else if (stats.stats is not { Length: > 0 } || !stats.stats[0])
            Debug.LogError($"{name}: the player's PlayerStatsManager has no stats profile; it stays still.");
        if (!health) Debug.LogError($"{name}: the player needs a Health on its object; it stays still.");
        m_missingParts = !hasEveryPart;
        if (m_missingParts) enabled = false;
    }

    /// <summary>The player has its state manager, input, stats with a profile, and health.</summary>
    public bool hasEveryPart => states && inputs && stats && stats.stats is { Length: > 0 } && stats.stats[0] && health;

    /// <summary>Water detection: enter with the full-height middle inside, leave once the middle rises 0.25 above it.</summary>
    protected override void OnTriggerStay(Collider other)
    {
        if (m_missingParts || !other.CompareTag(GameTags.VolumeWater)) return;

        if (!onWater)
        {
            if (other.bounds.Contains(unsizedPosition)) EnterWater(other);
            return;
        }

        if (!other.bounds.Contains(position + Vector3.down * k_waterExitOffset)) ExitWater();
    }
}
