namespace Skipvale.Engine;

/// <summary>A sound: mono or interleaved samples from -1 to 1 at a sample rate.</summary>
public sealed class AudioClip : EngineObject
{
    // Sound fields in scenes name definitions under content/ ("sounds/jump"), synthesized when first loaded.
    static AudioClip() => Assets.RegisterLoader(typeof(AudioClip), ".json", SoundSynth.LoadAsset);

    public AudioClip(string name, float[] samples, int frequency, int channels = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        this.name = name;
        m_samples = samples;
        m_sampleCount = samples.Length;
        this.frequency = frequency;
        this.channels = channels;
    }

    /// <summary>A mono clip of <paramref name="sampleCount"/> samples made by <paramref name="make"/> when they are first wanted.</summary>
    internal AudioClip(string name, int sampleCount, int frequency, Func<float[]> make)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        this.name = name;
        m_sampleCount = sampleCount;
        m_make = make;
        this.frequency = frequency;
        channels = 1;
    }

    private float[]? m_samples;
    private readonly int m_sampleCount;
    private Func<float[]>? m_make;

    public float[] samples
    {
        get
        {
            if (m_samples is null)
            {
                m_samples = m_make!();
                m_make = null;
            }
            return m_samples;
        }
    }

    public int frequency { get; }

    public int channels { get; }

    public int samplesPerChannel => m_sampleCount / channels;

    /// <summary>Length in seconds.</summary>
    public float length => (float)samplesPerChannel / frequency;
}
