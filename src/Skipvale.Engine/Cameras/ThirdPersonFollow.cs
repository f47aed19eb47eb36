using System.Numerics;

namespace Skipvale.Engine;

/// <summary>
/// Places the camera behind the follow target along the target's rotation: from the target, up by
/// <see cref="verticalArmLength"/>, aside by the shoulder offset (in the target's axes), then back
/// along the target's forward axis by <see cref="cameraDistance"/>. The target's movement is eased
/// per axis of the target by <see cref="damping"/> (seconds; 0 follows exactly).
/// </summary>
public sealed class ThirdPersonFollow : CameraBody
{
    private Vector3 m_trackedPoint;
    private bool m_hasPoint;

    public float cameraDistance = 4f;
    public Vector3 shoulderOffset = Vector3.Zero;
    public float verticalArmLength;
    public Vector3 damping = new(0.1f, 0.2f, 0.1f);

    internal override void Place(VirtualCamera camera, float deltaTime, bool immediate, ref Vector3 position,
        ref Quaternion rotation)
    {
        Transform? target = camera.follow;
        if (target is null) return;
        Quaternion targetRotation = target.rotation;
        Vector3 targetPosition = target.position;

        if (immediate || !m_hasPoint || deltaTime <= 0f)
        {
            if (immediate || !m_hasPoint) m_trackedPoint = targetPosition;
        }
        else
        {
            Vector3 offset = Quaternion.Inverse(targetRotation) * (targetPosition - m_trackedPoint);
            offset = new Vector3(Ease(offset.X, damping.X, deltaTime), Ease(offset.Y, damping.Y, deltaTime),
                Ease(offset.Z, damping.Z, deltaTime));
            m_trackedPoint += targetRotation * offset;
        }
        m_hasPoint = true;

        Vector3 arm = m_trackedPoint + targetRotation * (shoulderOffset + new Vector3(0f, verticalArmLength, 0f));
        position = arm - targetRotation * new Vector3(0f, 0f, cameraDistance);
        rotation = targetRotation;
    }

    protected internal override void OnEnable() => m_hasPoint = false;

    /// <summary>The part of a remaining offset covered in one frame of exponential easing.</summary>
    private static float Ease(float remaining, float time, float deltaTime) =>
        time <= 0f ? remaining : remaining * (1f - MathF.Exp(-deltaTime * 4.6f / time));
}
