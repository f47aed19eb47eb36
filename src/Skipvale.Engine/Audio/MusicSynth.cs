namespace Skipvale.Engine;

/// <summary>
/// Turns a <see cref="MusicDefinition"/> into one clip that loops without a click: every note is
/// synthesised by the sound-effect synthesiser (<see cref="SoundSynth"/>) with its instrument's
/// waveform and envelope, and mixed in at its place; a note still sounding when the song ends
/// rings on into its start, so the last sample leads into the first as any sample into the next.
/// </summary>
public static class MusicSynth
{
    /// <summary>The loudest a sample of a tune gets; a mix that would go above is turned down as a whole.</summary>
    public const float ceiling = 0.95f;

    public static int sampleRate => SoundSynth.sampleRate;

    // Notes that differ only in loudness share one synthesis, scaled as they are mixed in.
    private readonly record struct NoteKey(int instrument, float frequency, float held);

    /// <summary>The tune as a mono clip of exactly one pass of its song; throws <see cref="InvalidDataException"/> for a definition with a fault.</summary>
    public static AudioClip Synthesize(MusicDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        definition.Check();
        double samplesPerBeat = sampleRate * 60.0 / definition.tempo;
        double secondsPerBeat = 60.0 / definition.tempo;
        int count = Math.Max(1, (int)Math.Round(definition.bars * definition.beatsPerBar * samplesPerBeat));
        var mix = new float[count];
        var notes = new Dictionary<NoteKey, float[]>();
        var sound = new SoundDefinition();
        foreach (MusicDefinition.Placement placement in definition.placements)
        {
            MusicInstrument instrument = definition.instruments[placement.instrument];
            double barStart = placement.startBar * (double)definition.beatsPerBar;
            foreach (MusicNote note in definition.NotesOf(placement.pattern))
            {
                var key = new NoteKey(placement.instrument, note.frequency, (float)(note.beats * secondsPerBeat * instrument.gate));
                if (!notes.TryGetValue(key, out float[]? samples))
                {
                    samples = SynthesizeNote(instrument, key, sound);
                    notes[key] = samples;
                }
                long start = (long)Math.Round((barStart + note.startBeat) * samplesPerBeat);
                MixWrapped(mix, samples, (int)(start % count), note.velocity);
            }
        }
        Finish(mix, definition.volume);
        return new AudioClip(string.IsNullOrEmpty(definition.name) ? "music" : definition.name, mix, sampleRate);
    }

    private static float[] SynthesizeNote(MusicInstrument instrument, NoteKey key, SoundDefinition sound)
    {
        sound.waveform = instrument.waveform;
        sound.pitchStart = key.frequency;
        sound.pitchEnd = key.frequency * instrument.pitchSweep;
        sound.notes = null;
        sound.attack = instrument.attack;
        sound.decay = instrument.decay;
        sound.sustain = instrument.sustain;
        sound.release = instrument.release;
        sound.duration = key.held + instrument.release;
        sound.volume = instrument.volume;
        sound.noise = instrument.noise;
        sound.dutyCycle = instrument.dutyCycle;
        sound.vibratoDepth = instrument.vibratoDepth;
        sound.vibratoRate = instrument.vibratoRate;
        return SoundSynth.Synthesize(sound, "note").samples;
    }

    /// <summary>Adds <paramref name="samples"/> times <paramref name="gain"/> into the loop from <paramref name="offset"/>, carrying on from its start past its end.</summary>
    private static void MixWrapped(float[] mix, float[] samples, int offset, float gain)
    {
        int done = 0;
        while (done < samples.Length)
        {
            int run = Math.Min(samples.Length - done, mix.Length - offset);
            Span<float> into = mix.AsSpan(offset, run);
            ReadOnlySpan<float> from = samples.AsSpan(done, run);
            for (int i = 0; i < run; i++) into[i] += from[i] * gain;
            done += run;
            offset = 0;
        }
    }

    /// <summary>Applies the tune's volume, turning the whole mix down if it would pass the ceiling.</summary>
    private static void Finish(float[] mix, float volume)
    {
        float peak = 0f;
        foreach (float s in mix)
            if (float.IsFinite(s)) peak = MathF.Max(peak, MathF.Abs(s));
        float gain = peak * volume > ceiling ? ceiling / peak : volume;
        for (int i = 0; i < mix.Length; i++)
        {
            float v = mix[i] * gain;
            mix[i] = float.IsFinite(v) ? v : 0f;
        }
    }
}
