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
        this.samples = samples;
        this.frequency = frequency;
        this.channels = channels;
    }

    public float[] samples { get; }

    public int frequency { get; }

    public int channels { get; }

    public int samplesPerChannel => samples.Length / channels;

    /// <summary>Length in seconds.</summary>
    public float length => (float)samplesPerChannel / frequency;
}
