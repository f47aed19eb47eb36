/*
 * Plays one clip when the enemy on its object dies, through a listener that Start adds to OnDie.
 */
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>Plays the enemy's death sound.</summary>
public class EnemyAudio : MonoBehaviour
{
    public AudioClip death;

    protected Enemy m_enemy;
    protected AudioSource m_audio;

    protected override void Start()
    {
        if (!RequiredPart.Check(this, GetComponent<Enemy>(), "an Enemy on its object")) return;
        m_enemy = GetComponent<Enemy>()!;
        // Set before the listener is added, because PlayDeath uses it without a check.
        m_audio = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        m_enemy.enemyEvents.OnDie.AddListener(PlayDeath);
    }

    private void PlayDeath() => m_audio.PlayOneShot(death);
}
