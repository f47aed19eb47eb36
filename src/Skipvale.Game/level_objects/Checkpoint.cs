using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// A trigger volume that, the first time the player passes it, makes <see cref="respawn"/> the
/// player's respawn pose. A later checkpoint overrides an earlier one simply by being reached later.
/// </summary>
public class Checkpoint : MonoBehaviour
{
    /// <summary>Whose world position and rotation become the player's respawn pose.</summary>
    public Transform respawn;

    public AudioClip? clip;

    public GameEvent OnActivate = new();

    /// <summary>An interface panel switched on when the player reaches the checkpoint; optional.</summary>
    public GameObject? continuePanel;

    protected Collider m_collider;
    protected AudioSource m_audio;

    public bool activated { get; protected set; }

    protected override void Awake()
    {
        m_audio = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        m_collider = GetComponent<Collider>()!;
        if (m_collider) m_collider.isTrigger = true;
    }

    public virtual void Activate(Player player)
    {
        if (activated) return;
        activated = true;
        if (clip is not null) m_audio.PlayOneShot(clip);
        Transform pose = respawn ? respawn : transform;
        player.SetRespawn(pose.position, pose.rotation);
        OnActivate.Invoke();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (activated || !other.CompareTag(GameTags.Player) || !other.TryGetComponent(out Player player)) return;
        Activate(player);
        if (continuePanel) continuePanel!.SetActive(true);
    }
}
