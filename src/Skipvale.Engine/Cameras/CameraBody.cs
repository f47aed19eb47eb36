using System.Numerics;

namespace Skipvale.Engine;

/// <summary>The part of a <see cref="VirtualCamera"/> that chooses where the camera stands.</summary>
public abstract class CameraBody : Behaviour
{
    /// <summary>
    /// Sets the camera's position (and a rotation, which a look-at target then overrides) for a
    /// frame of <paramref name="deltaTime"/> seconds; <paramref name="immediate"/> means no easing.
    /// </summary>
    internal abstract void Place(VirtualCamera camera, float deltaTime, bool immediate, ref Vector3 position,
        ref Quaternion rotation);
}
