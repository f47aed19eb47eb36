using Skipvale.Engine;

namespace Skipvale.Engine.Tests.Audio;

/// <summary>A sound loaded as an asset knows its length at once and has, when first played, the samples its definition gives.</summary>
public class LazySoundClipTests
{
    [Theory]
    [InlineData("sounds/coin")]
    [InlineData("sounds/player/jump_voice_1")]
    [InlineData("sounds/break")]
    public void A_loaded_sound_is_the_synthesis_of_its_definition(string asset)
    {
        FrameLoop.Reset();
        Content.root = Content.FindDefaultRoot();
        Assets.Clear();
        AudioClip clip = Assets.Load<AudioClip>(asset)!;
        SoundDefinition definition = SoundSynth.Parse(File.ReadAllText(Content.Resolve("", asset, ".json")!), asset)!;
        AudioClip eager = SoundSynth.Synthesize(definition, "eager");

        Assert.Equal(eager.length, clip.length);
        Assert.Equal(eager.samplesPerChannel, clip.samplesPerChannel);
        Assert.Equal(eager.samples, clip.samples);
        Assert.Same(clip.samples, clip.samples);
    }
}
