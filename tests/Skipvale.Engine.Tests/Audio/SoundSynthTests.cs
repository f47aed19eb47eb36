using Skipvale.Engine;

namespace Skipvale.Engine.Tests.Audio;

public class SoundSynthTests
{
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
        var d = new SoundDefinition { waveform = SynthWaveform.Sine, duration = 1f, attack = 0f, decay = 0f, sustain = 1f, release = 0f, pitchStart = 200f, pitchEnd = 800f };
        AudioClip clip = SoundSynth.Synthesize(d, "sweep");
        int half = clip.samples.Length / 4;
        Assert.True(Crossings(clip.samples, clip.samples.Length - half, half) > 2.5 * Crossings(clip.samples, 0, half));
    }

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
        for (int i = 0; i < 100; i++)
        {
            source.PlayOneShot(clip);
            FrameLoop.Step(1f / 60f);
        }
        var drained = new List<AudioSource.OneShot>();
        source.DrainOneShots(drained);
        Assert.InRange(drained.Count, 1, 2);
        source.PlayOneShot(clip);
        int stops = source.stopVersion;
        source.Stop();
        source.DrainOneShots(drained);
        Assert.InRange(drained.Count, 1, 2);
        Assert.Equal(stops + 1, source.stopVersion);
        Assert.Contains(source, World.current.presentation.audioSources);
    }
}
