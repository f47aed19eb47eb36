using System.Numerics;

namespace Skipvale.Engine;

/// <summary>
/// A camera position the <see cref="CameraBrain"/> can show. Each brain update it places its own
/// object: its body (a <see cref="CameraBody"/> on the same object, such as
/// <see cref="ThirdPersonFollow"/>) chooses the position from <see cref="follow"/>, and it turns to
/// look at <see cref="lookAt"/>. Without a body it sits on <see cref="follow"/>; without a look-at
/// target it keeps the body's rotation (or its own). The live camera of highest
/// <see cref="priority"/> is shown; of equal ones, the latest enabled.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    private CameraBody? m_body;
    private bool m_hasState;

    public Transform? follow;
    public Transform? lookAt;
    public int priority = 10;
    /// <summary>Vertical field of view given to the main camera while this one is shown; 0 keeps the camera's own.</summary>
    public float fieldOfView;
    /// <summary>How far the view is turned, in degrees, beyond which it stops easing towards the look-at target (0 turns at once).</summary>
    public float lookAtDamping;

    internal int activationOrder;

    /// <summary>The body on the same object that places this camera.</summary>
    public CameraBody? body
    {
        get
        {
            if (m_body is null || m_body.m_destroyed) m_body = GetComponent<CameraBody>();
            return m_body;
        }
    }

    /// <summary>The body of type <typeparamref name="T"/> on this object, added when missing.</summary>
    public T AddBody<T>() where T : CameraBody, new()
    {
        T found = GetComponent<T>() ?? gameObject.AddComponent<T>();
        m_body = found;
        return found;
    }

    public T? GetBody<T>() where T : CameraBody => body as T;

    /// <summary>Whether the brain shows this one now.</summary>
    public bool isLive => CameraBrain.active?.activeVirtualCamera == this;

    /// <summary>The next update places the camera at once, without easing.</summary>
    public void OnTargetObjectWarped() => m_hasState = false;

    protected internal override void OnEnable()
    {
        PresentationRegistry registry = World.current.presentation;
        activationOrder = ++registry.activationCounter;
        PresentationRegistry.Add(registry.virtualCameras, this);
        m_hasState = false;
    }

    protected internal override void OnDisable() => World.current.presentation.virtualCameras.Remove(this);

    /// <summary>Places this camera's object for a frame of <paramref name="deltaTime"/> seconds; <paramref name="snap"/> skips all easing.</summary>
    internal void UpdateState(float deltaTime, bool snap)
    {
        bool immediate = snap || !m_hasState;
        Transform t = transform;
        Vector3 position = t.position;
        Quaternion rotation = t.rotation;
        CameraBody? b = body;
        if (b is not null && b.isActiveAndEnabled) b.Place(this, deltaTime, immediate, ref position, ref rotation);
        else if (follow is not null) position = follow.position;

        if (lookAt is not null)
        {
            Vector3 toTarget = lookAt.position - position;
            if (toTarget.LengthSquared() > 1e-10f)
            {
                Quaternion wanted = Quaternion.LookRotation(toTarget, Vector3.UnitY);
                rotation = immediate || lookAtDamping <= 0f
                    ? wanted
                    : Quaternion.Slerp(t.rotation, wanted, 1f - MathF.Exp(-deltaTime / lookAtDamping));
            }
        }
        t.SetPositionAndRotation(position, rotation);
        m_hasState = true;
    }
}
