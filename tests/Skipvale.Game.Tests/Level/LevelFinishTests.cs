/*
 * Checks what happens between asking a level to finish or exit and the next scene appearing, using
 * the code-built level of LevelRig. Each test runs through the start hold, asks the level
 * controller to finish or exit, then steps frames of 1/60 s around a delay of about one second.
 * The delay needs a running time scale, so a finish or exit must lift a pause and later pauses
 * must be refused. Listeners on the rig's events show the order in which things complete.
 */
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.LevelFlow;

public sealed class LevelFinishTests
{
    /// <summary>
    /// With unlockNextLevel true the second level, which the rig creates locked, must end up
    /// unlocked in memory and in the save file; with false it must stay locked in both.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_finish_stops_the_clock_at_once_records_and_saves_after_the_delay_and_loads_the_next_scene(bool unlockNextLevel)
    {
        using LevelRig rig = LevelRig.Load(configure: r => r.levelObject.GetComponent<LevelFinisher>()!.unlockNextLevel = unlockNextLevel);
        rig.Started();
        rig.controller.AddCoins(7);
        rig.Seconds(2f);
        var order = new List<string>();
        // The listener notes whether loading is already under way, so one string fixes both the
        // event's place in the order and the loader's state at that moment.
        rig.finisher.OnFinish.AddListener(() => order.Add($"finish, loading {rig.loader.isLoading}"));
        rig.game.OnSavingRequested.AddListener(() => order.Add("saved"));

        rig.controller.Finish();
        float finishedAt = rig.score.time;
        Assert.False(rig.player.inputs.enabled);
        Assert.False(rig.pauser.canPause);
        // Frames 59 and 61 bracket the one-second delay: after 59 nothing has been raised or
        // written and the clock has not moved, after two more everything has happened.
        rig.Frames(59);
        Assert.Empty(order);
        Assert.Equal(finishedAt, rig.score.time);
        Assert.Null(rig.ReadSlot(0));
        rig.Frames(2);

        Assert.Equal(["saved", "finish, loading True"], order);
        GameData saved = rig.ReadSlot(0)!;
        Assert.Equal(finishedAt, saved.levels[0].time, 4);
        Assert.Equal(7, saved.levels[0].coins);
        // The unlock comes before the save, so the file already has it.
        Assert.Equal(!unlockNextLevel, saved.levels[1].locked);
        Assert.Equal(!unlockNextLevel, rig.game.levels[1].locked);
        Assert.True(rig.Until(() => rig.scene == LevelRig.k_next, 600) >= 0, "the next scene never came");
        Assert.Single(Advertising.interstitialRequests);
    }

    [Fact]
    public void An_exit_keeps_the_clock_running_records_nothing_and_loads_the_exit_scene()
    {
        using LevelRig rig = LevelRig.Load();
        rig.Started();
        rig.controller.AddCoins(3);
        int exits = 0;
        rig.finisher.OnExit.AddListener(() => exits++);
        rig.controller.Exit();
        float at = rig.score.time;
        rig.Frames(30);
        // Thirty frames are 0.5 s, so a gain above 0.4 s proves the clock still runs while leaving
        // room for frame rounding.
        Assert.True(rig.score.time > at + 0.4f);
        Assert.False(rig.player.inputs.enabled);
        rig.Frames(31);
        Assert.Equal(1, exits);
        Assert.Null(rig.ReadSlot(0));
        Assert.Equal(0f, rig.game.levels[0].time);
        Assert.True(rig.Until(() => rig.scene == LevelRig.k_exit, 600) >= 0);
    }

    [Fact]
    public void A_second_finish_during_the_delay_starts_over_with_a_full_delay_and_only_the_last_completes()
    {
        using LevelRig rig = LevelRig.Load();
        rig.Started();
        int finishes = 0, saves = 0;
        rig.finisher.OnFinish.AddListener(() => finishes++);
        rig.game.OnSavingRequested.AddListener(() => saves++);
        rig.controller.Finish();
        rig.Frames(40);
        rig.controller.Finish();
        // This is 98 frames after the first finish, well past its own delay, so a count of zero
        // shows that the first request was dropped. Four more frames make 62 since the second,
        // which completes once.
        rig.Frames(58);
        Assert.Equal(0, finishes);
        rig.Frames(4);
        Assert.Equal((1, 1), (finishes, saves));
    }

    // However long into the delay the pause comes, it is refused and the level moves on.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(30)]
    [InlineData(59)]
    public void A_pause_asked_for_during_the_finish_delay_is_refused_so_the_level_cannot_be_stranded(int framesIntoDelay)
    {
        using LevelRig rig = LevelRig.Load();
        rig.Started();
        rig.controller.Finish();
        rig.Frames(framesIntoDelay);
        rig.controller.Pause(true);
        // The pause is tried both through the controller and directly on the pauser, since either
        // path could otherwise set the time scale to zero and halt the delay.
        rig.pauser.Pause(!rig.pauser.paused);
        Assert.False(rig.pauser.paused);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(rig.Until(() => rig.scene == LevelRig.k_next, 600) >= 0, "the level was stranded");
    }

    [Fact]
    public void Finishing_from_the_pause_menu_resumes_first_so_the_delay_elapses()
    {
        using LevelRig rig = LevelRig.Load();
        rig.Started();
        rig.pauser.Pause(true);
        Assert.Equal(0f, Time.timeScale);
        int unpaused = 0;
        rig.pauser.OnUnpause.AddListener(() => unpaused++);
        rig.controller.Finish();
        // No frame has run since the finish was asked for, so the resume and its event must happen
        // inside the call itself.
        Assert.Equal(1, unpaused);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(rig.Until(() => rig.scene == LevelRig.k_next, 600) >= 0);
    }

    [Fact]
    public void Exiting_from_the_pause_menu_resumes_first_so_the_delay_elapses()
    {
        using LevelRig rig = LevelRig.Load();
        rig.Started();
        rig.pauser.Pause(true);
        rig.controller.Exit();
        Assert.Equal(1f, Time.timeScale);
        Assert.True(rig.Until(() => rig.scene == LevelRig.k_exit, 600) >= 0);
    }
}
