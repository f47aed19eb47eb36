/*
 * Checks SoundPlayer.Gain on a fresh source against hand-worked products of volume, master and
 * effects, with zero for a muted source.
 */
using Skipvale.Desktop.Audio;
using Skipvale.Engine;

namespace Skipvale.Desktop.Tests.Audio;

/// <summary>The loudness the sound player gives a source: its own volume under the player's master and effects volumes.</summary>
public sealed class SoundGainTests
{
    /// <summary>
    /// The last row shows the source's volume being capped at 1: 3 counts as 1, and 1 * 0.5 * 1
    /// gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 1f, 1f, 1f)]
    [InlineData(0.5f, false, 1f, 1f, 0.5f)]
    [InlineData(1f, false, 0.5f, 0.5f, 0.25f)]
    [InlineData(0.8f, false, 0f, 1f, 0f)]
    [InlineData(0.8f, false, 1f, 0f, 0f)]
    [InlineData(0.8f, true, 1f, 1f, 0f)]
    [InlineData(3f, false, 0.5f, 1f, 0.5f)]
    public void A_source_sounds_at_its_volume_times_the_master_and_effects_volumes(float volume, bool mute, float master, float effects, float gain)
    {
        FrameLoop.Reset();
        AudioMix.masterVolume = master;
        AudioMix.effectsVolume = effects;
        // With music silent, the rows expecting sound would fail if the gain depended on it.
        AudioMix.musicVolume = 0f;
        AudioSource source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.volume = volume;
        source.mute = mute;
        Assert.Equal(gain, SoundPlayer.Gain(source), 5);
        FrameLoop.Reset();
    }
}
