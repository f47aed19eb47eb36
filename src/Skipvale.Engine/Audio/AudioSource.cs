namespace Skipvale.Engine;

/// <summary>
/// Plays clips. The engine keeps what is playing and for how long; the front turns it into sound.
/// Playback time runs in unscaled time, so a paused game's music goes on.
/// </summary>
public sealed class AudioSource : Behaviour
{
    // Room for a few requests a frame from the start, so the first one-shot does not grow the list.
    private readonly List<OneShot> m_oneShots = new(4);
    private double m_startedAt;
    private bool m_playing;
    private bool m_paused;
    private int m_playVersion;
    private int m_stopVersion;
    private int m_oneShotFrame;

    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake = true;
    public bool mute;
    /// <summary>0 for sound everywhere alike, 1 for sound placed in the world.</summary>
    public float spatialBlend;

    /// <summary>A clip started with <see cref="PlayOneShot(AudioClip, float)"/>, waiting for the front to play it.</summary>
    public readonly record struct OneShot(AudioClip clip, float volume);

    public bool isPlaying => m_playing && !m_paused && (loop || clip is null || Time.s_unscaledTime - m_startedAt < clip.length / MathF.Max(0.01f, pitch));

    /// <summary>Seconds into the current clip.</summary>
    public float time => m_playing && clip is not null ? (float)((Time.s_unscaledTime - m_startedAt) * pitch % Math.Max(clip.length, 1e-6)) : 0f;

    /// <summary>Changes each time <see cref="Play"/> starts the clip again; the front restarts its voice on a change.</summary>
    public int playVersion => m_playVersion;

    protected internal override void OnEnable()
    {
        PresentationRegistry.Add(World.current.presentation.audioSources, this);
        if (playOnAwake && clip is not null && !m_playing) Play();
    }

    protected internal override void OnDisable()
    {
        m_playing = false;
        World.current.presentation.audioSources.Remove(this);
    }

    public void Play()
    {
        m_playing = clip is not null;
        m_paused = false;
        m_startedAt = Time.s_unscaledTime;
        m_playVersion++;
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        m_playing = false;
        m_oneShots.Clear();
        m_stopVersion++;
    }

    /// <summary>Changes each time <see cref="Stop"/> is called; the front then silences the one-shots it is still playing for this source.</summary>
    public int stopVersion => m_stopVersion;

    public void Pause() => m_paused = true;

    public void UnPause() => m_paused = false;

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) return;
        // Nobody drains the queue in runs without sound: forget requests older than the last frame.
        if (m_oneShots.Count > 0 && m_oneShotFrame < Time.frameCount - 1) m_oneShots.Clear();
        if (m_oneShots.Count == 0) m_oneShotFrame = Time.frameCount;
        m_oneShots.Add(new OneShot(oneShot, volumeScale));
    }

    /// <summary>Hands the one-shot clips asked for since the last call to the front.</summary>
    public void DrainOneShots(List<OneShot> into)
    {
        into.AddRange(m_oneShots);
        m_oneShots.Clear();
    }

    /// <summary>Plays a clip at a point in the world without a source of its own.</summary>
    public static void PlayClipAtPoint(AudioClip clip, System.Numerics.Vector3 position, float volume = 1f)
    {
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        AudioSource source = go.AddComponent<AudioSource>();
        source.clip = clip;
        source.volume = volume;
        source.Play();
        Destroy(go, clip.length);
    }
}
