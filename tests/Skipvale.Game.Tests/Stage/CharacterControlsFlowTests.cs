/*
 * Covers the stage flow of CharacterControls: the timer text, pausing, losing and continuing,
 * restarting, moving between scenes, opening links, the countdown and the checkpoints. Every test
 * builds its own StageRig and disposes of it at the end of the method. Time scale, stored
 * preferences, the log and the active scene are static state shared with the code under test, so a
 * test sets them up before the call it checks. Frames and Seconds drive the clock at 60 frames a
 * second, and tests that load scenes ask the rig to register its scene list.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Stage;

public sealed class CharacterControlsFlowTests
{
    /// <summary>
    /// One second is added and the fraction then dropped: 58.5 becomes 59.5 and shows 00:59, while
    /// 75.4 becomes 76.4 and shows 01:16. Minutes are not carried into hours, so 3599 shows 60:00,
    /// and -0.5 becomes 0.5 and shows 00:00.
    /// </summary>
    [Theory]
    [InlineData(59f, "01:00")]
    [InlineData(0f, "00:01")]
    [InlineData(58.5f, "00:59")]
    [InlineData(0.999f, "00:01")]
    [InlineData(119f, "02:00")]
    [InlineData(75.4f, "01:16")]
    [InlineData(599f, "10:00")]
    [InlineData(3599f, "60:00")]
    [InlineData(-1f, "00:00")]
    [InlineData(-0.5f, "00:00")]
    public void DisplayTime_shows_minutes_and_seconds_one_second_up(float time, string shown)
    {
        using var rig = new StageRig();
        rig.controls.DisplayTime(time);
        Assert.Equal(shown, rig.controls.timeText.text);
    }

    [Fact]
    public void Creation_runs_the_game_at_full_speed_and_the_first_frame_logs_the_stored_checkpoint_and_starts_the_timer()
    {
        using var rig = new StageRig();
        PlayerPrefs.SetInt("point", 3);
        // Frozen beforehand, so that the value of 1 checked below can only come from creating the
        // component, before any frame has run.
        Time.timeScale = 0f;
        GameObject second = new("Second character");
        CharacterControls late = second.AddComponent<CharacterControls>();

        Assert.Equal(1f, Time.timeScale);
        Assert.False(late.timerIsRunning);
        // The timer and the log entry belong to the component's first frame, not to its creation,
        // so one frame must pass before they can be seen.
        StageRig.Frames(1);
        Assert.True(late.timerIsRunning);
        Assert.Contains(Debug.entries, e => e.message == "3");
    }

    [Fact]
    public void Pause_and_resume_freeze_the_game_behind_the_pause_panel()
    {
        using var rig = new StageRig();
        rig.controls.Pause();
        Assert.True(rig.controls.PausePanel.activeSelf);
        Assert.Equal(0f, Time.timeScale);

        rig.controls.Resume();
        Assert.False(rig.controls.PausePanel.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_lost_stage_sends_the_character_to_its_checkpoint_and_continuing_brings_back_the_cat_with_30_seconds()
    {
        using var rig = new StageRig();
        var cat = new GameObject("cat");
        cat.transform.position = new Vector3(9f, 0f, 9f);
        rig.controls.checkPoint = new Vector3(2f, 1f, 3f);
        // This is the place the cat returns to; the character itself goes to checkPoint. Three
        // different positions are used so that a mix-up would show.
        rig.controls.initialPosition = new Vector3(-4f, 0f, 6f);
        rig.controls.timeRemaining = 2f;

        rig.controls.gameOver();
        Assert.True(rig.controls.Gameoverpanel.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(new Vector3(2f, 1f, 3f), rig.character.transform.position);

        rig.controls.Continue();
        Assert.False(rig.controls.Gameoverpanel.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(rig.controls.continued);
        Assert.Equal(30f, rig.controls.timeRemaining);
        Assert.Equal(new Vector3(-4f, 0f, 6f), cat.transform.position);

        // Moved away first, because the character already stands on its checkpoint and the call
        // would otherwise prove nothing.
        rig.character.transform.position = Vector3.Zero;
        rig.controls.lastCheckPoint();
        Assert.Equal(new Vector3(2f, 1f, 3f), rig.character.transform.position);
    }

    /// <summary>
    /// Marker i stands at x = 10 * i, so the position reveals which one was used: a stored 2 gives
    /// x = 20. After a win the finish has deleted the stored number, so the same 2 ends at marker 0
    /// and x = 0.
    /// </summary>
    [Theory]
    [InlineData(false, 2, "2")]
    [InlineData(true, 2, "0")]
    [InlineData(false, 0, "0")]
    public void Restart_takes_the_stored_checkpoint_marker_and_winning_resets_it_to_the_first(bool won, int stored, string used)
    {
        // The callback works on its parameter r because the variable rig cannot be used inside its
        // own initializer.
        using var rig = new StageRig(registerScene: true, extra: r =>
        {
            var markers = new GameObject[3];
            for (int i = 0; i < 3; i++)
            {
                markers[i] = new GameObject("Marker " + i);
                markers[i].transform.localPosition = new Vector3(i * 10f, 1f, 0f);
            }
            r.controls.CheckPoints = markers;
            r.Area("Finish", new Vector3(40f, 1f, 40f));
        });
        PlayerPrefs.SetInt("point", stored);
        if (won) rig.MoveTo(new Vector3(40f, 1f, 40f));
        CharacterControls old = rig.controls;
        old.Gameoverpanel.SetActive(true);
        // Remembers the length of the log, so that the two entries read below are the first ones
        // written by the restart.
        int logged = Debug.entries.Count;

        old.restart();

        Assert.False(old.Gameoverpanel.activeSelf);
        Assert.Equal(new Vector3(int.Parse(used) * 10f, 1f, 0f), old.checkPoint);
        // The restart replaces the controls within the call, before a frame has passed, so the old
        // instance has to be kept in a variable to be inspected.
        Assert.NotSame(old, rig.controls);
        Assert.Equal([used, used], Debug.entries.Skip(logged).Take(2).Select(e => e.message));
        StageRig.Frames(1);
        Assert.Equal(StageRig.k_scene, SceneManager.GetActiveScene().name);
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData("Next", "After")]
    [InlineData("Home", "Before")]
    public void Next_and_home_load_the_neighbouring_scenes_of_the_list_and_run_them_at_full_speed(string operation, string scene)
    {
        using var rig = new StageRig(registerScene: true);
        // Freezes time first, so that a time scale of 1 afterwards shows that changing the scene
        // released it.
        rig.controls.Gameover();
        Assert.Equal(0f, Time.timeScale);

        if (operation == "Next") rig.controls.Next();
        else rig.controls.Home();
        StageRig.Frames(1);

        Assert.Equal(scene, SceneManager.GetActiveScene().name);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Stepping_past_either_end_of_the_scene_list_is_refused_with_a_message()
    {
        using var rig = new StageRig(registerScene: true);
        // "After" is the last scene of the list, so Next has nowhere to go: the active scene must
        // stay and an error must be logged.
        SceneManager.LoadScene("After");
        var controls = new GameObject("Controls").AddComponent<CharacterControls>();

        controls.Next();
        StageRig.Frames(1);

        Assert.Equal("After", SceneManager.GetActiveScene().name);
        Assert.Contains("couldn't be loaded", StageRig.Errors());
    }

    [Fact]
    public void An_interstitial_is_asked_for_and_only_web_addresses_are_opened()
    {
        using var rig = new StageRig();
        var opened = new List<string>();
        Application.urlOpened += opened.Add;

        rig.controls.ShowInter();
        rig.controls.OpenURL("https://store.example/skipvale");
        // This address is not a web address, so it must raise no urlOpened event; the list checked
        // below holds just the https one.
        rig.controls.OpenURL("javascript:alert(1)");
        // These two calls must get through without throwing and without asking for a second
        // interstitial.
        rig.controls.Shoot();
        rig.controls.videocomplet(true);

        Assert.Single(Advertising.interstitialRequests);
        Assert.Equal(["https://store.example/skipvale"], opened);
    }

    [Fact]
    public void The_countdown_runs_in_game_time_shows_the_time_and_loses_the_stage_once_when_it_is_up()
    {
        using var rig = new StageRig();
        rig.controls.timeRemaining = 2f;
        StageCountdown countdown = rig.character.AddComponent<StageCountdown>();
        StageRig.Frames(1);

        StageRig.Seconds(0.5f);
        // One frame plus 30 frames make 31 steps of 1/60 second, so about 1.483 remains. With the
        // added second that is 2.483, shown as 00:02.
        Assert.Equal(2f - 31f / 60f, rig.controls.timeRemaining, 4);
        Assert.Equal("00:02", rig.controls.timeText.text);
        rig.controls.Pause();
        // Five seconds pass while paused, and the remaining time must not move, because the
        // countdown follows scaled time.
        StageRig.Seconds(5f);
        rig.controls.Resume();
        Assert.Equal(2f - 31f / 60f, rig.controls.timeRemaining, 4);
        StageRig.Seconds(0.5f);
        Assert.Equal("00:01", rig.controls.timeText.text);
        Assert.False(rig.controls.Gameoverpanel.activeSelf);

        StageRig.Seconds(1f);
        Assert.True(rig.controls.Gameoverpanel.activeSelf);
        // The remaining time stops at exactly 0 instead of going negative, and the added second
        // makes the text read 00:01.
        Assert.Equal(0f, rig.controls.timeRemaining);
        Assert.Equal("00:01", rig.controls.timeText.text);
        Assert.Single(Debug.entries, e => e.message == "Stage: the time is up.");

        // Created before Continue, which puts the object of this name back in its place.
        var cat = new GameObject("cat");
        rig.controls.Continue();
        StageRig.Seconds(10f);
        Assert.False(rig.controls.Gameoverpanel.activeSelf);
        // Continue grants 30 seconds and 10 of them have run, which also shows that the countdown
        // keeps working after a loss.
        Assert.Equal(20f, rig.controls.timeRemaining, 1);
        Assert.NotNull(countdown);
    }

    [Fact]
    public void A_checkpoint_marker_stores_its_number_and_the_next_start_begins_there()
    {
        using var rig = new StageRig(registerScene: true, extra: r =>
        {
            var marker = new GameObject("Checkpoint 1");
            marker.transform.position = new Vector3(15f, 1f, 15f);
            BoxCollider box = marker.AddComponent<BoxCollider>();
            box.isTrigger = true;
            // The index matches the marker's place in CheckPoints below; the stored number is used
            // to look the marker up there.
            marker.AddComponent<StageCheckpoint>().index = 1;
            r.controls.CheckPoints = [new GameObject("Checkpoint 0"), marker];
        });
        Assert.False(PlayerPrefs.HasKey("point"));

        rig.MoveTo(new Vector3(15f, 1f, 15f));
        Assert.Equal(1, PlayerPrefs.GetInt("point"));
        Assert.Equal(new Vector3(15f, 1f, 15f), rig.controls.checkPoint);

        // Walks away from the marker, so that the return after losing is a visible move.
        rig.MoveTo(new Vector3(-3f, 1f, -3f));
        rig.controls.gameOver();
        Assert.Equal(new Vector3(15f, 1f, 15f), rig.character.transform.position);

        CharacterControls old = rig.controls;
        old.restart();
        StageRig.Frames(2);
        CharacterControls restarted = EngineObject.FindObjectOfType<CharacterControls>()!;
        Assert.NotSame(old, restarted);
        Assert.Equal(new Vector3(15f, 1f, 15f), restarted.transform.position);
    }
}
