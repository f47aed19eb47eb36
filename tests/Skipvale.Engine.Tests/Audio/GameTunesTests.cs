/*
 * Loads each listed tune from the real content folder and measures its synthesised samples for
 * length, peak, loudness and a smooth loop. A new tune is covered only once its name is added to
 * the rows.
 */
namespace Skipvale.Engine.Tests.Audio;

/// <summary>The tunes under the game's content folder.</summary>
public sealed class GameTunesTests
{
    [Theory]
    [InlineData("title")]
    [InlineData("save_menu")]
    [InlineData("level_menu")]
    [InlineData("meadow")]
    [InlineData("cliffside")]
    [InlineData("sky_fortress")]
    [InlineData("stage")]
    public void Each_tune_loads_lasts_8_to_30_seconds_stays_in_range_and_loops_without_a_click(string name)
    {
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        Content.root = Content.FindDefaultRoot();

        MusicDefinition? tune = Assets.Load<MusicDefinition>("music/" + name);

        // The logged messages serve as the failure text, so a refused tune shows its reason.
        Assert.True(tune is not null, string.Join("\n", Debug.entries.Select(e => e.message)));
        Assert.InRange(tune!.length, 8f, 30f);
        float[] s = tune.clip.samples;
        Assert.All(s, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= MusicSynth.ceiling + 1e-6f));
        Assert.True(MusicSynthTests.LoopJoins(s, out string seam), seam);
        // Root mean square measures loudness over the whole tune, which a check of single peaks
        // can't do.
        double rms = Math.Sqrt(s.Average(v => (double)v * v));
        Assert.InRange(rms, 0.05, 0.3);
        // Bright waveforms stay in the background: no square or saw lead at full volume.
        Assert.All(tune.instruments.Where(i => i.waveform is SynthWaveform.Square or SynthWaveform.Saw),
            i => Assert.True(i.volume <= 0.15f, $"{i.name} plays a {i.waveform} at {i.volume}"));
    }
}
