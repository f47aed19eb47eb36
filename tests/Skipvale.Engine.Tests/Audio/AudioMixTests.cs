/*
 * Checks how the mix's static volumes combine into the gains for effects and music. Each gain is
 * the product of the master volume and its own volume, both clamped as they are set. The
 * constructor resets the engine before each case, since the volumes are shared by the whole
 * process.
 */
namespace Skipvale.Engine.Tests.Audio;

public class AudioMixTests
{
    public AudioMixTests() => FrameLoop.Reset();

    /// <summary>
    /// In the last row 1.5 is held to 1 and -2 to 0, which gives gains of 0.25 and 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 1f)]
    [InlineData(0.5f, 1f, 0.8f, 0.4f, 0.5f)]
    [InlineData(0f, 1f, 1f, 0f, 0f)]
    [InlineData(1.5f, -2f, 0.25f, 0.25f, 0f)]
    public void The_gains_are_the_master_volume_times_each_volume_clamped_to_0_to_1(float master, float music, float effects,
        float effectsGain, float musicGain)
    {
        AudioMix.masterVolume = master;
        AudioMix.musicVolume = music;
        AudioMix.effectsVolume = effects;
        Assert.Equal(effectsGain, AudioMix.effectsGain, 5);
        Assert.Equal(musicGain, AudioMix.musicGain, 5);
    }

    [Fact]
    public void A_volume_that_is_not_a_number_changes_nothing_and_a_reset_puts_every_volume_back_to_full()
    {
        AudioMix.effectsVolume = 0.3f;
        AudioMix.masterVolume = 0.5f;
        AudioMix.masterVolume = float.NaN;
        AudioMix.effectsVolume = float.NaN;
        Assert.Equal((0.5f, 0.3f), (AudioMix.masterVolume, AudioMix.effectsVolume));
        // The music player's volumes are the mix's.
        MusicPlayer.musicVolume = 0.25f;
        // Master is still 0.5, so 0.5 × 0.25 = 0.125.
        Assert.Equal(0.125f, AudioMix.musicGain, 5);
        FrameLoop.Reset();
        Assert.Equal((1f, 1f), (AudioMix.effectsGain, MusicPlayer.masterVolume));
    }
}
