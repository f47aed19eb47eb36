/*
 * Special moves are guarded here by the current stats profile, ground contact and, in most cases,
 * free hands, before control passes to a player state. The air spin and air dash counters rise
 * here and return to zero in the ground-enter listener set up by Awake. PickUp, Throw and
 * RemovePickable change holding and pickable together, and EnterWater and a lethal ApplyDamage
 * also call Throw so that the hands end up empty.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

// The entry operations of the player's special moves and interactions. Each checks its own
// conditions and, when they hold, starts the state that plays the move out.
public partial class Player
{
    public virtual void Spin()
    {
        PlayerStats s = stats.current;
        // With one air spin allowed, the first raises the counter to 1 and the next fails 1 < 1
        // until landing resets it.
        bool allowed = (isGrounded || s.canAirSpin) && airSpinCounter < s.allowedAirSpins;
        if (!allowed || !s.canSpin || holding || !inputs.GetSpinDown()) return;

        if (!isGrounded) airSpinCounter++;
        states.Change<SpinPlayerState>();
        playerEvents.OnSpin.Invoke();
    }

    public virtual void PickAndThrow()
    {
        if (!stats.current.canPickUp || !inputs.GetPickAndDropDown()) return;

        // Returning after the throw keeps one press from also picking the same object up again.
        if (holding)
        {
            Throw();
            return;
        }

        // Only the collider the cast reports is examined, so an obstacle in front of a Pickable
        // blocks the pick-up.
        if (CapsuleCast(transform.forward, stats.current.pickDistance, out RaycastHit hit, Physics.DefaultRaycastLayers,
                QueryTriggerInteraction.Ignore) && hit.collider!.TryGetComponent(out Pickable found))
            PickUp(found);
    }

    public virtual void PickUp(Pickable pickable)
    {
        if (holding || (!isGrounded && !stats.current.canPickUpOnAir)) return;

        holding = true;
        this.pickable = pickable;
        pickable.PickUp(pickableSlot);
        pickable.onRespawn.AddListener(m_removePickable ??= RemovePickable);
        playerEvents.OnPickUp.Invoke();
    }

    public virtual void Throw()
    {
        if (!holding) return;

        // Throw strength follows ground speed: 6 with a multiplier of 1.5 gives 9, and standing
        // still gives 0.
        float force = lateralVelocity.magnitude * stats.current.throwVelocityMultiplier;
        pickable?.Release(transform.forward, force);
        pickable = null;
        holding = false;
        playerEvents.OnThrow.Invoke();
    }

    // One delegate for every pick-up, so that picking up allocates none.
    private Action? m_removePickable;

    /// <summary>
    /// Frees the hands when the carried object respawns, with no release force and no OnThrow.
    /// </summary>
    public virtual void RemovePickable()
    {
        if (!holding) return;
        pickable = null;
        holding = false;
    }

    public virtual void AirDive()
    {
        if (!stats.current.canAirDive || isGrounded || holding || !inputs.GetAirDiveDown()) return;
        states.Change<AirDivePlayerState>();
        playerEvents.OnAirDive.Invoke();
    }

    public virtual void StompAttack()
    {
        if (isGrounded || holding || !stats.current.canStompAttack || !inputs.GetStompDown()) return;
        states.Change<StompPlayerState>();
    }

    public virtual void LedgeGrab()
    {
        PlayerStats s = stats.current;
        if (!s.canLedgeHang || velocity.Y >= 0f || holding) return;
        // Checked before velocity, parent or position is touched, so a player without the hanging
        // state simply keeps falling.
        if (!states.ContainsStateOfType(typeof(LedgeHangingPlayerState))) return;
        if (!DetectingLedge(s.ledgeMaxForwardDistance, s.ledgeMaxDownwardDistance, out RaycastHit hit)) return;
        // Curved shapes give no ledge; a capsule mover (another character) is a capsule too.
        if (hit.collider is CapsuleCollider or SphereCollider or CharacterController) return;

        float r = radius;
        float h = height;
        Vector3 c = center;
        Vector3 forward = transform.forward;
        velocity = Vector3.zero;

        // Parenting to a platform carries the hanging player along with it; other ledges clear any
        // earlier parent.
        if (hit.collider!.CompareTag(GameTags.Platform))
            transform.SetParent(hit.transform, true);
        else
            transform.SetParent(null, true);

        // Steps back by the reach DetectingLedge probed and down half the height, putting the
        // capsule's top level with the ledge: a hit at height 3 with height 2 puts its middle at
        // 2.
        transform.position = hit.point - forward * (r + s.ledgeMaxForwardDistance) + Vector3.down * (h * 0.5f) - c;
        states.Change<LedgeHangingPlayerState>();
        playerEvents.OnLedgeGrabbed.Invoke();
    }

    /// <summary>
    /// Reads no input, so the caller decides when; jumpCounter stays as it was.
    /// </summary>
    public virtual void Backflip(float force)
    {
        if (!stats.current.canBackflip || holding) return;
        velocity = velocity with { Y = stats.current.backflipJumpHeight };
        lateralVelocity = -transform.forward * force;
        states.Change<BackflipPlayerState>();
        playerEvents.OnBackflip.Invoke();
    }

    public virtual void Dash()
    {
        PlayerStats s = stats.current;
        bool airDash = s.canAirDash && !isGrounded && s.allowedAirDashes > airDashCounter;
        // Air dashes also set lastDashTime, so with a cooldown of 0.5 an air dash at 10.0 holds
        // back ground dashes until after 10.5.
        bool groundDash = s.canGroundDash && isGrounded && Time.time - lastDashTime > s.groundDashCoolDown;
        if (!(airDash || groundDash) || !inputs.GetDashDown()) return;

        if (!isGrounded) airDashCounter++;
        lastDashTime = Time.time;
        states.Change<DashPlayerState>();
    }

    public virtual void SetSkinParent(Transform? parent)
    {
        if (skin is not null) skin.SetParent(parent, true);
    }

    public virtual void ResetSkinParent()
    {
        if (skin is null) return;
        skin.SetParent(transform, true);
        // Reparenting kept the world pose, so the local pose saved by InitializeSkin must be put
        // back afterwards.
        skin.localPosition = m_skinInitialPosition;
        skin.localRotation = m_skinInitialRotation;
    }

    public virtual void WallDrag(Collider other)
    {
        PlayerStats s = stats.current;
        if (!s.canWallDrag || velocity.Y > 0f || holding || other.TryGetComponent(out Rigidbody _)) return;
        if (!CapsuleCast(transform.forward, 0.25f, out RaycastHit hit, s.wallDragLayers, QueryTriggerInteraction.Ignore)) return;
        // The wall found may not be the collider touched (the floor, on landing); a simulated body is no wall either way.
        if (hit.collider!.TryGetComponent(out Rigidbody _)) return;
        // Probes from head to foot level just beyond the wall's face; a surface found there means
        // the wall ends too low to drag on.
        if (DetectingLedge(0.25f, height, out _)) return;

        lastWallNormal = hit.normal;
        states.Change<WallDragPlayerState>();
    }

    public virtual void PushRigidbody(Collider other)
    {
        if (IsPointUnderStep(other.bounds.max)) return;
        if (!other.TryGetComponent(out Rigidbody body)) return;
        // Acts as a force over the frame: speed 4, push 10, mass 2 and 0.02 seconds add 0.4.
        body.velocity += lateralVelocity * stats.current.pushForce / body.mass * Time.deltaTime;
    }

    /// <summary>
    /// Casts down from head height, ahead of the capsule, so a hit is a top surface within
    /// downwardDistance.
    /// </summary>
    public virtual bool DetectingLedge(float forwardDistance, float downwardDistance, out RaycastHit ledgeHit)
    {
        Vector3 origin = position + transform.up * (height * 0.5f) + transform.forward * (radius + forwardDistance);
        return Physics.Raycast(origin, Vector3.down, out ledgeHit, downwardDistance, stats.current.ledgeHangingLayers,
            QueryTriggerInteraction.Ignore);
    }
}
