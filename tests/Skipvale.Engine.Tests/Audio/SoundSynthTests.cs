/*
 * Checks SoundSynth from both of its entrances: Synthesize, which turns a SoundDefinition into a
 * clip, and Load, which reads one from a JSON file and reports problems through the log instead of
 * throwing. Tests that read Debug.entries call FrameLoop.Reset first, since they judge what was
 * logged from then on. The shipped sounds are loaded from the content folder found above the test
 * binaries, while faulty definitions are written to uniquely named temporary files. The last test
 * covers how an AudioSource queues and drops one-shots.
 */
using Skipvale.Engine;

namespace Skipvale.Engine.Tests.Audio;

public class SoundSynthTests
{
    /// <summary>
    /// Climbs from the test binaries' directory until a parent holds content/sounds, so it works
    /// from any build output depth below the content. GetDirectoryName gives null past the root,
    /// which ends the loop and fails the assertion.
    /// </summary>
    private static string ContentSounds()
    {
        string? dir = AppContext.BaseDirectory;
        while (dir is not null && !Directory.Exists(Path.Combine(dir, "content", "sounds"))) dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        return Path.Combine(dir!, "content", "sounds");
    }

    [Theory]
    [InlineData(SynthWaveform.Sine)]
    [InlineData(SynthWaveform.Square)]
    [InlineData(SynthWaveform.Triangle)]
    [InlineData(SynthWaveform.Saw)]
    [InlineData(SynthWaveform.Noise)]
    public void SynthesizesTheDurationWithinRangeAndSilentEnds(SynthWaveform waveform)
    {
        FrameLoop.Reset();
        var d = new SoundDefinition { waveform = waveform, duration = 0.3f, attack = 0.02f, release = 0.1f, volume = 0.8f, pitchStart = 300f, pitchEnd = 900f };
        AudioClip clip = SoundSynth.Synthesize(d, "test");
        Assert.Equal(0.3f, clip.length, 2);
        // The range and the quiet ends would also hold for a silent clip, so the peak has to reach
        // 0.3 as well. Its upper bound is the volume of 0.8 plus a little slack.
        Assert.All(clip.samples, s => Assert.InRange(s, -1f, 1f));
        Assert.True(MathF.Abs(clip.samples[0]) < 0.01f, "starts from silence");
        Assert.True(MathF.Abs(clip.samples[^1]) < 0.02f, "releases to silence");
        float peak = clip.samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 0.81f);
    }

    [Fact]
    public void ThePitchSweepRaisesTheFrequency()
    {
        FrameLoop.Reset();
        // Attack, decay and release are zero and sustain is 1, so the envelope stays out of the
        // way and only the pitch changes over the second.
        var d = new SoundDefinition { waveform = SynthWaveform.Sine, duration = 1f, attack = 0f, decay = 0f, sustain = 1f, release = 0f, pitchStart = 200f, pitchEnd = 800f };
        AudioClip clip = SoundSynth.Synthesize(d, "sweep");
        // This is a quarter of the clip, not half. A straight-line sweep from 200 to 800 Hz
        // averages 275 Hz over the first quarter and 725 Hz over the last, about 2.6 times as many
        // cycles, so comparing wider windows would bring the ratio below the 2.5 asked for.
        int half = clip.samples.Length / 4;
        Assert.True(Crossings(clip.samples, clip.samples.Length - half, half) > 2.5 * Crossings(clip.samples, 0, half));
    }

    /// <summary>
    /// Counts steps from below zero to zero or above, which happen once per cycle of a sine.
    /// Starting one past the window's first sample keeps both samples of each pair inside it.
    /// </summary>
    private static int Crossings(float[] s, int from, int count)
    {
        int n = 0;
        for (int i = from + 1; i < from + count; i++)
            if (s[i - 1] < 0f && s[i] >= 0f) n++;
        return n;
    }

    [Fact]
    public void ABrokenDefinitionIsLoggedNotThrown()
    {
        FrameLoop.Reset();
        string path = Path.Combine(Path.GetTempPath(), $"broken-{Guid.NewGuid():N}.json");
        // The text has an unknown waveform and also breaks off after a comma, so it isn't complete
        // JSON. Load must return null with the path in the error, and must also return null for a
        // path where no file exists.
        File.WriteAllText(path, "{ \"waveform\": \"kazoo\", ");
        try
        {
            Assert.Null(SoundSynth.Load(path));
            Assert.Contains(Debug.entries, e => e.type == LogType.Error && e.message.Contains(path, StringComparison.Ordinal));
            Assert.Null(SoundSynth.Load(path + ".missing"));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Each row pairs a definition with the start of its expected message, and numbers are quoted
    /// as the file wrote them. -3e38 fits in a float and is refused for its sign, while 1e39 is
    /// beyond the largest float, about 3.4e38. The lone surrogate is a JSON escape inside the raw
    /// string, and column 3 is the name's opening quote.
    /// </summary>
    [Theory]
    [InlineData("""{ "waveform": "sine", "loudness": 11 }""", "field 'loudness': unknown property (expected waveform, notes, pitchStart")]
    [InlineData("""{ "waveform": 99 }""", "field 'waveform': 99 is not a waveform (one of Sine, Square, Triangle, Saw, Noise)")]
    [InlineData("""{ "waveform": "kazoo" }""", "field 'waveform': \"kazoo\" is not a waveform")]
    [InlineData("""{ "vibratoRate": -3e38, "vibratoDepth": 0.5 }""", "field 'vibratoRate': -3e38 is out of range (expected 0 or more)")]
    [InlineData("""{ "attack": 1e39 }""", "field 'attack': 1e39 is out of range for a float")]
    [InlineData("""{ "volume": 2 }""", "field 'volume': 2 is out of range (expected from 0 to 1)")]
    [InlineData("""{ "duration": 0 }""", "field 'duration': 0 is out of range (expected more than 0)")]
    [InlineData("""{ "notes": [440, -5] }""", "field 'notes[1]': -5 is out of range (expected more than 0)")]
    [InlineData("""{ "notes": "do re mi" }""", "field 'notes': expected a list of frequencies in Hz")]
    [InlineData("""{ "sustain": "half" }""", "field 'sustain': expected a number, found \"half\"")]
    [InlineData("""{ "\ud800": 1 }""", "text that is not valid UTF-8 or holds a lone UTF-16 surrogate at line 1, column 3")]
    [InlineData("""[ 1, 2 ]""", "a sound definition is a JSON object of properties")]
    public void A_definition_with_an_unknown_property_or_a_value_out_of_range_is_an_error_naming_the_field(string json, string problem)
    {
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        string path = Path.Combine(Path.GetTempPath(), $"sound-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json);
        try
        {
            Assert.Null(SoundSynth.Load(path));
            // Exactly one entry is allowed, so a single bad field must not set off follow-up
            // messages.
            string message = Assert.Single(Debug.entries).message;
            Assert.Contains($"{path}: {problem}", message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Definitions_made_in_code_with_wild_values_still_give_finite_samples()
    {
        FrameLoop.Reset();
        // Definitions built in code skip the checks made on files, so Synthesize itself has to
        // cope with NaN, infinities, negative times and a waveform outside the enum.
        SoundDefinition[] wild =
        [
            new() { vibratoRate = -3e38f, vibratoDepth = 0.5f },
            new() { vibratoRate = float.NaN, vibratoDepth = float.PositiveInfinity },
            new() { waveform = (SynthWaveform)99, pitchStart = float.NaN, pitchEnd = -1f, notes = [float.NegativeInfinity] },
            new() { attack = float.PositiveInfinity, decay = float.NaN, sustain = 3e38f, release = -1f, volume = float.NaN },
        ];
        foreach (SoundDefinition d in wild)
            Assert.All(SoundSynth.Synthesize(d, "wild").samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f, $"sample {s}"));
    }

    [Theory]
    [InlineData("jump")]
    [InlineData("double_jump")]
    [InlineData("coin")]
    [InlineData("star")]
    [InlineData("hurt")]
    [InlineData("death")]
    [InlineData("spin")]
    [InlineData("dash")]
    [InlineData("stomp")]
    [InlineData("land")]
    [InlineData("menu_move")]
    [InlineData("menu_select")]
    [InlineData("checkpoint")]
    [InlineData("splash")]
    public void TheGamesSoundsLoadFromContent(string name)
    {
        FrameLoop.Reset();
        // The clip's name must equal the file name without its extension. Only error entries fail
        // the test, and the peak check catches a sound that loads but is practically silent.
        AudioClip? clip = SoundSynth.Load(Path.Combine(ContentSounds(), name + ".json"));
        Assert.NotNull(clip);
        Assert.Equal(name, clip!.name);
        Assert.InRange(clip.length, 0.03f, 2f);
        Assert.DoesNotContain(Debug.entries, e => e.type == LogType.Error);
        Assert.True(clip.samples.Max(MathF.Abs) > 0.1f);
    }

    [Fact]
    public void OneShotsNobodyPlaysDoNotPileUpAndStopDropsThem()
    {
        FrameLoop.Reset();
        AudioSource source = new GameObject("S").AddComponent<AudioSource>();
        AudioClip clip = SoundSynth.Synthesize(new SoundDefinition(), "beep");
        // Nothing drains the queue during these 100 frames, about 1.7 seconds, so stale one-shots
        // have to be discarded as frames pass. One or two recent ones may remain.
        for (int i = 0; i < 100; i++)
        {
            source.PlayOneShot(clip);
            FrameLoop.Step(1f / 60f);
        }
        var drained = new List<AudioSource.OneShot>();
        source.DrainOneShots(drained);
        Assert.InRange(drained.Count, 1, 2);
        // A one-shot queued just before Stop must not come out of the next drain. The list is
        // reused without clearing, and the count expected is still 1 or 2, so draining must leave
        // earlier entries in place. Stop also raises stopVersion by one and keeps the source
        // registered with the world.
        source.PlayOneShot(clip);
        int stops = source.stopVersion;
        source.Stop();
        source.DrainOneShots(drained);
        Assert.InRange(drained.Count, 1, 2);
        Assert.Equal(stops + 1, source.stopVersion);
        Assert.Contains(source, World.current.presentation.audioSources);
    }
}
