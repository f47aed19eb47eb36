/*
 * Loads a level with a HUD built in code and checks the texts and star pictures it shows as the
 * game changes. Level passes LevelRig.Load a callback that adds the HUD through AddHud, then runs
 * one frame and returns both. Tests then act through the controller, the player or the game, and
 * mostly read the HUD without running another frame, so updates must arrive with the change
 * itself. The caller owns the rig and disposes of it with a using block.
 */
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.LevelFlow;

namespace Tarnwick.Skipvale.Tests.UI;

public sealed class HUDTests
{
    /// <summary>
    /// The configure action runs last, so it can replace a format or a reference set up here.
    /// </summary>
    private static HUD AddHud(LevelRig rig, int starImages = 3, Action<HUD>? configure = null)
    {
        var go = new GameObject("HUD");
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>();
        HUD hud = go.AddComponent<HUD>();
        hud.retries = InterfaceScene.Text("Retries", go.GetComponent<RectTransform>()!, "r");
        hud.coins = InterfaceScene.Text("Coins", go.GetComponent<RectTransform>()!, "c");
        hud.health = InterfaceScene.Text("Health", go.GetComponent<RectTransform>()!, "h");
        hud.timer = InterfaceScene.Text("Timer", go.GetComponent<RectTransform>()!, "scene text");
        hud.starsImages = Enumerable.Range(0, starImages)
            .Select(i => InterfaceScene.Element("Star " + i, go.GetComponent<RectTransform>()!, 0f, 0f, 10f, 10f).gameObject.AddComponent<Image>())
            .ToArray();
        configure?.Invoke(hud);
        return hud;
    }

    /// <summary>
    /// The HUD is created inside the load callback, so it is there with its formats and the
    /// recorded stars in place before Load returns. The result relies on Load having run that
    /// callback. One frame has already passed when a test gets the pair.
    /// </summary>
    private static (LevelRig rig, HUD hud) Level(int starImages = 3, Action<HUD>? configure = null, bool[]? recordedStars = null)
    {
        HUD? hud = null;
        LevelRig rig = LevelRig.Load(configure: r =>
        {
            hud = AddHud(r, starImages, configure);
            if (recordedStars is not null) r.builtGame.levels[0].stars = recordedStars;
        });
        rig.Frames(1);
        return (rig, hud!);
    }

    /// <summary>
    /// One character per picture in slot order, so "010" means only the second star is drawn.
    /// </summary>
    private static string Stars(HUD hud) => string.Concat(hud.starsImages.Select(i => i.enabled ? '1' : '0'));

    /// <summary>
    /// The format sets a minimum width and cuts nothing off: 1234 stays whole under "000". A minus
    /// sign comes on top of the padded digits, so -5 reads "-005".
    /// </summary>
    [Theory]
    [InlineData("00", 3, "03")]
    [InlineData("000", 7, "007")]
    [InlineData("000", 1234, "1234")]
    [InlineData("0", 2, "2")]
    [InlineData("000", 0, "000")]
    [InlineData("000", -5, "-005")]
    public void Numbers_are_written_with_at_least_as_many_digits_as_the_format_has_zeros(string format, int value, string text)
    {
        (LevelRig rig, HUD hud) = Level(configure: h => h.coinsFormat = h.retriesFormat = format);
        using (rig)
        {
            hud.UpdateCoins(value);
            hud.UpdateRetries(value);
            Assert.Equal((text, text), (hud.coins.text, hud.retries.text));
        }
    }

    [Fact]
    public void The_hud_is_filled_before_the_first_frame_with_the_defaults_formats()
    {
        (LevelRig rig, HUD hud) = Level();
        using (rig)
        {
            Assert.Equal(("03", "000", "3"), (hud.retries.text, hud.coins.text, hud.health.text));
            // These are the three star pictures, all switched off, not the coin count.
            Assert.Equal("000", Stars(hud));
            // One frame is less than the tenth of a second before the first clock text, so the
            // text from the scene still stands.
            Assert.Equal("scene text", hud.timer.text);
        }
    }

    [Fact]
    public void The_clock_text_is_first_written_a_tenth_of_a_second_in_and_then_ten_times_a_second_of_game_time_at_most()
    {
        (LevelRig rig, HUD hud) = Level();
        using (rig)
        {
            var writes = new List<(int frame, string text)>();
            string last = hud.timer.text;
            // Counting starts at 2 because Level has already run the first frame.
            for (int f = 2; f <= 200; f++)
            {
                if (f == 120) Time.timeScale = 0f;
                if (f == 150) Time.timeScale = 1f;
                rig.Frames(1);
                // Compares references, not contents: a rewrite with the same clock reading is
                // still a new string and has to count as a write.
                if (!ReferenceEquals(hud.timer.text, last)) writes.Add((f, hud.timer.text));
                last = hud.timer.text;
            }

            // Six frames of 1/60 s make the first 0.1 s (a hair under in floating point: then seven).
            Assert.InRange(writes[0].frame, 6, 7);
            Assert.Equal("0'00\"00", writes[0].text);
            for (int i = 1; i < writes.Count; i++)
                Assert.True(writes[i].frame - writes[i - 1].frame >= 6, $"rewritten at frames {writes[i - 1].frame} and {writes[i].frame}");
            // Paused for 30 frames: no rewrite; the clock shown lags the level clock by less than a tenth and a frame.
            Assert.DoesNotContain(writes, w => w.frame > 120 && w.frame < 150);
            // The shown clock may lag but never lead. The last 0.011 allows for the text having
            // only hundredths of a second, with a little slack.
            Assert.InRange(rig.score.time - ParseClock(writes[^1].text), 0f, 0.1f + 1f / 60f + 0.011f);
        }
    }

    /// <summary>
    /// Reads minutes, seconds and hundredths: 1'05"50 gives 60 + 5 + 0.5 = 65.5. The part after the
    /// second mark must have two digits, since a lone 5 would count as 0.05. Text without the
    /// marks, such as the scene's own, throws.
    /// </summary>
    private static float ParseClock(string text)
    {
        int minuteMark = text.IndexOf('\'');
        int secondMark = text.IndexOf('"');
        return int.Parse(text[..minuteMark]) * 60 + int.Parse(text[(minuteMark + 1)..secondMark]) + int.Parse(text[(secondMark + 1)..]) / 100f;
    }

    [Fact]
    public void A_respawn_that_spends_a_retry_updates_the_retries_at_once_and_shows_no_coins()
    {
        (LevelRig rig, HUD hud) = Level();
        using (rig)
        {
            rig.Started();
            rig.controller.AddCoins(1);
            rig.controller.AddCoins(1);
            Assert.Equal("002", hud.coins.text);
            rig.player.Die();
            // The wait ends as soon as the retry is spent, or fails after 300 frames. The texts
            // are then read with no further frame, so the HUD must already show 2 retries and the
            // coins back at 0.
            Assert.True(rig.Until(() => rig.game.retries == 2, 300) >= 0);
            Assert.Equal(("02", "000"), (hud.retries.text, hud.coins.text));
        }
    }

    /// <summary>
    /// Star numbers start at 0, so collecting 2 lights the third picture. A recorded "100" keeps
    /// its first star lit, and collecting 2 on top of it gives "101".
    /// </summary>
    [Theory]
    [InlineData(null, new[] { 1 }, "010")]
    [InlineData("100", new int[0], "100")]
    [InlineData("100", new[] { 2 }, "101")]
    public void Star_pictures_are_drawn_for_the_stars_of_the_run_including_the_recorded_ones(string? recorded, int[] collect, string shown)
    {
        (LevelRig rig, HUD hud) = Level(recordedStars: recorded?.Select(c => c == '1').ToArray());
        using (rig)
        {
            foreach (int star in collect) rig.controller.CollectStar(star);
            Assert.Equal(shown, Stars(hud));
        }
    }

    [Fact]
    public void Fewer_pictures_than_star_slots_show_the_first_slots_only()
    {
        (LevelRig rig, HUD hud) = Level(starImages: 2);
        using (rig)
        {
            // Star 2 has no picture here; collecting it must not throw or stop star 1 from being
            // drawn afterwards.
            rig.controller.CollectStar(2);
            rig.controller.CollectStar(1);
            Assert.Equal("01", Stars(hud));
        }
    }

    [Fact]
    public void Damage_updates_the_health_text_through_the_health_event()
    {
        (LevelRig rig, HUD hud) = Level(configure: h => h.healthFormat = "00");
        using (rig)
        {
            rig.Started();
            // The health format is "00" instead of the default, so the starting 3 reads "03".
            Assert.Equal("03", hud.health.text);
            rig.player.health.Damage(1);
            Assert.Equal("02", hud.health.text);
        }
    }

    [Fact]
    public void Once_the_hud_is_gone_the_game_s_retries_event_no_longer_reaches_it()
    {
        (LevelRig rig, HUD hud) = Level();
        using (rig)
        {
            // The count is compared with its own earlier value, because other objects may listen
            // to the same event.
            int listeners = rig.game.OnRetriesSet.listenerCount;
            EngineObject.Destroy(hud.gameObject);
            rig.Frames(1);
            Assert.Equal(listeners - 1, rig.game.OnRetriesSet.listenerCount);
            // Raises the event once more: a listener left behind on the destroyed HUD could log an
            // error or exception here.
            rig.game.retries = 9;
            Assert.DoesNotContain(Debug.entries, e => e.type is LogType.Error or LogType.Exception);
        }
    }
}
