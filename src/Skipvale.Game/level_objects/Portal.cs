using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// Moves a player who enters it to its <see cref="exit"/> portal: at the same height above the exit
/// as above this one, facing along the exit's forward axis (or the other way when the player steers
/// back toward the exit), <see cref="exitOffset"/> of the exit in front, with its lateral speed turned
/// the way it now faces and the camera reset behind it. Two portals that point at each other form a
/// pair; a player who comes out overlapping the exit's own volume is not sent straight back.
/// </summary>
public class Portal : MonoBehaviour
{
    public bool useFlash = true;

    /// <summary>Where the player comes out; a portal without exit does nothing.</summary>
    public Portal? exit;

    /// <summary>How far in front of this portal a player arriving here is placed.</summary>
    public float exitOffset = 1f;

    public AudioClip? teleportClip;

    protected Collider m_collider;
    protected AudioSource m_audio;
    protected PlayerCamera? m_camera;

    // The player who last arrived here, and the physics time of the arrival.
    private Collider? m_arrival;
    private float m_arrivalTime;

    public Vector3 position => transform.position;

    public Vector3 forward => transform.forward;

    protected override void Start() => InitializeParts();

    protected virtual void InitializeParts()
    {
        m_collider = GetComponent<Collider>()!;
        if (m_collider) m_collider.isTrigger = true;
        m_audio = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        m_camera = FindObjectOfType<PlayerCamera>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!exit || !other.TryGetComponent(out Player player)) return;
        if (ArrivedJustNow(other)) return;
        // Switched on during a physics step, the portal may be entered before its first frame.
        if (!m_audio) InitializeParts();
        Teleport(player);
    }

    protected virtual void Teleport(Player player)
    {
        Portal target = exit!;
        Transform t = player.transform;

        float height = player.unsizedPosition.Y - position.Y;
        t.position = target.position + Vector3.up * height;
        t.rotation = Quaternion.LookRotation(target.forward, Vector3.up);
        if (m_camera) m_camera!.Reset();

        Vector3 input = player.inputs.GetMovementCameraDirection();
        if (Vector3.Dot(input, target.forward) < 0f) t.rotation = Quaternion.LookRotation(-target.forward, Vector3.up);

        t.position += t.forward * target.exitOffset;
        player.lateralVelocity = t.forward * player.lateralVelocity.Length();

        target.ReceiveArrival(player.controller);
        if (useFlash) FlashScreen();
        m_audio.PlayOneShot(teleportClip);
    }

    /// <summary>Flashes the screen with the flash's own timing, when the level has one.</summary>
    protected virtual void FlashScreen()
    {
        Flash? flash = Flash.instance;
        if (flash) flash!.Trigger();
    }

    /// <summary>Remembers a player placed here by another portal, so that its own overlap does not send it straight back.</summary>
    protected virtual void ReceiveArrival(Collider player)
    {
        m_arrival = player;
        m_arrivalTime = Time.fixedTime;
    }

    /// <summary>
    /// Whether <paramref name="other"/> enters only because it was placed overlapping this portal: its
    /// entry is reported in the first physics step after the arrival.
    /// </summary>
    private bool ArrivedJustNow(Collider other)
    {
        if (m_arrival is null || !ReferenceEquals(m_arrival, other)) return false;
        m_arrival = null;
        return Time.fixedTime - m_arrivalTime <= Time.fixedDeltaTime * 1.5f;
    }
}
