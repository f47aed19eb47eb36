using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// An entity with its own tuning, health and optional route that spots and chases the player and
/// hurts it by touch. At zero health it freezes and announces its death.
/// </summary>
public class Enemy : Entity<Enemy>
{
    public EnemyEvents enemyEvents = new();

    protected Collider[] m_sightOverlaps = new Collider[5];
    protected Collider[] m_contactAttackOverlaps = new Collider[5];

    public EnemyStatsManager stats { get; protected set; }

    /// <summary>The route on the same object, if any.</summary>
    public WaypointManager? waypoints { get; protected set; }

    public Health health { get; protected set; }

    /// <summary>The player currently spotted, or null.</summary>
    public Player? player { get; protected set; }

    protected virtual void InitializeStatsManager() => stats = GetComponent<EnemyStatsManager>()!;

    protected virtual void InitializeWaypointsManager() => waypoints = GetComponent<WaypointManager>();

    protected virtual void InitializeHealth() => health = GetComponent<Health>()!;

    protected virtual void InitializeTag() => tag = GameTags.Enemy;

    public virtual void Accelerate(Vector3 direction, float acceleration, float topSpeed) =>
        Accelerate(direction, stats.current.turningDrag, acceleration, topSpeed);

    public virtual void Decelerate() => Decelerate(stats.current.deceleration);

    public virtual void Friction() => Decelerate(stats.current.friction);

    public virtual void Gravity() => Gravity(stats.current.gravity);

    public virtual void SnapToGround() => SnapToGround(stats.current.snapForce);

    public virtual void FaceDirectionSmooth(Vector3 direction) => FaceDirection(direction, stats.current.rotationSpeed);

    /// <summary>Hurts every player touching the enemy's side; a player standing on top is spared.</summary>
    public virtual void ContactAttack()
    {
        EnemyStats current = stats.current;
        if (!current.canAttackOnContact) return;

        int count = OverlapEntity(m_contactAttackOverlaps, current.contactOffset);
        for (int i = 0; i < count; i++)
        {
            Collider other = m_contactAttackOverlaps[i];
            if (!other.CompareTag(GameTags.Player) || !other.TryGetComponent(out Player target)) continue;

            Vector3 top = controller.bounds.max + Vector3.down * current.contactSteppingTolerance;
            if (target.IsPointUnderStep(top)) continue;

            if (current.contactPushback) lateralVelocity = -transform.forward * current.contactPushBackForce;
            target.ApplyDamage(current.contactDamage);
            enemyEvents.OnPlayerContact.Invoke();
        }
    }

    /// <summary>Keeps the spotted player until it gets too far or dies; otherwise looks for one.</summary>
    public virtual void HandleSight()
    {
        EnemyStats current = stats.current;
        if (player is not null)
        {
            // A spotted player that was removed from the scene counts as lost too.
            if (player && player.health.current != 0 && Vector3.Distance(player.position, position) <= current.viewRange) return;
            player = null;
            enemyEvents.OnPlayerScaped.Invoke();
            return;
        }

        // The player is seen by its solid capsule: triggers (coins, pick-up zones) are left out, so that a
        // crowd of them cannot fill the few slots of the sight's buffer before the player is reached.
        int count = Physics.OverlapSphereNonAlloc(position, current.spotRange, m_sightOverlaps, Physics.AllLayers,
            QueryTriggerInteraction.Ignore);
        for (int i = 0; i < count; i++)
        {
            Collider other = m_sightOverlaps[i];
            if (!other.CompareTag(GameTags.Player) || !other.TryGetComponent(out Player found)) continue;
            // A player switched off (set up without a part it needs) is not there to be seen.
            if (!found.enabled) continue;
            // A dead player is not spotted: it would be lost again on the next frame, and again, for as long as it lies in range.
            if (found.health.isEmpty) continue;
            player = found;
            enemyEvents.OnPlayerSpotted.Invoke();
            return;
        }
    }

    public override void ApplyDamage(int amount)
    {
        if (health.isEmpty || health.recovering) return;
        health.Damage(amount);
        enemyEvents.OnDamage.Invoke();
        if (!health.isEmpty) return;
        controller.enabled = false;
        enemyEvents.OnDie.Invoke();
    }

    protected override void OnUpdate()
    {
        HandleSight();
        ContactAttack();
    }

    protected override void Awake()
    {
        base.Awake();
        InitializeTag();
        InitializeStatsManager();
        InitializeWaypointsManager();
        InitializeHealth();
        if (stats == null || stats.stats is not { Length: > 0 } || health == null)
        {
            Debug.LogError($"Enemy '{name}' needs a Health and an EnemyStatsManager with at least one profile on its object; it stays still.");
            enabled = false;
        }
    }
}
