using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

// The entry points of the special moves and interactions; the moves play out in their states.
public partial class Player
{
    public virtual void Spin()
    {
        PlayerStats s = stats.current;
        bool canAirSpin = (isGrounded || s.canAirSpin) && airSpinCounter < s.allowedAirSpins;
        if (!s.canSpin || !canAirSpin || holding || !inputs.GetSpinDown()) return;

        if (!isGrounded) airSpinCounter++;
        states.Change<SpinPlayerState>();
        playerEvents.OnSpin.Invoke();
    }

    public virtual void PickAndThrow()
    {
        PlayerStats s = stats.current;
        if (!s.canPickUp || !inputs.GetPickAndDropDown()) return;

        if (holding)
        {
            Throw();
            return;
        }

        if (CapsuleCast(transform.forward, s.pickDistance, out RaycastHit hit, Physics.DefaultRaycastLayers,
                QueryTriggerInteraction.Ignore) && hit.collider!.TryGetComponent(out Pickable found))
            PickUp(found);
    }

    public virtual void PickUp(Pickable pickable)
    {
        if (holding || (!isGrounded && !stats.current.canPickUpOnAir)) return;

        holding = true;
        this.pickable = pickable;
        pickable.PickUp(pickableSlot);
        pickable.onRespawn.AddListener(RemovePickable);
        playerEvents.OnPickUp.Invoke();
    }

    public virtual void Throw()
    {
        if (!holding) return;

        float force = lateralVelocity.Length() * stats.current.throwVelocityMultiplier;
        pickable?.Release(transform.forward, force);
        pickable = null;
        holding = false;
        playerEvents.OnThrow.Invoke();
    }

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
        if (!s.canLedgeHang || !(velocity.Y < 0f) || holding) return;
        if (!states.ContainsStateOfType(typeof(LedgeHangingPlayerState))) return;
        if (!DetectingLedge(s.ledgeMaxForwardDistance, s.ledgeMaxDownwardDistance, out RaycastHit hit)) return;
        if (hit.collider is CapsuleCollider or SphereCollider) return;

        float ledgeRadius = radius;
        float ledgeHeight = height;
        Vector3 ledgeCenter = center;
        Vector3 forward = transform.forward;
        velocity = Vector3.Zero;

        Transform hitTransform = hit.collider!.transform;
        if (hit.collider.CompareTag(GameTags.Platform)) transform.SetParent(hitTransform, true);
        else transform.SetParent(null, true);

        transform.position = hit.point - forward * (ledgeRadius + s.ledgeMaxForwardDistance) +
                             Vector3.down * ledgeHeight * 0.5f - ledgeCenter;

        states.Change<LedgeHangingPlayerState>();
        playerEvents.OnLedgeGrabbed.Invoke();
    }

    public virtual void Backflip(float force)
    {
        if (!stats.current.canBackflip || holding) return;
        verticalVelocity = new Vector3(0f, stats.current.backflipJumpHeight, 0f);
        lateralVelocity = -transform.forward * force;
        states.Change<BackflipPlayerState>();
        playerEvents.OnBackflip.Invoke();
    }

    public virtual void Dash()
    {
        PlayerStats s = stats.current;
        bool canAirDash = s.canAirDash && !isGrounded && s.allowedAirDashes > airDashCounter;
        bool canGroundDash = s.canGroundDash && isGrounded && Time.time - lastDashTime > s.groundDashCoolDown;
        if (!(canAirDash || canGroundDash) || !inputs.GetDashDown()) return;

        if (!isGrounded) airDashCounter++;
        lastDashTime = Time.time;
        states.Change<DashPlayerState>();
    }

    public virtual void SetSkinParent(Transform? parent)
    {
        if (skin) skin!.SetParent(parent, true);
    }

    public virtual void ResetSkinParent()
    {
        if (!skin) return;
        skin!.SetParent(transform, true);
        skin.localPosition = m_skinInitialPosition;
        skin.localRotation = m_skinInitialRotation;
    }

    public virtual void WallDrag(Collider other)
    {
        PlayerStats s = stats.current;
        if (!s.canWallDrag || velocity.Y > 0f || holding) return;
        if (!other || other.TryGetComponent(out Rigidbody _)) return;

        if (CapsuleCast(transform.forward, 0.25f, out RaycastHit hit, s.wallDragLayers, QueryTriggerInteraction.Ignore) &&
            !DetectingLedge(0.25f, height, out _))
        {
            lastWallNormal = hit.normal;
            states.Change<WallDragPlayerState>();
        }
    }

    public virtual void PushRigidbody(Collider other)
    {
        if (!other || IsPointUnderStep(other.bounds.max)) return;
        if (other.TryGetComponent(out Rigidbody body))
            body.velocity += lateralVelocity * stats.current.pushForce / body.mass * Time.deltaTime;
    }

    public virtual bool DetectingLedge(float forwardDistance, float downwardDistance, out RaycastHit ledgeHit)
    {
        Vector3 origin = position + transform.up * height * 0.5f + transform.forward * (radius + forwardDistance);
        return Physics.Raycast(origin, Vector3.down, out ledgeHit, downwardDistance, stats.current.ledgeHangingLayers,
            QueryTriggerInteraction.Ignore);
    }
}
