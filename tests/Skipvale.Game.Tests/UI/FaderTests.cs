/*
 * Plays frames against a Fader component and reads the alpha of the image on the same object. The
 * Fader helper builds a fresh scene with a chosen start alpha and speed, and FramesUntilDone
 * starts a fade and counts frames up to its completion action. The expected counts rest on steps
 * of 1/60 s, so a full fade at speed 1 takes about 60 frames. A fade call also takes a step
 * itself, which the tests that interrupt a fade have to count.
 */
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.UI;

public sealed class FaderTests
{
    /// <summary>
    /// The three colour channels differ, so a fade that mixed up or overwrote one of them would
    /// show. The alpha is replaced per test.
    /// </summary>
    private static readonly Color s_tint = new(0.1f, 0.2f, 0.3f, 0f);

    private static Fader Fader(float alpha, float speed = 1f)
    {
        InterfaceScene.Fresh();
        Canvas canvas = InterfaceScene.Canvas();
        Image image = InterfaceScene.FullScreenImage("Fader", canvas, s_tint with { a = alpha });
        Fader fader = image.gameObject.AddComponent<Fader>();
        fader.speed = speed;
        image.gameObject.SetActive(true);
        // A frame first, so the call's own step uses a frame's duration.
        InterfaceScene.Frame();
        return fader;
    }

    private static float Alpha(Fader fader) => fader.GetComponent<Image>()!.color.a;

    /// <summary>Frames after the call until the completion action ran; -1 if it ran within the call.</summary>
    private static int FramesUntilDone(Fader fader, bool fadeOut, int limit = 600)
    {
        bool done = false;
        if (fadeOut) fader.FadeOut(() => done = true);
        else fader.FadeIn(() => done = true);
        if (done) return -1;
        for (int frame = 1; frame <= limit; frame++)
        {
            InterfaceScene.Frame();
            if (done) return frame;
        }
        // A fade that never completes ends here after the limit, and the huge value fails the
        // caller's range check instead of looping on.
        return int.MaxValue;
    }

    /// <summary>
    /// The expected count is the alpha distance divided by the speed, times 60: from 0.5 to 1 at
    /// speed 1 is 0.5 s, so 30 frames.
    /// </summary>
    [Theory]
    [InlineData(0f, true, 1f, 60)]
    [InlineData(1f, false, 1f, 60)]
    [InlineData(0f, true, 2f, 30)]
    [InlineData(0.5f, true, 1f, 30)]
    [InlineData(0.25f, false, 1f, 15)]
    [InlineData(0f, true, 0.5f, 120)]
    public void A_fade_runs_at_its_speed_in_game_time_and_then_runs_its_action_once(float from, bool fadeOut, float speed, int frames)
    {
        Fader fader = Fader(from, speed);
        int took = FramesUntilDone(fader, fadeOut);

        // Sixty steps of 1/60 may fall a hair short of 1 in floating point: one more step then.
        Assert.InRange(took, frames, frames + 1);
        // The last step may carry the alpha past its goal, so one step of overshoot is allowed:
        // about 0.033 at speed 2.
        float alpha = Alpha(fader);
        if (fadeOut) Assert.InRange(alpha, 1f, 1f + speed / 60f + 1e-4f);
        else Assert.InRange(alpha, -speed / 60f - 1e-4f, 0f);
        Color color = fader.GetComponent<Image>()!.color;
        Assert.Equal((s_tint.r, s_tint.g, s_tint.b), (color.r, color.g, color.b));
    }

    /// <summary>
    /// Values slightly beyond the goal count as reached and must stay as they are: 1.01 is not
    /// pulled back to 1.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(1.01f, true)]
    [InlineData(0f, false)]
    [InlineData(-0.01f, false)]
    public void A_fade_towards_the_alpha_the_image_already_has_completes_inside_the_call(float from, bool fadeOut)
    {
        Fader fader = Fader(from);
        Assert.Equal(-1, FramesUntilDone(fader, fadeOut));
        Assert.Equal(from, Alpha(fader));
    }

    [Fact]
    public void A_fade_out_during_a_fade_in_drops_the_fade_in_s_action_and_darkens_from_where_it_stopped()
    {
        Fader fader = Fader(1f);
        bool fadeInDone = false;
        fader.FadeIn(() => fadeInDone = true);
        // With the step taken inside the call, 29 frames make 30 steps, which brings the alpha
        // from 1 to about 0.5.
        InterfaceScene.Frames(29);
        float reached = Alpha(fader);
        Assert.InRange(reached, 0.45f, 0.55f);

        bool fadeOutDone = false;
        fader.FadeOut(() => fadeOutDone = true);
        Assert.True(Alpha(fader) > reached, "the fade-out starts from the alpha the fade-in reached");
        int frames = 0;
        while (!fadeOutDone && frames < 120)
        {
            InterfaceScene.Frame();
            frames++;
        }

        Assert.True(fadeOutDone);
        Assert.InRange(frames, 29, 31);
        // Twice the length of a full fade at this speed, so a fade-in still running would have
        // finished and run its action by now.
        InterfaceScene.Frames(120);
        Assert.False(fadeInDone);
        Assert.True(Alpha(fader) >= 1f);
    }

    [Fact]
    public void The_alpha_stands_still_while_the_game_is_paused()
    {
        Fader fader = Fader(0f);
        fader.FadeOut();
        InterfaceScene.Frames(10);
        float before = Alpha(fader);
        Time.timeScale = 0f;
        // A full second of frames at time scale 0 must not add even a rounding error, hence the
        // exact comparison.
        InterfaceScene.Frames(60);
        Assert.Equal(before, Alpha(fader));
        Time.timeScale = 1f;
        InterfaceScene.Frames(60);
        Assert.True(Alpha(fader) >= 1f);
    }

    [Fact]
    public void Set_alpha_changes_only_the_alpha()
    {
        Fader fader = Fader(0f);
        fader.SetAlpha(0.7f);
        Assert.Equal(s_tint with { a = 0.7f }, fader.GetComponent<Image>()!.color);
    }
}
