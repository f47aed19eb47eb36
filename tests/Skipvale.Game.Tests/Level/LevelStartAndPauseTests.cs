/*
 * Checks the start of a level and its pausing on a fully loaded LevelRig. The starter first holds
 * the player, the clock and pausing for its delay, then releases them together. The pause tests
 * therefore call Started before they pause, and then compare the pauser's state, its events and
 * the global Time.timeScale. That scale is shared by everything in the scene, so several checks
 * are about it returning to 1.
 */
using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Players;

namespace Tarnwick.Skipvale.Tests.LevelFlow;

public sealed class LevelStartAndPauseTests
{
    // The player pushes forward from the first frame: nothing moves, and no clock runs, until the hold is over.
    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(2.25f)]
    public void The_starter_holds_the_player_for_its_delay_then_gives_control_starts_the_clock_and_allows_pausing(float delay)
    {
        using LevelRig rig = LevelRig.Load(configure: r => r.levelObject.GetComponent<LevelStarter>()!.enablePlayerDelay = delay);
        int started = 0;
        rig.starter.OnStart.AddListener(() => started++);
        PlayerScene.Press(Key.W);
        Vector3 spawn = rig.player.transform.position;
        // The delay in frames at 60 a second: 0.5 s gives 30 and 2.25 s gives 135.
        int holdFrames = (int)MathF.Round(delay * 60f);

        // Stops one frame short of the end, the last moment at which everything must still be
        // held.
        rig.Frames(holdFrames - 1);
        Assert.Equal(0, started);
        Assert.False(rig.player.controller.enabled);
        Assert.False(rig.player.inputs.enabled);
        Assert.False(rig.pauser.canPause);
        Assert.Equal(0f, rig.score.time);
        Assert.Equal(spawn, rig.player.transform.position);
        // A request made while canPause is false must be ignored, not kept for later.
        rig.pauser.Pause(true);
        Assert.False(rig.pauser.paused);

        // Runs to two frames past the computed end, which leaves room for the exact frame on which
        // the delay expires.
        rig.Frames(3);
        Assert.Equal(1, started);
        Assert.True(rig.player.controller.enabled && rig.player.inputs.enabled && rig.pauser.canPause);
        Assert.False(rig.score.stopTime);
        rig.Seconds(1f);
        PlayerScene.Release(Key.W);
        Assert.True(rig.player.transform.position.Z > spawn.Z + 1f, $"at {rig.player.transform.position}");
        // The clock may have started up to three frames before this second began, hence an upper
        // bound of 1.05 s.
        Assert.InRange(rig.score.time, 1f, 1f + 3f / 60f);
        Assert.Equal(1, started);
    }

    /// <summary>
    /// Pause and Resume go through the controller and Toggle through the pauser, so both ways in
    /// are covered; SlowTime and Forbid only change the conditions for the steps that follow.
    /// </summary>
    public enum Step
    {
        Pause,
        Resume,
        Toggle,
        SlowTime,
        Forbid,
    }

    /// <summary>
    /// Events count changes, not calls: two Pause steps raise one OnPause, and Resume alone raises
    /// nothing. After SlowTime, resuming gives 1 and not the earlier 0.25. Forbid blocks a new
    /// pause but not the way out of one already begun.
    /// </summary>
    [Theory]
    [InlineData(new[] { Step.Pause }, true, 0f, 1, 0)]
    [InlineData(new[] { Step.Toggle, Step.Toggle }, false, 1f, 1, 1)]
    [InlineData(new[] { Step.Pause, Step.Pause }, true, 0f, 1, 0)]
    [InlineData(new[] { Step.Resume }, false, 1f, 0, 0)]
    [InlineData(new[] { Step.SlowTime, Step.Pause, Step.Resume }, false, 1f, 1, 1)]
    [InlineData(new[] { Step.Forbid, Step.Pause }, false, 1f, 0, 0)]
    [InlineData(new[] { Step.Pause, Step.Forbid, Step.Resume }, false, 1f, 1, 1)]
    [InlineData(new[] { Step.Pause, Step.Resume, Step.Pause }, true, 0f, 2, 1)]
    public void Pausing_stops_game_time_and_resuming_always_restores_a_time_scale_of_exactly_one(Step[] steps, bool paused,
        float timeScale, int pauses, int resumes)
    {
        using LevelRig rig = LevelRig.Load();
        rig.Started();
        int onPause = 0, onUnpause = 0;
        rig.pauser.OnPause.AddListener(() => onPause++);
        rig.pauser.OnUnpause.AddListener(() => onUnpause++);
        foreach (Step step in steps)
        {
            switch (step)
            {
                case Step.Pause: rig.controller.Pause(true); break;
                case Step.Resume: rig.controller.Pause(false); break;
                case Step.Toggle: rig.pauser.Pause(!rig.pauser.paused); break;
                case Step.SlowTime: Time.timeScale = 0.25f; break;
                case Step.Forbid: rig.pauser.canPause = false; break;
            }
            rig.Frames(2);
        }
        Assert.Equal(paused, rig.pauser.paused);
        Assert.Equal(timeScale, Time.timeScale);
        Assert.Equal((pauses, resumes), (onPause, onUnpause));
        Assert.Equal(pauses, Debug.entries.Count(e => e.message == "pause"));
        // Cases that end paused leave the static scale at 0, so it is put back before the test
        // ends.
        Time.timeScale = 1f;
    }

    [Fact]
    public void The_pause_panel_slides_in_when_pausing_and_out_when_resuming_while_game_time_stands_still()
    {
        using LevelRig rig = LevelRig.Load();
        rig.Started();
        UIAnimator panel = rig.pauser.pauseScreen;
        Assert.False(panel.gameObject.activeSelf);
        int shows = 0, hides = 0;
        panel.OnShow.AddListener(() => shows++);
        panel.OnHide.AddListener(() => hides++);

        rig.pauser.Pause(true);
        float clock = rig.score.time;
        Vector3 at = rig.player.transform.position;
        // The panel must be fully shown after 30 frames at time scale 0, so its animation cannot
        // depend on scaled time.
        rig.Frames(30);
        CanvasGroup group = panel.GetComponent<CanvasGroup>()!;
        Assert.True(panel.gameObject.activeSelf);
        Assert.Equal(1f, group.alpha);
        Assert.True(group.blocksRaycasts);
        Assert.Equal(clock, rig.score.time);
        Assert.Equal(at, rig.player.transform.position);

        rig.pauser.Pause(false);
        rig.Frames(30);
        Assert.Equal(0f, group.alpha);
        Assert.False(group.blocksRaycasts);
        Assert.Equal((1, 1), (shows, hides));
        // The clock has to move again, which shows that resuming released the game and not just
        // the panel.
        Assert.True(rig.score.time > clock);
    }

    [Fact]
    public void A_level_left_while_paused_does_not_leave_the_next_scene_frozen()
    {
        using LevelRig rig = LevelRig.Load();
        rig.Started();
        rig.pauser.Pause(true);
        // Leaves without resuming; the scale is checked straight after the load, before another
        // frame runs.
        SceneManager.LoadScene(LevelRig.k_next);
        Assert.Equal(1f, Time.timeScale);
    }
}
