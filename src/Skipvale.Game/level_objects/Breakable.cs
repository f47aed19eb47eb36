using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// An object an attack breaks (an entity's hitbox that breaks objects, or anything the scene binds
/// to <see cref="Break"/>): its visible part and its collider go, its sound plays, once.
/// </summary>
public class Breakable : MonoBehaviour
{
    /// <summary>The visible part, switched off when broken.</summary>
    public GameObject display;

    public AudioClip? clip;

    public GameEvent OnBreak = new();

    protected Collider? m_collider;
    protected AudioSource m_audio;
    protected Rigidbody? m_rigidBody;

    public bool broken { get; protected set; }

    protected override void Start() => InitializeParts();

    protected virtual void InitializeParts()
    {
        m_audio = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        m_collider = GetComponent<Collider>();
        m_rigidBody = GetComponent<Rigidbody>();
    }

    public virtual void Break()
    {
        if (broken) return;
        // Broken before its first frame (by an event at load), it has not taken its parts yet.
        if (!m_audio) InitializeParts();
        if (m_rigidBody) m_rigidBody!.isKinematic = true;
        broken = true;
        if (display) display.SetActive(false);
        if (m_collider) m_collider!.enabled = false;
        m_audio.PlayOneShot(clip);
        OnBreak.Invoke();
    }
}
