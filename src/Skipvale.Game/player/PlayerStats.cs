/*
 * Holds the tuning values that the player states read through player.stats.current, some on entry
 * and others at each step, so a changed value takes effect at its next read. The class has no
 * logic of its own and checks no ranges. Durations are in seconds, because states compare them
 * with elapsed time, and gliding multiplies its gravity by Time.deltaTime, which makes it a change
 * of speed per second.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// Every number and switch that shapes how the player moves. Fields whose names end in Height or
/// Force that a jump, leap, knock-back or push uses are speeds in units per second.
/// </summary>
public class PlayerStats : EntityStats<PlayerStats>
{
    [Header("General")]
    public float pushForce = 4f;
    public float snapForce = 15f;
    public float slideForce = 10f;
    public float rotationSpeed = 970f;
    public float gravity = 38f;
    public float fallGravity = 65f;
    public float gravityTopSpeed = 50f;

    [Header("Pick and throw")]
    public bool canPickUp = true;
    public bool canPickUpOnAir;
    public bool canJumpWhileHolding = true;
    public float pickDistance = 0.5f;
    public float throwVelocityMultiplier = 1.5f;

    [Header("Ground and air motion")]
    public float acceleration = 13f;
    public float deceleration = 28f;
    public float friction = 28f;
    public float slopeFriction = 18f;
    /// <summary>
    /// Also caps the lateral speed left when a dash ends and is the top speed passed on while
    /// gliding.
    /// </summary>
    public float topSpeed = 6f;
    public float turningDrag = 28f;
    public float airAcceleration = 32f;
    public float brakeThreshold = -0.8f;
    public float slopeUpwardForce = 25f;
    public float slopeDownwardForce = 28f;

    [Header("Running")]
    public float runningAcceleration = 16f;
    public float runningTopSpeed = 7.5f;
    public float runningTurningDrag = 14f;

    [Header("Jump")]
    public int multiJumps = 1;
    public float coyoteJumpThreshold = 0.15f;
    public float maxJumpHeight = 17f;
    public float minJumpHeight = 10f;

    /// <summary>
    /// The crouching and crawling states both resize the collider to crouchHeight on entry and
    /// return it to the player's original height on exit.
    /// </summary>
    [Header("Crouch and crawl")]
    public float crouchHeight = 1f;
    /// <summary>
    /// Crouching has to bring the lateral speed down to zero before crawling can start, so a lower
    /// value delays the crawl.
    /// </summary>
    public float crouchFriction = 10f;
    public float crawlingAcceleration = 8f;
    /// <summary>
    /// Used only while the crawling player gives no movement input; with input the state
    /// accelerates instead.
    /// </summary>
    public float crawlingFriction = 32f;
    public float crawlingTopSpeed = 2.5f;
    public float crawlingTurningSpeed = 3f;

    [Header("Wall drag")]
    public bool canWallDrag = true;
    public bool wallJumpLockMovement = true;
    public LayerMask wallDragLayers;
    public Vector3 wallDragSkinOffset;
    public float wallDragGravity = 12f;
    public float wallJumpDistance = 8f;
    public float wallJumpHeight = 15f;

    [Header("Pole climbing")]
    public bool canPoleClimb = true;
    public Vector3 poleClimbSkinOffset;
    public float climbUpSpeed = 3f;
    public float climbDownSpeed = 8f;
    public float climbRotationSpeed = 2f;
    public float poleJumpDistance = 8f;
    public float poleJumpHeight = 15f;

    [Header("Swimming")]
    public float waterConversion = 0.35f;
    public float waterRotationSpeed = 360f;
    public float waterUpwardsForce = 8f;
    public float waterJumpHeight = 15f;
    public float waterTurningDrag = 2.5f;
    public float swimAcceleration = 4f;
    public float swimDeceleration = 3f;
    public float swimTopSpeed = 4f;
    public float swimDiveForce = 15f;

    [Header("Spin")]
    public bool canSpin = true;
    public bool canAirSpin = true;
    public float spinDuration = 0.5f;
    public float airSpinUpwardForce = 10f;
    public int allowedAirSpins = 1;

    [Header("Hurt")]
    public float hurtUpwardForce = 10f;
    public float hurtBackwardsForce = 5f;

    [Header("Air dive")]
    public bool canAirDive = true;
    /// <summary>
    /// Assigned as the lateral velocity when the dive begins, so it replaces the earlier speed
    /// rather than adding to it.
    /// </summary>
    public float airDiveForwardForce = 16f;
    public float airDiveFriction = 32f;
    public float airDiveSlopeFriction = 12f;
    public float airDiveSlopeUpwardForce = 35f;
    public float airDiveSlopeDownwardForce = 40f;
    /// <summary>
    /// Upward speed given once the slide has come to rest on flat ground, just before the change to
    /// falling.
    /// </summary>
    public float airDiveGroundLeapHeight = 10f;
    /// <summary>
    /// Degrees per second at full sideways input: half input turns the slide by 22.5 degrees in a
    /// second.
    /// </summary>
    public float airDiveRotationSpeed = 45f;

    [Header("Stomp")]
    public bool canStompAttack = true;
    public float stompDownwardForce = 20f;
    public float stompAirTime = 0.8f;
    public float stompGroundTime = 0.5f;
    public float stompGroundLeapHeight = 10f;

    [Header("Ledge hanging")]
    public bool canLedgeHang = true;
    public LayerMask ledgeHangingLayers;
    public Vector3 ledgeHangingSkinOffset;
    public float ledgeMaxForwardDistance = 0.25f;
    public float ledgeMaxDownwardDistance = 0.25f;
    public float ledgeSideMaxDistance = 0.5f;
    public float ledgeSideHeightOffset = 0.15f;
    public float ledgeSideCollisionRadius = 0.25f;
    public float ledgeMovementSpeed = 1.5f;

    [Header("Ledge climbing")]
    public bool canClimbLedges = true;
    public LayerMask ledgeClimbingLayers;
    public Vector3 ledgeClimbingSkinOffset;
    /// <summary>
    /// Covers the whole climb and is split evenly: at 1, the body rises for 0.5 s and moves forward
    /// for 0.5 s.
    /// </summary>
    public float ledgeClimbingDuration = 1f;

    [Header("Backflip")]
    public bool canBackflip = true;
    /// <summary>
    /// Switches the 0.25 s movement lock at the start of a backflip.
    /// </summary>
    public bool backflipLockMovement = true;
    public float backflipAirAcceleration = 12f;
    public float backflipTurningDrag = 2.5f;
    public float backflipTopSpeed = 7.5f;
    public float backflipJumpHeight = 23f;
    public float backflipGravity = 35f;
    /// <summary>
    /// Passed to Backflip when the flip starts from a crouch; a flip out of braking passes
    /// backflipBackwardTurnForce instead.
    /// </summary>
    public float backflipBackwardForce = 4f;
    public float backflipBackwardTurnForce = 8f;

    [Header("Gliding")]
    public bool canGlide = true;
    public float glidingGravity = 10f;
    /// <summary>
    /// A positive limit on downward speed, negated where it is applied. As a glide starts with no
    /// vertical speed, a gravity of 10 reaches the limit of 2 after about 0.2 s.
    /// </summary>
    public float glidingMaxFallSpeed = 2f;
    public float glidingTurningDrag = 8f;

    [Header("Dash")]
    public bool canAirDash = true;
    public bool canGroundDash = true;
    /// <summary>
    /// A speed, written again at each step of the dash, so nothing slows it before the end: 25 for
    /// 0.3 s covers about 7.5 units.
    /// </summary>
    public float dashForce = 25f;
    public float dashDuration = 0.3f;
    public float groundDashCoolDown = 0.5f;
    public float allowedAirDashes = 1f;
}
