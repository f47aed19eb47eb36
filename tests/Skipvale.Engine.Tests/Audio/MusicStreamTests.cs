/*
 * Checks the samples a MusicStream hands out as tunes loop, replace one another and stop. Each
 * test makes its own stream and short clips with known values, starts them and reads by hand, so
 * no frame loop or shared state is involved. Smoothness is judged by LargestStep, the biggest
 * change between neighbouring samples.
 */
namespace Skipvale.Engine.Tests.Audio;

public sealed class MusicStreamTests
{
    private static AudioClip Clip(int length, Func<int, float> sample) =>
        new("test", Enumerable.Range(0, length).Select(sample).ToArray(), MusicSynth.sampleRate);

    /// <summary>
    /// Reads in chunks, as a sound device would; the last one is cut to what is left of the count.
    /// </summary>
    private static float[] Read(MusicStream stream, int count, int chunk)
    {
        var all = new float[count];
        for (int at = 0; at < count; at += chunk) stream.Read(all.AsSpan(at, Math.Min(chunk, count - at)));
        return all;
    }

    /// <summary>
    /// The sample before the array counts too, so a jump just where two reads meet is caught. The
    /// array must not be empty.
    /// </summary>
    private static float LargestStep(float[] s, float before = 0f)
    {
        float largest = MathF.Abs(s[0] - before);
        for (int i = 1; i < s.Length; i++) largest = MathF.Max(largest, MathF.Abs(s[i] - s[i - 1]));
        return largest;
    }

    /// <summary>
    /// The pairs put the clip's end inside a chunk, at its edge, and several times within one read:
    /// 300 samples wrap five times in 1623.
    /// </summary>
    [Theory]
    [InlineData(1000, 777)]
    [InlineData(1000, 1000)]
    [InlineData(4096, 4096)]
    [InlineData(300, 4096)]
    public void The_stream_plays_the_clip_over_and_over_sample_for_sample_after_its_fade_in(int length, int chunk)
    {
        AudioClip clip = Clip(length, i => MathF.Sin(i * 0.37f) * 0.5f);
        var stream = new MusicStream(fadeInSeconds: 0.005f);
        stream.Start(clip);

        float[] heard = Read(stream, 5 * length + 123, chunk);

        int fade = (int)MathF.Ceiling(0.005f * MusicSynth.sampleRate);
        for (int i = 0; i < fade; i++) Assert.True(MathF.Abs(heard[i]) <= MathF.Abs(clip.samples[i % length]) + 1e-6f);
        // Exact equality is meant: once the fade is over, the gain must be 1 and leave the samples
        // untouched.
        for (int i = fade; i < heard.Length; i++) Assert.Equal(clip.samples[i % length], heard[i]);
    }

    [Fact]
    public void A_new_tune_comes_in_and_the_old_one_fades_out_without_a_jump()
    {
        var stream = new MusicStream(fadeInSeconds: 0.01f, fadeOutSeconds: 0.3f);
        stream.Start(Clip(500, _ => 0.6f));
        float[] before = Read(stream, 10000, 1000);
        Assert.Equal(0.6f, before[^1]);

        stream.Start(Clip(700, _ => -0.6f));
        float[] change = Read(stream, 10000, 1000);

        // From +0.6 to −0.6 in steps no bigger than the two fades make.
        Assert.True(LargestStep(change, before[^1]) < 0.6f / (0.01f * MusicSynth.sampleRate) + 0.6f / (0.3f * MusicSynth.sampleRate) + 1e-4f);
        Assert.Equal(-0.6f, change[^1], 5);
        Assert.All(change, s => Assert.InRange(s, -1f, 1f));
    }

    [Fact]
    public void Stopping_fades_the_tune_out_to_silence()
    {
        var stream = new MusicStream(fadeOutSeconds: 0.2f);
        stream.Start(Clip(900, i => 0.8f * MathF.Sin(i * 0.05f)));
        float[] before = Read(stream, 9000, 512);

        stream.Start(null);
        float[] after = Read(stream, 9000, 512);

        // The first 1000 samples are left out, so the bound comes from the tune's own steps and
        // not from its start.
        Assert.True(LargestStep(after, before[^1]) <= LargestStep(before[1000..]) + 1e-4f);
        int fade = (int)(0.2f * MusicSynth.sampleRate);
        // One sample of slack covers the rounding of the fade's length; after it the silence must
        // be exact.
        Assert.All(after[(fade + 1)..], s => Assert.Equal(0f, s));
        Assert.Null(stream.current);
    }

    [Fact]
    public void Tunes_changed_quickly_one_after_another_stay_within_range_without_jumps()
    {
        var stream = new MusicStream(fadeInSeconds: 0.01f, fadeOutSeconds: 0.3f);
        float last = 0f;
        for (int n = 0; n < 8; n++)
        {
            float level = n % 2 == 0 ? 0.9f : -0.9f;
            // Levels swap between 0.9 and -0.9 every 300 samples; a hard switch would step by 1.8,
            // far over the limit of 0.1.
            stream.Start(Clip(400, _ => level));
            float[] part = Read(stream, 300, 300);
            Assert.True(LargestStep(part, last) < 0.1f, $"change {n}");
            Assert.All(part, s => Assert.InRange(s, -1f, 1f));
            last = part[^1];
        }
    }
}
