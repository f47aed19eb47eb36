using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// Steers the third-person camera around the player. It owns an invisible follow target that sits
/// on the player (vertically with dead zones) and whose rotation holds the camera's yaw and pitch; the
/// virtual camera on this object follows that target from behind at the current distance and looks
/// at it. Look input orbits, sideways running swings the view behind the player, level geometry
/// between player and camera pulls the camera in, and <see cref="Reset"/> snaps to the default view.
/// </summary>
public class PlayerCamera : MonoBehaviour
{
    protected const string k_targetName = "Player Follower Camera Target";

    public Player? player;

    public float maxDistance = 15f;
    public float initialAngle = 20f;
    public float heightOffset = 1f;

    public float verticalUpDeadZone = 0.15f;
    public float verticalDownDeadZone = 0.15f;
    public float verticalAirUpDeadZone = 4f;
    public float verticalAirDownDeadZone = 0f;
    public float maxVerticalSpeed = 10f;
    public float maxAirVerticalSpeed = 100f;

    public bool canOrbit = true;
    public bool canOrbitWithVelocity = true;
    public float orbitVelocityMultiplier = 5f;

    public float verticalMaxRotation = 80f;
    public float verticalMinRotation = -20f;

    public bool canDetectCollisions = true;
    public LayerMask collisionLayer;
    public float collisionRadius = 0.25f;

    protected float m_cameraDistance;
    protected float m_cameraTargetYaw;
    protected float m_cameraTargetPitch;
    protected Vector3 m_cameraTargetPosition;

    protected VirtualCamera m_camera;
    protected ThirdPersonFollow m_cameraBody;
    protected CameraBrain? m_brain;
    protected Transform m_target;

    /// <summary>The follow target the virtual camera tracks.</summary>
    public Transform target => m_target;

    public float cameraDistance => m_cameraDistance;

    public float yaw => m_cameraTargetYaw;

    public float pitch => m_cameraTargetPitch;

    protected virtual void InitializeComponents()
    {
        if (!player) player = FindObjectOfType<Player>();
        m_camera = GetComponent<VirtualCamera>()!;
        if (m_camera) m_cameraBody = m_camera.AddBody<ThirdPersonFollow>();
        Camera? main = Camera.main;
        m_brain = main ? main!.GetComponent<CameraBrain>() : null;
        m_brain ??= CameraBrain.active;
    }

    protected virtual void InitializeFollower()
    {
        m_target = new GameObject(k_targetName).transform;
        m_target.position = player!.transform.position;
    }

    protected virtual void InitializeCamera()
    {
        m_camera.follow = m_target;
        m_camera.lookAt = m_target;
        Reset();
    }

    /// <summary>States in which the camera follows vertically as tightly as on the ground.</summary>
    protected virtual bool VerticalFollowingStates()
    {
        EntityStateManager<Player> states = player!.states;
        return states.IsCurrentOfType(typeof(SwimPlayerState)) ||
               states.IsCurrentOfType(typeof(PoleClimbingPlayerState)) ||
               states.IsCurrentOfType(typeof(WallDragPlayerState)) ||
               states.IsCurrentOfType(typeof(LedgeHangingPlayerState)) ||
               states.IsCurrentOfType(typeof(LedgeClimbingPlayerState));
    }

    /// <summary>Puts the camera behind the player at the default distance and pitch, at once.</summary>
    public virtual void Reset()
    {
        m_cameraDistance = maxDistance;
        m_cameraTargetPitch = initialAngle;
        m_cameraTargetYaw = player!.transform.rotation.eulerAngles.Y;
        m_cameraTargetPosition = player.unsizedPosition + Vector3.up * heightOffset;
        MoveTarget();
        if (m_brain) m_brain!.ManualUpdate();
    }

    protected virtual void HandleOffset()
    {
        bool grounded = player!.isGrounded || VerticalFollowingStates();
        float upZone = grounded ? verticalUpDeadZone : verticalAirUpDeadZone;
        float downZone = grounded ? verticalDownDeadZone : verticalAirDownDeadZone;
        float speed = grounded ? maxVerticalSpeed : maxAirVerticalSpeed;
        float step = speed * Time.deltaTime;

        Vector3 desired = player.unsizedPosition + Vector3.up * heightOffset;
        float y = m_cameraTargetPosition.Y;

        if (desired.Y > y + upZone) y += MathF.Min(desired.Y - y - upZone, step);
        else if (desired.Y < y - downZone) y += MathF.Max(desired.Y - y + downZone, -step);

        m_cameraTargetPosition = new Vector3(desired.X, y, desired.Z);
    }

    protected virtual void HandleOrbit()
    {
        if (!canOrbit) return;
        Vector3 look = player!.inputs.GetLookDirection();
        if (look.LengthSquared() <= 0f) return;

        // Mouse motion is already an amount per frame; stick input is a rate.
        float k = player.inputs.IsLookingWithMouse() ? Time.timeScale : Time.deltaTime;
        m_cameraTargetYaw += k * look.X;
        m_cameraTargetPitch -= k * look.Z;
        m_cameraTargetPitch = ClampAngle(m_cameraTargetPitch, verticalMinRotation, verticalMaxRotation);
    }

    protected virtual void HandleVelocityOrbit()
    {
        if (!canOrbitWithVelocity || !player!.isGrounded) return;
        Vector3 local = m_target.InverseTransformDirection(player.velocity);
        m_cameraTargetYaw += local.X * orbitVelocityMultiplier * Time.deltaTime;
    }

    protected virtual void MoveTarget()
    {
        m_target.position = m_cameraTargetPosition;
        m_target.rotation = Quaternion.Euler(m_cameraTargetPitch, m_cameraTargetYaw, 0f);
        m_cameraBody.cameraDistance = m_cameraDistance;
    }

    protected virtual void HandleCollision()
    {
        if (!canDetectCollisions) return;
        Vector3 origin = player!.unsizedPosition;
        Vector3 backward = -transform.forward;
        m_cameraDistance = Physics.SphereCast(origin, collisionRadius, backward, out RaycastHit hit, maxDistance,
            collisionLayer, QueryTriggerInteraction.Ignore)
            ? hit.distance
            : maxDistance;
    }

    protected override void Start()
    {
        InitializeComponents();
        if (!player || !m_camera)
        {
            Debug.LogError($"PlayerCamera on '{name}' needs {(!player ? "a Player in the scene" : "a VirtualCamera on its object")}; it stays off.");
            enabled = false;
            return;
        }
        InitializeFollower();
        InitializeCamera();
    }

    protected override void LateUpdate()
    {
        HandleOrbit();
        HandleVelocityOrbit();
        HandleOffset();
        MoveTarget();
        HandleCollision();
    }

    private static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Mathf.Clamp(angle, min, max);
    }
}
