namespace Skipvale.Engine;

/// <summary>
/// One voice of a tune: a synthesiser waveform and its envelope, the same that sound definitions
/// use (<see cref="SoundDefinition"/>), with the share of each note it holds before the release.
/// </summary>
[Serializable]
public sealed class MusicInstrument
{
    public string name = "";
    public SynthWaveform waveform = SynthWaveform.Triangle;
    /// <summary>Seconds from silence to full level at the start of each note.</summary>
    public float attack = 0.01f;
    /// <summary>Seconds from full level down to <see cref="sustain"/>.</summary>
    public float decay = 0.1f;
    /// <summary>Level held after the decay, 0 to 1.</summary>
    public float sustain = 0.7f;
    /// <summary>Seconds the note takes to fade out once it is let go; it rings on past the note's end.</summary>
    public float release = 0.1f;
    /// <summary>Loudness of this instrument, 0 to 1.</summary>
    public float volume = 0.5f;
    /// <summary>Share of white noise mixed into the tone, 0 to 1.</summary>
    public float noise;
    /// <summary>Width of a square wave's high part, 0.05 to 0.95.</summary>
    public float dutyCycle = 0.5f;
    /// <summary>Vibrato depth as a fraction of the frequency, 0 to 0.1, and its rate in Hz, 0 to 20.</summary>
    public float vibratoDepth;
    public float vibratoRate = 5f;
    /// <summary>Each note's pitch at its end as a multiple of its pitch at the start (0.25 to 4; below 1 falls, as a drum does).</summary>
    public float pitchSweep = 1f;
    /// <summary>Share of each note's length it is held before its release starts, 0.05 to 1 (below 1 plays it short and detached).</summary>
    public float gate = 1f;
}
