namespace Skipvale.Engine;

/// <summary>
/// Lives on the main camera and puts it where the live virtual camera of highest priority stands,
/// once a frame after every after-frame step, so it sees where everything ended up that frame.
/// <see cref="ManualUpdate"/> places it at once, without easing.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    private VirtualCamera? m_active;
    private Camera? m_camera;
    private float m_defaultFieldOfView = -1f;
    private Action? m_onAfterLateUpdate;

    /// <summary>The brain that was enabled last.</summary>
    public static CameraBrain? active
    {
        get
        {
            CameraBrain? brain = World.current.presentation.activeBrain;
            return brain is not null && brain.isActiveAndEnabled ? brain : null;
        }
    }

    /// <summary>The virtual camera shown in the last update.</summary>
    public VirtualCamera? activeVirtualCamera => m_active;

    public Camera? outputCamera => m_camera is not null && !m_camera.m_destroyed ? m_camera : m_camera = GetComponent<Camera>();

    protected internal override void OnEnable()
    {
        m_onAfterLateUpdate ??= AfterLateUpdate;
        FrameLoop.afterLateUpdate += m_onAfterLateUpdate;
        World.current.presentation.activeBrain = this;
    }

    protected internal override void OnDisable()
    {
        FrameLoop.afterLateUpdate -= m_onAfterLateUpdate;
        if (World.current.presentation.activeBrain == this) World.current.presentation.activeBrain = null;
    }

    /// <summary>Places the camera now from the current virtual camera, skipping any easing.</summary>
    public void ManualUpdate() => Place(0f, snap: true);

    /// <summary>Same as <see cref="ManualUpdate"/>.</summary>
    public void UpdateNow() => ManualUpdate();

    private void AfterLateUpdate()
    {
        if (!isActiveAndEnabled) return;
        Place(Time.deltaTime, snap: false);
    }

    private void Place(float deltaTime, bool snap)
    {
        VirtualCamera? chosen = Choose();
        bool switched = chosen != m_active;
        m_active = chosen;
        if (chosen is null) return;
        chosen.UpdateState(deltaTime, snap || switched);
        Transform from = chosen.transform;
        transform.SetPositionAndRotation(from.position, from.rotation);
        Camera? camera = outputCamera;
        if (camera is null) return;
        if (m_defaultFieldOfView < 0f) m_defaultFieldOfView = camera.fieldOfView;
        camera.fieldOfView = chosen.fieldOfView > 0f ? chosen.fieldOfView : m_defaultFieldOfView;
    }

    private static VirtualCamera? Choose()
    {
        List<VirtualCamera> cameras = World.current.presentation.virtualCameras;
        VirtualCamera? best = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            VirtualCamera c = cameras[i];
            if (best is null || c.priority > best.priority ||
                c.priority == best.priority && c.activationOrder > best.activationOrder)
                best = c;
        }
        return best;
    }
}
