using System.Collections;
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// The wing on the player's back: hidden (scale zero, trails off) until the player starts gliding,
/// then it grows to full size over <see cref="scaleDuration"/> with its trails on, and shrinks away
/// when the glide stops. Every change starts from its fixed start size.
/// </summary>
public class Glider : MonoBehaviour
{
    /// <summary>The player; when not set, the one on this object or above it.</summary>
    public Player? player;

    public List<TrailRenderer>? trails;

    public float scaleDuration = 0.7f;

    public AudioClip? openAudio;
    public AudioClip? closeAudio;

    protected AudioSource m_audio;

    private Coroutine? m_scaling;

    protected virtual void InitializePlayer()
    {
        if (!player) player = GetComponentInParent<Player>();
    }

    protected virtual void InitializeAudio() =>
        m_audio = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();

    protected virtual void InitializeCallbacks()
    {
        if (!player)
        {
            Debug.LogWarning($"Glider on '{name}' has no player on its object or above it; it stays folded.");
            return;
        }
        player!.playerEvents.OnGlidingStart.AddListener(ShowGlider);
        player.playerEvents.OnGlidingStop.AddListener(HideGlider);
    }

    protected virtual void InitializeGlider()
    {
        SetTrailsEmitting(false);
        transform.localScale = Vector3.Zero;
    }

    public virtual void ShowGlider()
    {
        Rescale(Vector3.Zero, Vector3.One);
        SetTrailsEmitting(true);
        m_audio.PlayOneShot(openAudio);
    }

    public virtual void HideGlider()
    {
        Rescale(Vector3.One, Vector3.Zero);
        SetTrailsEmitting(false);
        m_audio.PlayOneShot(closeAudio);
    }

    public virtual void SetTrailsEmitting(bool value)
    {
        if (trails is null) return;
        foreach (TrailRenderer trail in trails)
            if (trail) trail.emitting = value;
    }

    /// <summary>Scales the glider from <paramref name="from"/> to <paramref name="to"/> over <see cref="scaleDuration"/>.</summary>
    public virtual IEnumerator ScaleGliderRoutine(Vector3 from, Vector3 to)
    {
        transform.localScale = from;
        float elapsed = 0f;
        while (elapsed < scaleDuration)
        {
            transform.localScale = Vector3.Lerp(from, to, Mathf.Clamp01(elapsed / scaleDuration));
            elapsed += Time.deltaTime;
            yield return null;
        }
        transform.localScale = to;
    }

    private void Rescale(Vector3 from, Vector3 to)
    {
        if (m_scaling is not null) StopCoroutine(m_scaling);
        if (isActiveAndEnabled) m_scaling = StartCoroutine(ScaleGliderRoutine(from, to));
        else transform.localScale = to;
    }

    protected override void Start()
    {
        InitializePlayer();
        InitializeAudio();
        InitializeCallbacks();
        InitializeGlider();
    }
}
