/*
 * Checks the Game component and its save records: retries and their event, level unlocking,
 * copying between levels and records, save requests, new-game data, totals, time text and the JSON
 * form. Most tests build a game with named levels in a fresh world, act on it and compare the
 * levels or the resulting record. LoadState carries a record into the game and remembers its slot,
 * ToData carries the levels back out, and RequestSaving writes them through the saver to the
 * remembered slot. The simulated clock supplies the dates.
 */
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.GameProgress;

public sealed class GameProgressTests : IDisposable
{
    private readonly GameWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// The dates are fixed and lie apart, so a test can tell a kept creation date from a renewed
    /// update date.
    /// </summary>
    private static GameData Record(int retries, params LevelData[] levels) => new()
    {
        retries = retries,
        levels = levels,
        createdAt = "03/07/2021 15:04:05",
        updatedAt = "03/08/2021 10:00:00",
    };

    private static LevelData Level(bool locked, int coins, float time, params bool[] stars) =>
        new() { locked = locked, coins = coins, time = time, stars = stars };

    [Fact]
    public void Retries_fire_their_event_when_assigned_and_at_creation_but_not_when_a_save_is_loaded()
    {
        var heard = new List<int>();
        var go = new GameObject("Game");
        // An inactive object holds back the component's creation step. The initial retries and the
        // listener are therefore in place when activation runs it, and the first event can be
        // heard.
        go.SetActive(false);
        Game game = go.AddComponent<Game>();
        game.initialRetries = 4;
        game.OnRetriesSet.AddListener(heard.Add);
        go.SetActive(true);
        Assert.Equal([4], heard);
        Assert.Equal(4, game.retries);

        // Restoring a save changes the value to 9 without an event, so listeners do not mistake a
        // load for a change in play.
        game.LoadState(2, Record(9));
        Assert.Equal(9, game.retries);
        Assert.Equal([4], heard);

        game.retries = 7;
        // The compound assignment goes through the property setter, so it fires once with the
        // result, 7 - 1 = 6.
        game.retries -= 1;
        Assert.Equal([4, 7, 6], heard);
    }

    [Fact]
    public void The_game_survives_scene_loads_and_a_copy_that_arrives_with_a_later_scene_removes_itself_silently()
    {
        var copyHeard = new List<int>();
        // The marker is an ordinary object next to the game. It goes away with its scene, which
        // shows that the scene really changed while the game stayed.
        void Place(string tag)
        {
            var go = new GameObject("Game " + tag);
            go.AddComponent<Game>().OnRetriesSet.AddListener(copyHeard.Add);
            new GameObject("Marker " + tag);
        }
        SceneManager.Register("First", () => Place("first"));
        SceneManager.Register("Second", () => Place("second"));
        SceneManager.LoadScene("First");
        Game first = Game.instance;
        first.retries = 1;
        // The first game reports to the same list, so its entries are removed and whatever follows
        // would come from the copy.
        copyHeard.Clear();

        SceneManager.LoadScene("Second");
        GameWorld.Frames(1);

        Assert.Same(first, Game.instance);
        Assert.True(first);
        Assert.Null(GameObject.Find("Game second"));
        Assert.NotNull(GameObject.Find("Marker second"));
        Assert.Null(GameObject.Find("Marker first"));
        Assert.Equal(1, Game.instance.retries);
        Assert.Empty(copyHeard);
    }

    /// <summary>
    /// The levels start locked. With B active, index 1, the level at index 2 opens; with C active
    /// there is no next level and nothing changes. The menu is not a level and has index -1, so the
    /// level after it is the first one, A.
    /// </summary>
    [Theory]
    [InlineData("B", new[] { true, true, false })]
    [InlineData("A", new[] { true, false, true })]
    [InlineData("C", new[] { true, true, true })]
    [InlineData("Menu", new[] { false, true, true })]
    public void Unlock_next_level_opens_the_level_after_the_active_one(string activeScene, bool[] lockedAfter)
    {
        SceneManager.Register(activeScene, () => { });
        SceneManager.LoadScene(activeScene);
        Game game = GameWorld.MakeGame("A", "B", "C");

        game.UnlockNextLevel();

        Assert.Equal(lockedAfter, game.levels.Select(l => l.locked));
    }

    [Theory]
    [InlineData("B", new[] { true, false, true })]
    [InlineData("Nowhere", new[] { true, true, true })]
    public void Unlock_by_scene_name_opens_that_level_only(string scene, bool[] lockedAfter)
    {
        Game game = GameWorld.MakeGame("A", "B", "C");

        // An unknown scene name leaves the levels as they were and does not throw.
        game.UnlockLevelBySceneName(scene);

        Assert.Equal(lockedAfter, game.levels.Select(l => l.locked));
    }

    [Theory]
    [InlineData("A", 0)]
    [InlineData("C", 2)]
    [InlineData("Menu", -1)]
    public void The_current_level_is_the_one_of_the_active_scene(string activeScene, int expected)
    {
        SceneManager.Register(activeScene, () => { });
        SceneManager.LoadScene(activeScene);
        Game game = GameWorld.MakeGame("A", "B", "C");

        Assert.Equal(expected, game.GetCurrentLevelIndex());
        // The index is tested first because -1 would be out of range in the list; outside a level
        // the current level is null.
        Assert.Same(expected < 0 ? null : game.levels[expected], game.GetCurrentLevel());
    }

    [Fact]
    public void A_shorter_record_restores_the_first_levels_only_and_a_longer_one_drops_its_surplus()
    {
        Game game = GameWorld.MakeGame("A", "B", "C");
        // A marker value on the level that the record does not reach: it must still be 99 after
        // the load.
        game.levels[2].coins = 99;

        game.LoadState(1, Record(5, Level(false, 7, 12.5f, true, false, false), Level(false, 3, 40f, false, true, true)));

        Assert.Equal([false, false, true], game.levels.Select(l => l.locked));
        Assert.Equal([7, 3, 99], game.levels.Select(l => l.coins));
        Assert.Equal([12.5f, 40f, 0f], game.levels.Select(l => l.time));
        Assert.Equal([true, false, false], game.levels[0].stars);

        Game small = GameWorld.MakeGame("A");
        // The reverse case, two records for one level: the second is dropped and the list does not
        // grow.
        small.LoadState(0, Record(1, Level(false, 1, 1f, true, true, true), Level(false, 2, 2f, false, false, false)));
        Assert.Single(small.levels);
        Assert.Equal(1, small.levels[0].coins);
    }

    [Fact]
    public void Records_and_levels_share_nothing()
    {
        Game game = GameWorld.MakeGame("A");
        GameData record = Record(3, Level(false, 7, 12.5f, true, false, false));
        game.LoadState(0, record);

        // Changes the record after it was loaded. If the game had kept the same array, its second
        // star would now be set.
        record.levels[0].stars[1] = true;
        Assert.Equal([true, false, false], game.levels[0].stars);

        GameData saved = game.ToData();
        // The same check outwards: later changes to the game must not reach a record already
        // taken, such as one waiting to be written.
        game.levels[0].stars[2] = true;
        game.levels[0].coins = 50;
        Assert.Equal([true, false, false], saved.levels[0].stars);
        Assert.Equal(7, saved.levels[0].coins);

        // And back again: a change to the saved record must not clear the star in the game.
        saved.levels[0].stars[0] = false;
        Assert.True(game.levels[0].stars[0]);
    }

    [Fact]
    public void Before_any_load_a_save_request_writes_slot_0_created_at_the_earliest_date()
    {
        Game game = GameWorld.MakeGame("A", "B");
        GameSaver saver = GameWorld.MakeSaver(GameSaver.Mode.JSON, game.gameObject);
        int requests = 0;
        game.OnSavingRequested.AddListener(() => requests++);

        game.RequestSaving();

        Assert.Equal(1, requests);
        GameData? slot0 = saver.Load(0);
        Assert.NotNull(slot0);
        // No slot was loaded, so the game has no creation date yet and the earliest date is
        // written in its place.
        Assert.Equal(DateTime.MinValue, SaveDateText.Parse(slot0.createdAt));
        // No frame has passed, so the update date equals the clock's start.
        Assert.Equal(SaveDateText.Format(GameWorld.s_clockStart), slot0.updatedAt);
        Assert.Equal(3, slot0.retries);
        Assert.Equal(2, slot0.levels.Length);
    }

    [Fact]
    public void A_save_request_after_loading_a_slot_writes_that_slot_with_its_creation_date_and_a_new_update_date()
    {
        Game game = GameWorld.MakeGame("A");
        GameSaver saver = GameWorld.MakeSaver(GameSaver.Mode.Binary, game.gameObject);
        game.LoadState(3, Record(2, Level(false, 7, 12.5f, true, false, false)));
        // Moves the clock on by 120 / 60 = 2 seconds, the difference expected in the update date
        // below.
        GameWorld.Frames(120);
        game.levels[0].coins = 8;

        game.RequestSaving();

        // Slot 0 is the target before any load, so finding it empty shows that the loaded slot
        // number was used.
        Assert.Null(saver.Load(0));
        GameData slot3 = saver.Load(3)!;
        Assert.Equal("03/07/2021 15:04:05", slot3.createdAt);
        Assert.Equal(SaveDateText.Format(GameWorld.s_clockStart.AddSeconds(2)), slot3.updatedAt);
        Assert.Equal(8, slot3.levels[0].coins);
        Assert.Equal(2, slot3.retries);
    }

    [Fact]
    public void A_new_game_has_the_initial_retries_the_editor_lock_flags_no_results_and_is_dated_now()
    {
        Game game = GameWorld.MakeGame("A", "B", "C");
        game.initialRetries = 5;
        game.levels[0].locked = false;
        // Results of an earlier run, set to show that a new game takes the lock flags from the
        // levels but not the coins or stars.
        game.levels[1].coins = 40;
        game.levels[1].stars = [true, true, true];

        // Takes no game as an argument, so the game made above has to exist before this call.
        GameData data = GameData.Create();

        Assert.Equal(5, data.retries);
        Assert.Equal([false, true, true], data.levels.Select(l => l.locked));
        Assert.All(data.levels, l =>
        {
            Assert.Equal(0, l.coins);
            Assert.Equal(0f, l.time);
            Assert.Equal([false, false, false], l.stars);
        });
        Assert.Equal(0, data.TotalStars());
        Assert.Equal(0, data.TotalCoins());
        Assert.Equal(SaveDateText.Format(GameWorld.s_clockStart), data.createdAt);
        Assert.Equal(data.createdAt, data.updatedAt);
    }

    [Fact]
    public void Totals_add_up_every_level()
    {
        GameData data = Record(3, Level(false, 10, 1f, true, false, true), Level(false, 25, 2f, false, true, false));

        // The first level has two stars and the second one, 2 + 1 = 3; coins are 10 + 25 = 35.
        // Locks and times play no part.
        Assert.Equal(3, data.TotalStars());
        Assert.Equal(35, data.TotalCoins());
        Assert.Equal(2, data.levels[0].CollectedStars());
    }

    /// <summary>
    /// 83.456 is one minute, 23 seconds and 45 hundredths, where rounding would give 46. 59.999
    /// stays below the minute for the same reason. 3725 gives 62 minutes and 5 seconds, as minutes
    /// do not carry over into hours.
    /// </summary>
    [Theory]
    [InlineData(83.456f, "1'23\"45")]
    [InlineData(0f, "0'00\"00")]
    [InlineData(3725f, "62'05\"00")]
    [InlineData(59.999f, "0'59\"99")]
    [InlineData(60f, "1'00\"00")]
    [InlineData(9.05f, "0'09\"05")]
    [InlineData(600.5f, "10'00\"50")]
    public void Formatted_time_truncates_each_part(float time, string expected) =>
        Assert.Equal(expected, GameLevel.FormattedTime(time));

    [Fact]
    public void The_json_form_is_the_compact_shape_with_fields_in_declaration_order()
    {
        GameData data = Record(3, Level(false, 7, 12.5f, true, false, false));
        // The dates are plain strings in the record, so text that is not a date passes through
        // unchanged.
        data.createdAt = "D1";
        data.updatedAt = "D2";

        string json = data.ToJson();

        // Spelled out in full because saved games depend on it: renaming or reordering a field
        // changes this text.
        Assert.Equal("""{"retries":3,"levels":[{"locked":false,"coins":7,"time":12.5,"stars":[true,false,false]}],"createdAt":"D1","updatedAt":"D2"}""", json);
        GameData back = GameData.FromJson(json);
        // Comparing the text again covers all fields of the reread record without an equality
        // method.
        Assert.Equal(json, back.ToJson());
    }
}
