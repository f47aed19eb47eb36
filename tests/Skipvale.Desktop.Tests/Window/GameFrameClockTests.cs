/*
 * Checks how a GameFrameClock turns real seconds into whole game frames. Advance returns the
 * number of game frames to run now and carries the remainder over, which interpolation reports as
 * a fraction of a game frame. The tests cover steady rates, that fraction, long stalls and
 * unusable times.
 */
namespace Skipvale.Desktop.Tests.Window;

/// <summary>Real time between drawn frames becomes whole game frames of 1/60 s, whatever the drawing rate.</summary>
public class GameFrameClockTests
{
    [Theory]
    [InlineData(30, 2)]
    [InlineData(60, 1)]
    [InlineData(144, 0)]
    [InlineData(240, 0)]
    [InlineData(59.94, 1)]
    public void Two_seconds_drawn_at_any_rate_run_120_game_frames(double drawnRate, int firstDrawFrames)
    {
        var clock = new GameFrameClock();
        // For 59.94 this is 119.88 rounded to 120 draws. Its first draw lasts slightly over 1/60 s
        // and so runs one game frame, while a draw at 144 is too short to run any.
        int draws = (int)Math.Round(2.0 * drawnRate);
        int frames = 0;
        int most = 0;
        for (int i = 0; i < draws; i++)
        {
            int ran = clock.Advance((float)(1.0 / drawnRate));
            if (i == 0) Assert.Equal(firstDrawFrames, ran);
            frames += ran;
            most = Math.Max(most, ran);
            Assert.InRange(clock.interpolation, 0f, 1f);
        }
        // Summed float times can end just short of the last game frame, so 119 passes too.
        Assert.InRange(frames, 119, 120);
        Assert.True(most <= (int)Math.Ceiling(60.0 / drawnRate), $"{most} game frames in one drawn frame");
    }

    [Fact]
    public void Between_two_game_frames_the_interpolation_tells_how_far_the_drawn_moment_lies()
    {
        var clock = new GameFrameClock();
        Assert.Equal(0, clock.Advance(1f / 240f));
        Assert.Equal(0.25f, clock.interpolation, 3);
        Assert.Equal(0, clock.Advance(1f / 240f));
        Assert.Equal(0.5f, clock.interpolation, 3);
        // The half frame carried over plus 1/120 s makes exactly one game frame, leaving nothing.
        Assert.Equal(1, clock.Advance(1f / 120f));
        Assert.Equal(0f, clock.interpolation, 3);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(3f)]
    public void A_stall_runs_a_few_game_frames_and_then_goes_on_at_the_normal_pace(float stall)
    {
        var clock = new GameFrameClock();
        // Half a second is worth 30 game frames, but the cap applies and the rest is dropped. If
        // it were kept, the next calls would run more than one.
        Assert.Equal(GameFrameClock.maxFramesPerDraw, clock.Advance(stall));
        Assert.Equal(1, clock.Advance(1f / 60f));
        Assert.Equal(1, clock.Advance(1f / 60f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_frame_time_that_is_no_time_runs_nothing(float realSeconds)
    {
        var clock = new GameFrameClock();
        Assert.Equal(0, clock.Advance(realSeconds));
        // A NaN or infinity added to the carried time would spoil later calls, so a normal frame
        // must still run.
        Assert.Equal(1, clock.Advance(1f / 60f));
    }
}
