namespace Skipvale.Engine;

/// <summary>
/// The samples a front's sound stream plays for the music: the world's tune looped sample for
/// sample, a new tune faded in over a few milliseconds while the one before fades out, so that
/// neither a loop, a change of tune nor a stop clicks. The loudness (<see cref="volume"/>) is left
/// to the stream, which applies it as it plays. Mono, at the tunes' sample rate.
/// </summary>
public sealed class MusicStream
{
    private sealed class Voice(float[] samples)
    {
        public readonly float[] samples = samples;
        public int cursor;
        public float gain;
        public float step;
    }

    private readonly float m_fadeInStep;
    private readonly float m_fadeOutStep;
    // Each ends within the fade-out time, so however often tunes change, few are ever fading at once.
    private readonly List<Voice> m_fading = new(4);
    private Voice? m_current;
    private MusicChannel? m_channel;
    private int m_version;
    private MusicDefinition? m_failed;

    /// <param name="fadeInSeconds">How long a tune takes to come in when it starts.</param>
    /// <param name="fadeOutSeconds">How long a tune takes to go when another replaces it or the music stops.</param>
    public MusicStream(float fadeInSeconds = 0.01f, float fadeOutSeconds = 0.3f)
    {
        m_fadeInStep = 1f / MathF.Max(1f, fadeInSeconds * sampleRate);
        m_fadeOutStep = 1f / MathF.Max(1f, fadeOutSeconds * sampleRate);
    }

    public static int sampleRate => MusicSynth.sampleRate;

    /// <summary>Loudness to play the stream at now, 0 to 1 (master, music and the player's volume, ducked under a pause).</summary>
    public static float volume => World.current.music.gain;

    /// <summary>The samples of the clip playing, or null.</summary>
    public float[]? current => m_current?.samples;

    /// <summary>Where in <see cref="current"/> the next sample comes from.</summary>
    public int cursor => m_current?.cursor ?? 0;

    /// <summary>
    /// Follows the world's music: when a tune starts or stops, starts its clip (synthesising it the
    /// first time) or fades out. Call once a frame, before <see cref="Read"/>.
    /// </summary>
    public void Follow()
    {
        MusicChannel channel = World.current.music;
        if (ReferenceEquals(channel, m_channel) && channel.version == m_version) return;
        m_channel = channel;
        m_version = channel.version;
        Start(channel.tune is null ? null : ClipOf(channel.tune));
    }

    /// <summary>Starts <paramref name="clip"/> from its beginning (fading in), fading out what played; null fades the music out.</summary>
    public void Start(AudioClip? clip)
    {
        if (m_current is not null)
        {
            m_current.step = -m_fadeOutStep;
            m_fading.Add(m_current);
            m_current = null;
        }
        if (clip is null || clip.samples.Length == 0) return;
        if (clip.channels != 1) throw new ArgumentException("music clips are mono", nameof(clip));
        m_current = new Voice(clip.samples) { step = m_fadeInStep };
    }

    /// <summary>Fills <paramref name="into"/> with the next samples.</summary>
    public void Read(Span<float> into)
    {
        into.Clear();
        if (m_current is not null) Mix(m_current, into);
        for (int i = m_fading.Count - 1; i >= 0; i--)
        {
            Mix(m_fading[i], into);
            if (m_fading[i].gain <= 0f) m_fading.RemoveAt(i);
        }
        if (m_fading.Count == 0) return;
        // Tunes overlap only while they fade: keep the sum within range.
        for (int i = 0; i < into.Length; i++) into[i] = Math.Clamp(into[i], -1f, 1f);
    }

    private static void Mix(Voice voice, Span<float> into)
    {
        float[] samples = voice.samples;
        int cursor = voice.cursor;
        float gain = voice.gain;
        float step = voice.step;
        for (int i = 0; i < into.Length; i++)
        {
            if (step != 0f)
            {
                gain = Math.Clamp(gain + step, 0f, 1f);
                if (gain is 0f or 1f) step = 0f;
                if (gain == 0f) break;
            }
            into[i] += samples[cursor] * gain;
            if (++cursor == samples.Length) cursor = 0;
        }
        voice.cursor = cursor;
        voice.gain = gain;
        voice.step = step;
    }

    private AudioClip? ClipOf(MusicDefinition tune)
    {
        try
        {
            return tune.clip;
        }
        catch (InvalidDataException e)
        {
            if (!ReferenceEquals(m_failed, tune)) Debug.LogError($"The music cannot play: {e.Message}");
            m_failed = tune;
            return null;
        }
    }
}
