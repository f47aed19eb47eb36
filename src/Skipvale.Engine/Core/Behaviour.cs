namespace Skipvale.Engine;

/// <summary>
/// A component that can be enabled and disabled and that receives the lifecycle messages.
/// A behaviour is live while it is enabled, awake and its object is active in the hierarchy;
/// only live behaviours get frame steps.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool m_enabled = true;
    internal bool m_awoken;
    internal bool m_started;
    internal bool m_live;
    internal bool m_startQueued;
    internal int m_fixedIndex = -1;
    internal int m_updateIndex = -1;
    internal int m_lateIndex = -1;
    internal LifecycleMask m_callbacks;

    public bool enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value) return;
            m_enabled = value;
            if (m_gameObject is not null && !m_destroyed) World.current.RefreshLive(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => m_live && !m_destroyed;

    /// <summary>Creation step: once, when the object is first active.</summary>
    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    /// <summary>Before the behaviour's first frame step.</summary>
    protected internal virtual void Start() { }

    /// <summary>Physics step, every 0.02 s of game time.</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>Frame step.</summary>
    protected internal virtual void Update() { }

    /// <summary>After-frame step, after every frame step and routine of the frame.</summary>
    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }

    protected internal virtual void OnTriggerStay(Collider other) { }

    protected internal virtual void OnTriggerExit(Collider other) { }

    protected internal virtual void OnCollisionEnter(Collision collision) { }

    protected internal virtual void OnCollisionStay(Collision collision) { }

    protected internal virtual void OnCollisionExit(Collision collision) { }
}

[Flags]
internal enum LifecycleMask
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
}
