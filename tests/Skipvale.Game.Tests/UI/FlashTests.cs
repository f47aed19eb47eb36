/*
 * Records the alpha of a Flash component's image frame by frame and compares it with a hold at
 * full opacity followed by a linear fade to 0. The Flash helper builds a fresh scene with the two
 * durations, a test calls Trigger, which makes the image opaque at once, and Trace then collects
 * the alphas. Index i of a trace is the alpha after i + 1 frames. Durations turn into frames at 60
 * per second, with a frame or two of tolerance for rounding.
 */
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.UI;

public sealed class FlashTests
{
    /// <summary>
    /// The defaults give 6 frames of hold and 30 of fade, on which the frame numbers in the restart
    /// test rest.
    /// </summary>
    private static Flash Flash(float duration = 0.1f, float fadeDuration = 0.5f)
    {
        InterfaceScene.Fresh();
        Canvas canvas = InterfaceScene.Canvas();
        Image image = InterfaceScene.FullScreenImage("Flash", canvas, new Color(1f, 1f, 1f, 0f));
        Flash flash = image.gameObject.AddComponent<Flash>();
        flash.duration = duration;
        flash.fadeDuration = fadeDuration;
        image.gameObject.SetActive(true);
        InterfaceScene.Frame();
        return flash;
    }

    private static float Alpha(Flash flash) => flash.GetComponent<Image>()!.color.a;

    /// <summary>The alpha after each frame, for <paramref name="frames"/> frames after the trigger.</summary>
    private static List<float> Trace(Flash flash, int frames)
    {
        var alphas = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            InterfaceScene.Frame();
            alphas.Add(Alpha(flash));
        }
        return alphas;
    }

    [Theory]
    [InlineData(0.1f, 0.5f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(0f, 1f)]
    public void A_flash_is_opaque_for_its_duration_then_fades_linearly_to_clear(float duration, float fadeDuration)
    {
        Flash flash = Flash(duration, fadeDuration);
        flash.Trigger();
        Assert.Equal(1f, Alpha(flash));
        int opaqueFrames = (int)MathF.Round(duration * 60f);
        int fadeFrames = (int)MathF.Round(fadeDuration * 60f);
        List<float> alphas = Trace(flash, opaqueFrames + fadeFrames + 10);

        // Opaque through the hold and the frame the hold ends in (its alpha is taken before its time is added).
        for (int i = 0; i < opaqueFrames; i++) Assert.Equal(1f, alphas[i]);
        // FindIndex gives -1 when the image never fades, which the range check below rejects.
        int firstFaded = alphas.FindIndex(a => a < 1f);
        // A wait, even of 0 s, takes at least one frame.
        int waited = Math.Max(opaqueFrames, 1);
        Assert.True(firstFaded >= waited && firstFaded <= waited + 1, string.Join(" ", alphas));
        for (int i = firstFaded + 1; i < alphas.Count; i++) Assert.True(alphas[i] <= alphas[i - 1], $"frame {i}: {alphas[i - 1]} then {alphas[i]}");
        // A linear fade loses 1/60 divided by the fade time per frame: about 0.033 for 0.5 s and
        // 0.067 for 0.25 s.
        float step = alphas[firstFaded] - alphas[firstFaded + 1];
        Assert.Equal(1f / 60f / fadeDuration, step, 3);
        // Exactly 0, not merely close: the fade must end on a clear image and stay there for the
        // extra frames.
        Assert.Equal(0f, alphas[^1]);
        Assert.InRange(alphas.FindIndex(a => a == 0f), waited + fadeFrames - 1, waited + fadeFrames + 1);
    }

    [Fact]
    public void Triggering_during_a_flash_restarts_it_from_full_opacity()
    {
        Flash flash = Flash();
        flash.Trigger();
        // Twenty frames are past the 6 of the hold and about halfway through the 30 of the fade.
        InterfaceScene.Frames(20);
        Assert.InRange(Alpha(flash), 0.01f, 0.99f);

        flash.Trigger();
        Assert.Equal(1f, Alpha(flash));
        List<float> alphas = Trace(flash, 60);
        // The sixth frame still belongs to the new hold. Had the first fade kept running, it would
        // have lowered the alpha here and cleared the image long before frame 35.
        Assert.Equal(1f, alphas[5]);
        Assert.InRange(alphas.FindIndex(a => a == 0f), 35, 38);
    }

    [Fact]
    public void Without_a_fade_the_image_goes_from_opaque_to_clear_in_one_step_after_the_duration()
    {
        Flash flash = Flash(0.1f, 0f);
        flash.Trigger();
        List<float> alphas = Trace(flash, 12);
        int cleared = alphas.FindIndex(a => a == 0f);
        Assert.InRange(cleared, 5, 7);
        // No alpha between 1 and 0 may appear before the image clears.
        Assert.All(alphas.Take(cleared), a => Assert.Equal(1f, a));
    }

    [Fact]
    public void Other_arguments_override_the_fields_for_one_flash()
    {
        Flash flash = Flash(0.1f, 0.5f);
        flash.Trigger(0.5f, 0.1f);
        List<float> alphas = Trace(flash, 45);
        // Both pairs of durations add up to 0.6 s, so the frame of clearing alone can't tell them
        // apart. This can: after 29 frames the arguments' 30-frame hold is still on, while the
        // fields' 6-frame hold would be long over.
        Assert.Equal(1f, alphas[28]);
        Assert.InRange(alphas.FindIndex(a => a == 0f), 35, 38);
    }
}
