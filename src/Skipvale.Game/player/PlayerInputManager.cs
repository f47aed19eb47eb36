using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// Turns the player's input actions into the questions the states ask: movement (raw or turned to
/// the camera's heading) with a cross-shaped dead zone, look direction, buttons, a 0.15 s jump
/// buffer and a movement lock.
/// </summary>
public class PlayerInputManager : MonoBehaviour
{
    protected const string k_mouseDeviceName = "Mouse";
    protected const float k_jumpBuffer = 0.15f;
    private const string k_mainCameraTag = "MainCamera";

    public InputActionAsset actions;

    protected InputAction m_movement;
    protected InputAction m_run;
    protected InputAction m_jump;
    protected InputAction m_dive;
    protected InputAction m_spin;
    protected InputAction m_pickAndDrop;
    protected InputAction m_crouch;
    protected InputAction m_airDive;
    protected InputAction m_stomp;
    protected InputAction m_releaseLedge;
    protected InputAction m_pause;
    protected InputAction m_look;
    protected InputAction m_glide;
    protected InputAction m_dash;

    /// <summary>The main camera's transform, whose heading turns the movement direction.</summary>
    protected Transform? m_camera;

    /// <summary>The game's options, found before the first frame; without them the defaults apply.</summary>
    protected GameOptions? m_options;

    protected float m_movementDirectionUnlockTime;
    protected float? m_lastJumpTime;

    protected virtual void CacheActions()
    {
        if (!actions)
        {
            Debug.LogError($"{name}: PlayerInputManager has no input action asset.");
            return;
        }
        m_movement = Find("Movement");
        m_run = Find("Run");
        m_jump = Find("Jump");
        m_dive = Find("Dive");
        m_spin = Find("Spin");
        m_pickAndDrop = Find("PickAndDrop");
        m_crouch = Find("Crouch");
        m_airDive = Find("AirDive");
        m_stomp = Find("Stomp");
        m_releaseLedge = Find("ReleaseLedge");
        m_pause = Find("Pause");
        m_look = Find("Look");
        m_glide = Find("Glide");
        m_dash = Find("Dash");
    }

    private InputAction Find(string actionName)
    {
        InputAction? action = actions.FindAction(actionName);
        if (action is null) Debug.LogError($"{name}: the input asset '{actions.name}' has no action \"{actionName}\".");
        return action!;
    }

    public virtual Vector3 GetMovementDirection()
    {
        if (Time.time < m_movementDirectionUnlockTime) return Vector3.zero;
        return GetAxisWithCrossDeadZone(Read(m_movement));
    }

    /// <summary>The look input (mouse motion as it is, a stick through the dead zone), turned by the camera options.</summary>
    public virtual Vector3 GetLookDirection()
    {
        Vector2 value = Read(m_look);
        Vector3 look = IsLookingWithMouse() ? new Vector3(value.X, 0f, value.Y) : GetAxisWithCrossDeadZone(value);
        return ApplyLookOptions(look);
    }

    /// <summary>The player's look sensitivity and axis inversion, the one place they apply.</summary>
    protected virtual Vector3 ApplyLookOptions(Vector3 look)
    {
        // Without options the look is as it comes (sensitivity 1, no axis inverted).
        if (!m_options) return look;
        OptionsData options = m_options!.data;
        float sensitivity = options.lookSensitivity;
        return new Vector3(look.X * sensitivity * (options.invertLookX ? -1f : 1f), 0f, look.Z * sensitivity * (options.invertLookY ? -1f : 1f));
    }

    /// <summary>The movement direction turned by the camera's heading, of length 1 (or zero).</summary>
    public virtual Vector3 GetMovementCameraDirection()
    {
        Vector3 direction = GetMovementDirection();
        if (direction.LengthSquared() > 0f)
        {
            float heading = m_camera ? m_camera!.rotation.eulerAngles.Y : 0f;
            direction = Quaternion.AngleAxis(heading, Vector3.up) * direction;
            direction = direction.normalized;
        }
        return direction;
    }

    /// <summary>Each component is judged alone against the default dead zone and rescaled from it to 1.</summary>
    public virtual Vector3 GetAxisWithCrossDeadZone(Vector2 axis)
    {
        float deadzone = InputSystem.settings.defaultDeadzoneMin;
        float x = MathF.Abs(axis.X) > deadzone ? MathF.Sign(axis.X) * RemapToDeadzone(MathF.Abs(axis.X), deadzone) : 0f;
        float y = MathF.Abs(axis.Y) > deadzone ? MathF.Sign(axis.Y) * RemapToDeadzone(MathF.Abs(axis.Y), deadzone) : 0f;
        return new Vector3(x, 0f, y);
    }

    public virtual bool IsLookingWithMouse()
    {
        InputControl? control = m_look?.activeControl;
        return control is not null && control.device.name == k_mouseDeviceName;
    }

    public virtual bool GetRun() => Held(m_run);

    public virtual bool GetRunUp() => Released(m_run);

    /// <summary>A jump press not older than the buffer; reported once, to the first caller that asks.</summary>
    public virtual bool GetJumpDown()
    {
        if (m_lastJumpTime is not float pressTime) return false;
        if (Time.time - pressTime < k_jumpBuffer)
        {
            m_lastJumpTime = null;
            return true;
        }
        return false;
    }

    public virtual bool GetJumpUp() => Released(m_jump);

    public virtual bool GetDive() => Held(m_dive);

    public virtual bool GetSpinDown() => Pressed(m_spin);

    public virtual bool GetPickAndDropDown() => Pressed(m_pickAndDrop);

    public virtual bool GetCrouchAndCraw() => Held(m_crouch);

    public virtual bool GetAirDiveDown() => Pressed(m_airDive);

    public virtual bool GetStompDown() => Pressed(m_stomp);

    public virtual bool GetReleaseLedgeDown() => Pressed(m_releaseLedge);

    public virtual bool GetGlide() => Held(m_glide);

    public virtual bool GetDashDown() => Pressed(m_dash);

    public virtual bool GetPauseDown() => Pressed(m_pause);

    /// <summary>The movement reads zero for <paramref name="duration"/> seconds from now; replaces any earlier lock.</summary>
    public virtual void LockMovementDirection(float duration = 0.25f) =>
        m_movementDirectionUnlockTime = Time.time + duration;

    public static float RemapToDeadzone(float value, float deadzone) => (value - deadzone) / (1f - deadzone);

    protected override void Awake() => CacheActions();

    protected override void Start()
    {
        m_camera = GameObject.FindWithTag(k_mainCameraTag)?.transform;
        m_options = GameOptions.instance;
        if (actions) actions.Enable();
    }

    protected override void Update()
    {
        if (m_jump is not null && m_jump.WasPressedThisFrame()) m_lastJumpTime = Time.time;
    }

    protected override void OnEnable()
    {
        if (actions) actions.Enable();
    }

    protected override void OnDisable()
    {
        if (actions) actions.Disable();
    }

    private static Vector2 Read(InputAction? action) => action is null ? Vector2.Zero : action.ReadValue<Vector2>();

    private static bool Held(InputAction? action) => action is not null && action.IsPressed();

    private static bool Pressed(InputAction? action) => action is not null && action.WasPressedThisFrame();

    private static bool Released(InputAction? action) => action is not null && action.WasReleasedThisFrame();
}
