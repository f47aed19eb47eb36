/*
 * Checks what MusicSynth.Synthesize makes of a tune: its length, how its end joins its start, note
 * timing, loudness and the sample ceiling. Tests build JSON with TuneText.One, pass it through
 * Load to get a MusicDefinition as the asset loader reads it, and measure the samples synthesised
 * from it. The seam tests share one set of tunes whose releases outlast the song, because such
 * tails have to wrap round into the start for a loop to join. Sample positions written as numbers
 * rest on 22050 samples a second.
 */
using Skipvale.Engine.Tests.Scenes;

namespace Skipvale.Engine.Tests.Audio;

public sealed class MusicSynthTests
{
    /// <summary>
    /// Goes through a real file so that parsing and validation run as they do for content. The
    /// folder is disposed even when the assertion fails, and a tune that did not load fails here
    /// with the logged errors as the message, not later as a null reference.
    /// </summary>
    private static MusicDefinition Load(string json)
    {
        var content = new ContentFolder();
        try
        {
            content.Write("music/Test.json", json);
            MusicDefinition? tune = Assets.Load<MusicDefinition>("music/Test");
            Assert.True(tune is not null, ContentFolder.Errors());
            return tune!;
        }
        finally
        {
            content.Dispose();
        }
    }

    /// <summary>
    /// One-beat rests that pad a pattern to its full bars. Zero beats gives an empty string, which
    /// the one-beat tune below needs; a negative count throws.
    /// </summary>
    private static string Rests(int beats) => string.Join(" ", Enumerable.Repeat("-:1", beats));

    [Theory]
    [InlineData(120f, 4, 1, 1)]
    [InlineData(90f, 3, 2, 3)]
    [InlineData(100f, 4, 4, 2)]
    [InlineData(137f, 7, 3, 1)]
    [InlineData(40f, 12, 1, 1)]
    [InlineData(240f, 1, 1, 1)]
    public void A_tune_lasts_its_bars_times_its_beats_a_bar_times_60_over_its_tempo(float tempo, int beatsPerBar, int bars, int repeat)
    {
        // The two half-beat notes fill the first beat, so the rests cover one beat less than the
        // pattern's total. With 2 bars of 3 beats that is 5 rests.
        string notes = "C5:1/2 E5:1/2 " + Rests(bars * beatsPerBar - 1);
        MusicDefinition tune = Load(TuneText.One(notes, bars, $"\"tempo\": {tempo}, \"beatsPerBar\": {beatsPerBar},",
            song: $$"""[ { "patterns": ["a"], "repeat": {{repeat}} } ]"""));

        AudioClip clip = MusicSynth.Synthesize(tune);

        // For tempo 90, 3 beats, 2 bars and 3 repeats: 2 * 3 * 3 * 60 / 90 = 12 seconds, or 264600
        // samples. The sum stays in double until the sample count is rounded, so tempos that don't
        // divide evenly, such as 137, land on the nearest sample.
        double seconds = bars * repeat * beatsPerBar * 60.0 / tempo;
        Assert.Equal((int)Math.Round(seconds * MusicSynth.sampleRate), clip.samplesPerChannel);
        Assert.Equal(1, clip.channels);
        Assert.Equal((float)seconds, tune.length, 4);
        Assert.Equal(tune.length, clip.length, 3);
    }

    /// <summary>Tunes whose notes sound across the end of the song, into its start.</summary>
    public static TheoryData<string> tunesRingingOverTheSeam => new()
    {
        // A held sine from the last beat, released over the seam.
        TuneText.One("C4:1 E4:1 G4:1 C5:1", instrument: """{ "name": "lead", "waveform": "Sine", "release": 0.6 }"""),
        // A chord held through the whole bar: it starts at sample 0 and its release rings into its own start.
        TuneText.One("C4+E4+G4:4", extra: "\"tempo\": 105,", instrument: """{ "name": "lead", "waveform": "Triangle", "attack": 0.2, "release": 1.5, "vibratoDepth": 0.01 }"""),
        // A square bass with a slow release over three repeats of a short bar, and noise.
        TuneText.One("A2:1 -:1 E2:1", extra: "\"tempo\": 90, \"beatsPerBar\": 3,",
            instrument: """{ "name": "lead", "waveform": "Square", "dutyCycle": 0.3, "noise": 0.2, "release": 0.9 }""",
            song: """[ { "patterns": ["a"], "repeat": 3 } ]"""),
        // Notes longer than the whole song (two beats at 120 a minute is one second; the release is three).
        TuneText.One("D5:1 F5:1", bars: 1, extra: "\"tempo\": 120, \"beatsPerBar\": 2,", instrument: """{ "name": "lead", "waveform": "Saw", "release": 3 }"""),
    };

    [Theory]
    [MemberData(nameof(tunesRingingOverTheSeam))]
    public void Playing_the_clip_twice_is_the_song_played_twice_so_the_loop_joins_without_a_click(string json)
    {
        // The tune is doubled by editing its JSON text, so the search strings must match the
        // spacing TuneText.One and the tunes write. One extra pass of the pattern goes in front,
        // which makes 1 pass into 2. For the tune with three repeats the count also rises to 5,
        // giving 1 + 5 = 6 passes; for the others that second replacement finds nothing.
        MusicDefinition once = Load(json);
        // The same song twice over: at its middle the first pass leads into the second as written.
        MusicDefinition twice = Load(json.Replace("\"song\": [", "\"song\": [ { \"patterns\": [\"a\"] },", StringComparison.Ordinal)
            .Replace("\"repeat\": 3 } ]", "\"repeat\": 5 } ]", StringComparison.Ordinal));

        float[] loop = MusicSynth.Synthesize(once).samples;
        float[] doubled = MusicSynth.Synthesize(twice).samples;

        Assert.Equal(2 * loop.Length, doubled.Length);
        // The first half matters as much as the second: the doubled song's end must ring into its
        // start just as the single song's does. The tolerance leaves room for float sums added in
        // a different order.
        for (int i = 0; i < doubled.Length; i++)
            Assert.True(MathF.Abs(doubled[i] - loop[i % loop.Length]) < 1e-5f, $"sample {i}: {doubled[i]} played twice, {loop[i % loop.Length]} looped");
        // Guards against a pass by silence: two clips without any wrapped tail could match too.
        // 200 samples are about 9 ms.
        Assert.True(loop.Take(200).Max(MathF.Abs) > 0.01f, "the song's start holds the end's notes ringing on");
    }

    [Theory]
    [MemberData(nameof(tunesRingingOverTheSeam))]
    public void The_last_sample_joins_the_first_no_further_apart_than_any_two_neighbours(string json)
    {
        float[] s = MusicSynth.Synthesize(Load(json)).samples;

        Assert.True(LoopJoins(s, out string detail), detail);
    }

    /// <summary>The step from the last sample to the first is no bigger than the biggest step between neighbours inside the clip.</summary>
    internal static bool LoopJoins(float[] s, out string detail)
    {
        // The clip's own steepest step is the yardstick, so a square wave may jump at the seam as
        // far as it does inside, while a smooth sine gets a much tighter limit. The array must not
        // be empty, since the first and last samples are read.
        float largest = 0f;
        for (int i = 1; i < s.Length; i++) largest = MathF.Max(largest, MathF.Abs(s[i] - s[i - 1]));
        float seam = MathF.Abs(s[0] - s[^1]);
        detail = $"last {s[^1]}, first {s[0]}: a step of {seam}; the largest step inside is {largest}";
        return seam <= largest;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Notes_start_on_their_beats_are_held_for_their_gate_and_a_release_past_the_end_rings_into_the_start(float gate)
    {
        // At 120 beats a minute a beat is 11025 samples; the release of 0.05 s is 1103 samples.
        MusicDefinition tune = Load(TuneText.One("-:2 A4:1/2 -:1/2 B4:1",
            instrument: $$"""{ "name": "lead", "waveform": "Sine", "attack": 0.005, "decay": 0, "sustain": 1, "release": 0.05, "gate": {{gate}} }"""));
        float[] s = MusicSynth.Synthesize(tune).samples;
        const int beat = 11025;
        const int release = 1103;

        float Peak(int from, int to) => s.Skip(from).Take(to - from).Max(MathF.Abs);
        // Gate shortens the hold, not the start. At gate 1 the A4 ends at 22050 + 5512 = 27562 and
        // the B4 at 44100, the very end of the clip; at 0.5 they end at 24806 and 38587. The 10
        // samples added after each release below absorb rounding before exact silence is demanded.
        int aEnds = 2 * beat + (int)(beat / 2 * gate);
        int bEnds = 3 * beat + (int)(beat * gate);
        Assert.True(Peak(2 * beat, aEnds) > 0.3f, "the A4 sounds on beat 3");
        Assert.Equal(0f, Peak(aEnds + release + 10, 3 * beat));
        Assert.True(Peak(3 * beat, bEnds) > 0.3f, "the B4 sounds on beat 4");
        // At gate 1 the B4's release has no room left and must appear in samples 0 to 1103, with
        // silence from there to the A4. At 0.5 it finishes by about 39690, so both the clip's tail
        // and its first two beats are silent.
        if (gate == 1f)
        {
            Assert.True(Peak(0, release - 300) > 0.05f, "the last note's release rings on at the start");
            Assert.Equal(0f, Peak(release + 10, 2 * beat));
        }
        else
        {
            Assert.Equal(0f, Peak(bEnds + release + 10, 4 * beat));
            Assert.Equal(0f, Peak(0, 2 * beat));
        }
    }

    [Theory]
    [InlineData(1f, 0.8f, 1f)]
    [InlineData(0.5f, 0.8f, 0.5f)]
    [InlineData(1f, 0.4f, 0.5f)]
    [InlineData(0.25f, 0.4f, 0.125f)]
    public void Velocity_and_the_tune_s_volume_scale_the_notes(float velocity, float volume, float relative)
    {
        string Tune(float v, float tuneVolume) => TuneText.One($"A4:2:{v} -:2", extra: $"\"tempo\": 120, \"volume\": {tuneVolume},",
            instrument: """{ "name": "lead", "waveform": "Sine", "sustain": 1, "volume": 0.5 }""");
        // The reference is velocity 1 at tune volume 0.8. Dividing by its peak cancels the
        // waveform, envelope and instrument volume, leaving velocity * volume / 0.8: for 0.25 and
        // 0.4 that is 0.125.
        float loudest = MusicSynth.Synthesize(Load(Tune(1f, 0.8f))).samples.Max(MathF.Abs);

        float peak = MusicSynth.Synthesize(Load(Tune(velocity, volume))).samples.Max(MathF.Abs);

        Assert.Equal(relative, peak / loudest, 3);
    }

    /// <summary>
    /// Settings pushed far out: eight loud notes at once, strong sweeps and vibrato, and envelopes
    /// much longer than their notes. The 64 sixteenth-beat notes fill one bar, which lasts a second
    /// at tempo 240, so each 4 second release spans the song several times over.
    /// </summary>
    public static TheoryData<string> extremeTunes => new()
    {
        TuneText.One("C1+B8:4", instrument: """{ "name": "lead", "waveform": "Saw", "vibratoDepth": 0.1, "vibratoRate": 20, "pitchSweep": 4, "volume": 1 }"""),
        TuneText.One("B8:2 C1:2", instrument: """{ "name": "lead", "waveform": "Noise", "pitchSweep": 0.25, "noise": 1, "volume": 1 }"""),
        TuneText.One("C4+D4+E4+F4+G4+A4+B4+C5:4", extra: "\"volume\": 1,",
            instrument: """{ "name": "lead", "waveform": "Square", "dutyCycle": 0.95, "volume": 1, "sustain": 1 }"""),
        TuneText.One(string.Join(" ", Enumerable.Repeat("C6:1/16", 64)), extra: "\"tempo\": 240,",
            instrument: """{ "name": "lead", "waveform": "Triangle", "attack": 2, "decay": 4, "release": 4, "dutyCycle": 0.05 }"""),
        TuneText.One("C4:4", extra: "\"tempo\": 40, \"volume\": 0,", instrument: """{ "name": "lead", "sustain": 0, "decay": 0, "gate": 0.05, "release": 0.005 }"""),
    };

    [Theory]
    [MemberData(nameof(extremeTunes))]
    public void Every_sample_is_a_finite_number_within_the_ceiling_whatever_the_tune_s_settings(string json)
    {
        float[] s = MusicSynth.Synthesize(Load(json)).samples;

        for (int i = 0; i < s.Length; i++)
            Assert.True(float.IsFinite(s[i]) && MathF.Abs(s[i]) <= MusicSynth.ceiling + 1e-6f, $"sample {i} is {s[i]}");
    }

    [Fact]
    public void The_clip_is_synthesised_once_on_first_use_and_kept()
    {
        // Load has disposed the content folder by the time the clip is first read, so synthesis
        // works from the definition in memory. The clip takes its name from the last part of the
        // asset path.
        MusicDefinition tune = Load(TuneText.One("C4:4"));

        Assert.Same(tune.clip, tune.clip);
        Assert.Equal("Test", tune.clip.name);
    }
}
