/*
 * Checks deaths, respawns, restarts and game overs in the level built by LevelRig. A death waits
 * about one second, darkens the screen for another, puts the player back and then fades in;
 * control has returned once canPause is true again. With no retry left, a death instead waits
 * about five seconds and reloads the level. Tests step a chosen number of frames to land inside
 * one of these phases, then use Until to wait for the end, and count events and retries to see
 * what completed.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.LevelFlow;

public sealed class LevelRespawnTests
{
    /// <summary>Kills the player and waits until the respawn has given control back (or the game over has reloaded the level).</summary>
    private static void DieAndRecover(LevelRig rig)
    {
        // Until tests its condition before the first frame, so the wait below has meaning only if
        // the death has already withdrawn canPause by the time this call returns.
        rig.player.Die();
        Assert.True(rig.Until(() => rig.pauser.canPause || rig.respawner == null, 900) >= 0, "no recovery after a death");
    }

    // The check comes before the decrement: with 3 retries the fourth death is the game over.
    [Theory]
    [InlineData(3, 1, 2, false)]
    [InlineData(3, 3, 0, false)]
    [InlineData(3, 4, 0, true)]
    [InlineData(1, 1, 0, false)]
    [InlineData(1, 2, 0, true)]
    [InlineData(0, 1, 0, true)]
    public void Each_death_spends_a_retry_and_a_death_with_none_left_is_a_game_over(int retries, int deaths, int left, bool gameOver)
    {
        using LevelRig rig = LevelRig.Load(initialRetries: retries);
        rig.Started();
        var seen = new List<int>();
        rig.game.OnRetriesSet.AddListener(seen.Add);
        int gameOvers = 0;
        rig.respawner.OnGameOver.AddListener(() => gameOvers++);
        // The fatal death is left out of the loop, because it is stepped in detail below. For 3
        // retries and 4 deaths the loop runs three times.
        for (int i = 0; i < deaths - (gameOver ? 1 : 0); i++) DieAndRecover(rig);
        // Each retry spent reports the new count once. With 3 retries and 4 deaths the expected
        // list is 2, 1, 0: the smaller of the two numbers limits it, as the fatal death reports
        // nothing. With no retries it is empty.
        Assert.Equal(Enumerable.Range(1, Math.Min(deaths, retries)).Select(d => retries - d), seen);

        if (gameOver)
        {
            rig.player.Die();
            // The checks at 4.9 s and 5.1 s bracket the game over's delay.
            rig.Seconds(4.9f);
            Assert.Equal(0, gameOvers);
            Assert.True(rig.score.stopTime);
            // No fade: the screen stays as clear as the last fade-in left it.
            Assert.True(rig.fadeAlpha <= 0f, $"alpha {rig.fadeAlpha}");
            rig.Seconds(0.2f);
            Assert.Equal(1, gameOvers);
            Assert.True(rig.Until(() => rig.sceneLoads >= 2, 600) >= 0, "the level was not loaded again");
            Assert.Equal(LevelRig.k_level, rig.scene);
            rig.Frames(2);
        }
        // The game object outlives the reload, so its retries are not set back to the initial
        // number and stay at zero after a game over.
        Assert.Equal(left, rig.game.retries);
        Assert.Equal(gameOver ? 1 : 0, gameOvers);
    }

    [Fact]
    public void A_respawn_fades_out_puts_the_player_back_with_no_coins_keeps_stars_and_clock_and_fades_in()
    {
        using LevelRig rig = LevelRig.Load();
        rig.Started();
        rig.controller.AddCoins(5);
        rig.controller.CollectStar(1);
        // The coins are added before the listeners are attached, so the list holds only what the
        // respawn itself does. It must clear the coins first and raise OnRespawn after that, with
        // the screen fully dark.
        var order = new List<string>();
        rig.respawner.OnRespawn.AddListener(() => order.Add($"respawn coins {rig.score.coins} fade {rig.fadeAlpha >= 1f}"));
        rig.score.OnCoinsSet.AddListener(c => order.Add($"coins {c}"));
        // Moves the player away from its start, so that being found there later can only come from
        // the respawn.
        rig.player.transform.position = new Vector3(6f, 1f, 4f);
        rig.player.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        rig.Frames(2);
        rig.playerCamera.transform.position = new Vector3(30f, 10f, 30f);

        rig.player.Die();
        float clock = rig.score.time;
        Assert.False(rig.player.inputs.enabled);
        // At 0.95 s the first wait is not over and the screen must still be clear. The next 1.1 s
        // lead to 2.05 s, just past the wait and the fade together.
        rig.Seconds(0.95f);
        Assert.Equal(0f, rig.fadeAlpha);
        rig.Seconds(1.1f);
        Assert.Equal(["coins 0", "respawn coins 0 fade True"], order);
        Assert.Equal(rig.player.health.initial, rig.player.health.current);
        Assert.True(Vector3.Distance(rig.player.transform.position, Vector3.up) < 0.1f, $"at {rig.player.transform.position}");
        // The flags are joined into a string, so the star collected at index 1 of three reads as
        // 010.
        Assert.Equal("010", string.Concat(rig.score.stars.Select(s => s ? '1' : '0')));
        Assert.True(rig.score.time > clock + 1.9f, "the clock keeps running");
        // The player is back but the screen is still fading in, so pausing stays refused until
        // that ends.
        Assert.False(rig.pauser.canPause);

        Assert.True(rig.Until(() => rig.pauser.canPause, 200) >= 0);
        Assert.True(rig.player.inputs.enabled);
        Assert.True(rig.fadeAlpha <= 0f);
        Assert.Equal(2, rig.game.retries);
    }

    [Fact]
    public void A_restart_reloads_the_level_after_half_a_second_without_spending_a_retry()
    {
        using LevelRig rig = LevelRig.Load();
        rig.Started();
        rig.pauser.Pause(true);
        rig.controller.Restart();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(rig.pauser.canPause);
        // Half a second is 30 frames: at 29 the loader is idle, at 31 it has started.
        rig.Frames(29);
        Assert.False(rig.loader.isLoading);
        rig.Frames(2);
        Assert.True(rig.loader.isLoading);
        Assert.True(rig.Until(() => rig.sceneLoads >= 2, 600) >= 0);
        Assert.Equal(3, rig.game.retries);
        Assert.Empty(Advertising.interstitialRequests);
    }

    [Fact]
    public void A_death_while_paused_resumes_the_level_first_so_the_delays_run()
    {
        using LevelRig rig = LevelRig.Load();
        rig.Started();
        rig.pauser.Pause(true);
        rig.player.Die();
        Assert.False(rig.pauser.paused);
        Assert.Equal(1f, Time.timeScale);
        // Frames at a time scale of zero would never finish the respawn's delays, so control
        // coming back also proves the resume.
        Assert.True(rig.Until(() => rig.pauser.canPause, 400) >= 0);
        Assert.Equal(2, rig.game.retries);
    }

    [Fact]
    public void A_respawn_that_consumes_nothing_brings_the_player_back_even_with_no_retries()
    {
        using LevelRig rig = LevelRig.Load(initialRetries: 0);
        rig.Started();
        // Passing false skips the spending of a retry, so a count of zero leads to a normal
        // respawn and not to a game over.
        rig.controller.Respawn(false);
        Assert.True(rig.Until(() => rig.pauser.canPause, 400) >= 0);
        Assert.Equal(0, rig.game.retries);
        Assert.Equal(LevelRig.k_level, rig.scene);
    }

    // A kill zone (or a hazard and then a kill zone) may report a death again while the player is
    // already dead; at whatever moment of the respawn it comes, it is the same death: one retry, and
    // the player comes back when a single report would have brought it back.
    [Theory]
    [InlineData(1)]
    [InlineData(30)]
    [InlineData(59)]
    [InlineData(61)]
    [InlineData(90)]
    [InlineData(115)]
    [InlineData(119)]
    public void A_second_death_report_while_the_player_is_dead_changes_nothing(int framesAfterDeath)
    {
        using LevelRig rig = LevelRig.Load();
        rig.Started();
        var respawns = new List<int>();
        rig.respawner.OnRespawn.AddListener(() => respawns.Add(Time.frameCount));
        int died = Time.frameCount;
        rig.player.Die();
        rig.Frames(framesAfterDeath);
        // Late in the range the respawn may already have happened, and a death reported then would
        // be a new one that costs a second retry. The count of respawns keeps the report within
        // the first death.
        if (respawns.Count == 0) rig.player.Die();
        Assert.True(rig.Until(() => rig.pauser.canPause, 600) >= 0);
        // Two further seconds cover a whole wait and fade, so a second respawn started by the
        // repeated report would show up in the list.
        rig.Seconds(2f);

        Assert.Equal(2, rig.game.retries);
        Assert.True(rig.player.isAlive);
        Assert.Single(respawns);
        // One second's wait and a one-second fade.
        Assert.InRange(respawns[0] - died, 119, 122);
    }

    // The level controller's respawn starts over at any moment; the fade of the replaced request
    // never brings the player back a second time.
    [Theory]
    [InlineData(70)]
    [InlineData(100)]
    [InlineData(118)]
    public void A_respawn_asked_for_while_the_screen_darkens_spends_one_retry_for_each_request_that_completes(int framesAfterDeath)
    {
        using LevelRig rig = LevelRig.Load();
        rig.Started();
        int respawns = 0;
        rig.respawner.OnRespawn.AddListener(() => respawns++);
        rig.player.Die();
        // The chosen frames lie after the 60 of the wait and before the end of the fade at about
        // 120, so the first request is replaced while the screen darkens.
        rig.Frames(framesAfterDeath);
        rig.controller.Respawn(true);
        Assert.True(rig.Until(() => rig.pauser.canPause, 600) >= 0);
        rig.Seconds(2f);
        // One respawn and 3 minus 1 retries: the replaced request neither completes nor costs
        // anything.
        Assert.Equal((1, 2), (respawns, rig.game.retries));
    }

    [Fact]
    public void A_death_after_the_player_is_back_is_a_new_death()
    {
        using LevelRig rig = LevelRig.Load();
        rig.Started();
        rig.player.Die();
        // Waits for the player to be alive and not for canPause, so the second death can come as
        // soon as the respawn has happened, without waiting for the fade-in to end.
        Assert.True(rig.Until(() => rig.player.isAlive, 300) >= 0);
        rig.player.Die();
        // The retry count is part of the condition, so the wait can end only when both deaths have
        // been paid for: 3, then 2, then 1.
        Assert.True(rig.Until(() => rig.pauser.canPause && rig.game.retries == 1, 600) >= 0, $"retries {rig.game.retries}");
    }
}
