namespace Skipvale.Engine;

/// <summary>
/// The one tune a world plays, which outlives the scenes that asked for it, and how loud it is:
/// the player's volume, lowered to its ducked volume while game time stands still (the time scale
/// is 0) over its duck time of real time, times the master and music volumes of the mix.
/// </summary>
internal sealed class MusicChannel
{
    private float m_duck;

    public MusicDefinition? tune { get; private set; }

    /// <summary>Changes each time a tune starts from its beginning or the music stops; the front starts over on a change.</summary>
    public int version { get; private set; }

    /// <summary>Real time at which the tune started.</summary>
    public double startedAt { get; private set; }

    public float volume { get; private set; } = 1f;

    public float duckedVolume { get; private set; } = 1f;

    public float duckTime { get; private set; }

    /// <summary>The player's volumes are the mix's (<see cref="AudioMix"/>), which the sound effects follow too.</summary>
    public float masterVolume
    {
        get => AudioMix.masterVolume;
        set => AudioMix.masterVolume = value;
    }

    public float musicVolume
    {
        get => AudioMix.musicVolume;
        set => AudioMix.musicVolume = value;
    }

    /// <summary>How far the music is ducked: 0 at its volume, 1 at its ducked volume, easing in and out between.</summary>
    public float duck => m_duck * m_duck * (3f - 2f * m_duck);

    /// <summary>The loudness the music is played at now, from 0 to 1, whether or not a tune is playing (so a tune that stops can fade out at it).</summary>
    public float gain => AudioMix.musicGain * Mathf.Lerp(volume, duckedVolume, duck);

    /// <summary>
    /// Plays <paramref name="music"/> from its start, unless it is the tune already playing, which
    /// carries on; either way the volumes given apply from now on. Null stops the music.
    /// </summary>
    public void Play(MusicDefinition? music, float playerVolume, float playerDuckedVolume, float playerDuckTime)
    {
        volume = Level(playerVolume, 0f);
        duckedVolume = Level(playerDuckedVolume, 0f);
        duckTime = float.IsFinite(playerDuckTime) ? MathF.Max(0f, playerDuckTime) : 0f;
        if (music is null)
        {
            Stop();
            return;
        }
        if (ReferenceEquals(music, tune)) return;
        tune = music;
        version++;
        startedAt = Time.s_unscaledTime;
    }

    public void Stop()
    {
        if (tune is null) return;
        tune = null;
        version++;
    }

    /// <summary>Moves the duck towards where the time scale puts it; once a frame, in real time.</summary>
    public void Step()
    {
        float target = Time.timeScale == 0f ? 1f : 0f;
        m_duck = duckTime > 0f ? Mathf.MoveTowards(m_duck, target, Time.unscaledDeltaTime / duckTime) : target;
    }

    private static float Level(float value, float fallback) => float.IsNaN(value) ? fallback : Mathf.Clamp01(value);
}
