using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>The player's voice and action sounds, played on its audio source as its events happen.</summary>
public class PlayerAudio : MonoBehaviour
{
    public List<AudioClip?> jump = new();
    public List<AudioClip?> hurt = new();
    public List<AudioClip?> attack = new();
    public List<AudioClip?> lift = new();
    public List<AudioClip?> maneuver = new();

    public AudioClip? spin;
    public AudioClip? pickUp;
    public AudioClip? drop;
    public AudioClip? airDive;
    public AudioClip? stompSpin;
    public AudioClip? stompLanding;
    public AudioClip? ledgeGrabbing;
    public AudioClip? dash;

    protected Player m_player;
    protected AudioSource m_audio;

    /// <summary>Picks the voices; seeded, so a run sounds the same every time.</summary>
    protected Random m_random = new(0x51A7);

    /// <summary>
    /// Plays one clip of the list, picked uniformly, cutting off whatever the source is playing; an
    /// empty entry picked plays nothing and cuts nothing off.
    /// </summary>
    public virtual void PlayRandom(List<AudioClip?>? clips)
    {
        if (clips is null || clips.Count == 0) return;
        AudioClip? clip = clips[m_random.Next(clips.Count)];
        if (!clip) return;
        m_audio.Stop();
        m_audio.PlayOneShot(clip);
    }

    /// <summary>A single clip plays on top of whatever is playing.</summary>
    protected virtual void PlayOnce(AudioClip? clip)
    {
        if (clip) m_audio.PlayOneShot(clip);
    }

    protected virtual void InitializeAudio() => m_audio = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();

    protected virtual void InitializePlayer() => m_player = GetComponent<Player>()!;

    protected virtual void InitializeCallbacks()
    {
        PlayerEvents events = m_player.playerEvents;
        events.OnJump.AddListener(() => PlayRandom(jump));
        events.OnHurt.AddListener(() => PlayRandom(hurt));
        events.OnThrow.AddListener(() => PlayOnce(drop));
        events.OnStompStarted.AddListener(() => PlayOnce(stompSpin));
        events.OnStompLanding.AddListener(() => PlayOnce(stompLanding));
        events.OnLedgeGrabbed.AddListener(() => PlayOnce(ledgeGrabbing));
        events.OnLedgeClimbing.AddListener(() => PlayRandom(lift));
        events.OnBackflip.AddListener(() => PlayRandom(maneuver));
        events.OnDashStarted.AddListener(() => PlayOnce(dash));
        events.OnPickUp.AddListener(() =>
        {
            PlayRandom(lift);
            PlayOnce(pickUp);
        });
        events.OnSpin.AddListener(() =>
        {
            PlayRandom(attack);
            PlayOnce(spin);
        });
        events.OnAirDive.AddListener(() =>
        {
            PlayRandom(attack);
            PlayOnce(airDive);
        });
    }

    protected override void Start()
    {
        if (RequiredPart.PlayerOf(this) is null) return;
        InitializeAudio();
        InitializePlayer();
        InitializeCallbacks();
    }
}
