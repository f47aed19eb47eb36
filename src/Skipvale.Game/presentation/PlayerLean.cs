/*
 * Each LateUpdate takes the signed angle from the movement input to the lateral velocity, clamps
 * it, and eases the target's local Z rotation towards it.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>Tilts the model sideways into turns while walking, swimming and gliding, and back upright otherwise.</summary>
public class PlayerLean : MonoBehaviour
{
    /// <summary>The model object that leans.</summary>
    public Transform target;

    /// <summary>
    /// Limit in degrees to either side: an angle of 40 leans 15, one of -8 leans -8.
    /// </summary>
    public float maxTiltAngle = 15f;
    public float tiltSmoothTime = 0.2f;

    protected Player m_player;

    /// <summary>Angular speed of the smoothing, kept between frames.</summary>
    protected float m_velocity;

    public virtual bool CanLean() =>
        m_player.states.IsCurrentOfType(typeof(WalkPlayerState)) ||
        m_player.states.IsCurrentOfType(typeof(SwimPlayerState)) ||
        m_player.states.IsCurrentOfType(typeof(GlidingPlayerState));

    protected virtual void HandleLean()
    {
        Vector3 input = m_player.inputs.GetMovementCameraDirection();
        Vector3 heading = m_player.lateralVelocity.normalized;
        // Without input or lateral movement there is no direction to compare, so the model eases
        // back upright.
        float angle = input.sqrMagnitude > 0f && heading.sqrMagnitude > 0f ? Vector3.SignedAngle(input, heading, Vector3.up) : 0f;
        float tilt = CanLean() ? Math.Clamp(angle, -maxTiltAngle, maxTiltAngle) : 0f;
        Vector3 euler = target.localEulerAngles;
        // Smooths along the shorter arc, so a Z of 350 reaches 0 through 360, not back through
        // 180.
        euler.Z = Mathf.SmoothDampAngle(euler.Z, tilt, ref m_velocity, tiltSmoothTime);
        target.localEulerAngles = euler;
    }

    protected override void Start()
    {
        if (RequiredPart.PlayerOf(this) is null) return;
        m_player = GetComponent<Player>()!;
    }

    protected override void LateUpdate()
    {
        if (target) HandleLean();
    }
}
