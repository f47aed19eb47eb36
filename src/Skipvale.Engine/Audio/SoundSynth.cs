namespace Skipvale.Engine;

public enum SynthWaveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
}

/// <summary>
/// A short synthesized sound: one oscillator whose pitch sweeps from <see cref="pitchStart"/> to
/// <see cref="pitchEnd"/> (or steps through <see cref="notes"/>), shaped by an attack, decay,
/// sustain, release envelope, optionally mixed with noise.
/// </summary>
public sealed class SoundDefinition
{
    public SynthWaveform waveform { get; set; } = SynthWaveform.Square;
    /// <summary>Frequency in Hz at the start.</summary>
    public float pitchStart { get; set; } = 440f;
    /// <summary>Frequency in Hz at the end; the sweep is exponential.</summary>
    public float pitchEnd { get; set; } = 440f;
    /// <summary>When given, frequencies in Hz played one after another in equal parts of the duration, instead of the sweep.</summary>
    public float[]? notes { get; set; }
    public float attack { get; set; } = 0.005f;
    public float decay { get; set; } = 0.05f;
    /// <summary>Level held after the decay, 0 to 1.</summary>
    public float sustain { get; set; } = 0.6f;
    public float release { get; set; } = 0.05f;
    /// <summary>Seconds of sound, release included.</summary>
    public float duration { get; set; } = 0.2f;
    public float volume { get; set; } = 0.5f;
    /// <summary>Share of white noise mixed in, 0 to 1.</summary>
    public float noise { get; set; }
    /// <summary>Width of a square wave's high part, 0 to 1.</summary>
    public float dutyCycle { get; set; } = 0.5f;
    /// <summary>Vibrato depth as a fraction of the frequency, and its rate in Hz.</summary>
    public float vibratoDepth { get; set; }
    public float vibratoRate { get; set; } = 6f;
}

/// <summary>
/// Turns sound definitions (JSON under <c>content/sounds/</c>) into clips, so the game needs no recorded
/// files. A clip loaded as an asset is read at once and synthesized when its samples are first wanted.
/// </summary>
public static class SoundSynth
{
    public const int sampleRate = 22050;
    private const float k_maxDuration = 10f;
    private const float k_maxVibratoRate = sampleRate / 2f;

    /// <summary>Reads a definition file and synthesizes it; null, with an error in the log, when the file cannot be read.</summary>
    public static AudioClip? Load(string path)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"Sound '{path}' could not be read: {e.Message}");
            return null;
        }
        try
        {
            return Synthesize(SoundDefinitionReader.Read(RegularFile.WithoutByteOrderMark(bytes), path), name);
        }
        catch (FormatException e)
        {
            Debug.LogError($"Sound '{path}' is not a valid sound definition: {e.Message}");
            return null;
        }
    }

    /// <summary>The asset loader's form of <see cref="Load"/>: throws a <see cref="FormatException"/> for a broken file so the asset system reports it.</summary>
    internal static EngineObject LoadAsset(string path, string name)
    {
        byte[] bytes = RegularFile.ReadAllBytes(path);
        SoundDefinition definition = SoundDefinitionReader.Read(RegularFile.WithoutByteOrderMark(bytes), name + ".json");
        string clipName = name[(name.LastIndexOf('/') + 1)..];
        // The samples are made when the clip is first played: a scene names many sounds, and loads faster for it.
        return new AudioClip(clipName, SampleCount(definition), sampleRate, () => Synthesize(definition, clipName).samples);
    }

    /// <summary>Reads a definition from JSON text; null, with an error naming <paramref name="source"/>, when it is not one.</summary>
    public static SoundDefinition? Parse(string json, string source)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            return SoundDefinitionReader.Read(System.Text.Encoding.UTF8.GetBytes(json), source);
        }
        catch (FormatException e)
        {
            Debug.LogError($"Sound '{source}' is not a valid sound definition: {e.Message}");
            return null;
        }
    }

    /// <summary>Every definition in a folder, by file name without extension; bad files are logged and skipped.</summary>
    public static Dictionary<string, AudioClip> LoadFolder(string folder)
    {
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        if (!Directory.Exists(folder)) return clips;
        foreach (string file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            AudioClip? clip = Load(file);
            if (clip is not null) clips[clip.name] = clip;
        }
        return clips;
    }

    /// <summary>
    /// The samples of a definition. Values outside their sensible ranges are brought into them (a
    /// definition made in code is not checked like a file), so every sample is finite and within -1 to 1.
    /// </summary>
    public static AudioClip Synthesize(SoundDefinition d, string name)
    {
        ArgumentNullException.ThrowIfNull(d);
        float duration = Duration(d);
        int count = SampleCount(d);
        float[] samples = new float[count];
        uint noiseState = 0x12345678u;
        double phase = 0;
        float volume = Math.Clamp(Finite(d.volume), 0f, 1f);
        float noiseShare = Math.Clamp(Finite(d.noise), 0f, 1f);
        float duty = Math.Clamp(Finite(d.dutyCycle, 0.5f), 0.05f, 0.95f);
        float start = Math.Clamp(Finite(d.pitchStart, 440f), 20f, 12000f);
        float end = Math.Clamp(Finite(d.pitchEnd, start), 20f, 12000f);
        float vibratoDepth = Math.Clamp(Finite(d.vibratoDepth), 0f, 1f);
        float vibratoRate = Math.Clamp(Finite(d.vibratoRate), 0f, k_maxVibratoRate);
        float held = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / sampleRate;
            float u = t / duration;
            float frequency = d.notes is { Length: > 0 } notes
                ? Math.Clamp(Finite(notes[Math.Min(notes.Length - 1, (int)(u * notes.Length))], 440f), 20f, 12000f)
                : start * MathF.Pow(end / start, u);
            if (vibratoDepth > 0f) frequency *= 1f + vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoRate * t);
            phase += frequency / sampleRate;
            phase -= Math.Floor(phase);
            float p = (float)phase;
            noiseState ^= noiseState << 13;
            noiseState ^= noiseState >> 17;
            noiseState ^= noiseState << 5;
            float white = (noiseState & 0xFFFF) / 32767.5f - 1f;
            float tone = d.waveform switch
            {
                SynthWaveform.Sine => MathF.Sin(2f * MathF.PI * p),
                SynthWaveform.Square => p < duty ? 0.8f : -0.8f,
                SynthWaveform.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                SynthWaveform.Saw => 2f * p - 1f,
                // Noise follows the pitch by holding each random value for one period's fraction.
                SynthWaveform.Noise => p < frequency / sampleRate ? held = white : held,
                _ => 0f,
            };
            float value = tone * (1f - noiseShare) + white * noiseShare;
            float sample = value * Envelope(d, t, duration) * volume;
            samples[i] = float.IsFinite(sample) ? Math.Clamp(sample, -1f, 1f) : 0f;
        }
        return new AudioClip(name, samples, sampleRate);
    }

    private static float Duration(SoundDefinition d) => Math.Clamp(float.IsFinite(d.duration) ? d.duration : 0f, 0.01f, k_maxDuration);

    private static int SampleCount(SoundDefinition d) => (int)(Duration(d) * sampleRate);

    private static float Envelope(SoundDefinition d, float t, float duration)
    {
        float attack = MathF.Max(0f, Finite(d.attack));
        float decay = MathF.Max(0f, Finite(d.decay));
        float release = Math.Clamp(Finite(d.release), 0f, duration);
        float sustain = Math.Clamp(Finite(d.sustain), 0f, 1f);
        float level;
        if (t < attack) level = t / attack;
        else if (t < attack + decay) level = 1f - (1f - sustain) * ((t - attack) / decay);
        else level = sustain;
        float releaseStart = duration - release;
        if (t > releaseStart && release > 0f) level *= MathF.Max(0f, (duration - t) / release);
        return level;
    }

    private static float Finite(float v, float fallback = 0f) => float.IsFinite(v) ? v : fallback;
}
