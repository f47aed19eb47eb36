using System.Numerics;
using Skipvale.Engine;

/// <summary>
/// The camera of the game's own stages: it keeps a fixed offset from the character and looks a
/// little ahead of it, always along the same direction, so scene objects stay where a player
/// expects to tap them. It eases after the character over <see cref="smoothTime"/> seconds of game
/// time (and stands still while the game is paused).
/// </summary>
public class StageCamera : MonoBehaviour
{
    public Transform target;
    /// <summary>Where the camera sits, from the character.</summary>
    public Vector3 offset = new(0f, 9f, -7f);
    /// <summary>The point looked at, from the character.</summary>
    public Vector3 lookOffset = new(0f, 0.5f, 2.5f);
    public float smoothTime = 0.2f;

    private Vector3 m_followed;
    private bool m_placed;

    protected override void LateUpdate()
    {
        if (!target) return;
        Vector3 wanted = target.position;
        if (!m_placed || smoothTime <= 0f) m_followed = wanted;
        else m_followed = Vector3.Lerp(m_followed, wanted, 1f - MathF.Exp(-Time.deltaTime / smoothTime));
        m_placed = true;
        Vector3 position = m_followed + offset;
        transform.SetPositionAndRotation(position, Quaternion.LookRotation(m_followed + lookOffset - position, Vector3.UnitY));
    }
}
