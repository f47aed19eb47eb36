/*
 * Checks how a LevelScore takes up the recorded stars, counts a run and records its best results.
 * Score registers a scene, loads it and runs one frame; a test then sets clock, coins and stars on
 * the returned score and calls Consolidate. The outcome is read from two places: the level held by
 * Game.instance, and the save file that Saved parses. Flags and Text convert between star arrays
 * and strings such as "010", in which character i stands for star i.
 */
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Entities;

namespace Tarnwick.Skipvale.Tests.LevelFlow;

/// <summary>A score whose clock the test sets.</summary>
internal sealed class ClockedScore : LevelScore
{
    /// <summary>
    /// Writes the inherited time directly, so a finish of 42 s needs no 2520 frames.
    /// </summary>
    public void SetClock(float seconds) => time = seconds;
}

public sealed class LevelScoreTests : IDisposable
{
    private const string k_scene = "Score Level";
    /// <summary>
    /// xUnit makes a new instance for each test case, so the Guid gives each case its own folder
    /// and no save from one case can be read by another.
    /// </summary>
    private readonly string m_data = Path.Combine(Path.GetTempPath(), "skipvale-score-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, hence the check; true removes the saves
        // inside as well.
        if (Directory.Exists(m_data)) Directory.Delete(m_data, true);
    }

    /// <summary>A scene with the game (whose one level is this scene, with the given record, unless <paramref name="inGame"/> is false) and a score.</summary>
    private ClockedScore Score(float recordTime = 0f, int recordCoins = 0, bool[]? recordStars = null, bool inGame = true,
        bool withGame = true)
    {
        // The order matters: the scene is reset first, then the data path is set, and only then is
        // the scene loaded, so the components come up with the temporary folder already in place.
        EntityScene.Fresh();
        Directory.CreateDirectory(m_data);
        Application.persistentDataPath = m_data;
        // The builder runs when the scene is loaded, so it must be registered before LoadScene.
        SceneManager.Register(k_scene, () =>
        {
            if (withGame)
            {
                var go = new GameObject("Game");
                Game game = go.AddComponent<Game>();
                var level = new GameLevel { scene = inGame ? k_scene : "Another Scene", name = "One" };
                level.time = recordTime;
                level.coins = recordCoins;
                // Without a given record the level gets one false flag per star, so the stars
                // start as "000".
                level.stars = recordStars ?? new bool[GameLevel.StarsPerLevel];
                game.levels = [level];
                // JSON mode is needed because Saved reads save_0.json as text.
                go.AddComponent<GameSaver>().mode = GameSaver.Mode.JSON;
            }
            new GameObject("Level").AddComponent<ClockedScore>();
        });
        SceneManager.LoadScene(k_scene);
        EntityScene.Frame();
        return (ClockedScore)LevelScore.instance;
    }

    /// <summary>
    /// Null means that no save was written, which is how a test tells "nothing saved" from a save
    /// holding zeros.
    /// </summary>
    private GameData? Saved() =>
        File.Exists(Path.Combine(m_data, "save_0.json")) ? GameData.FromJson(File.ReadAllText(Path.Combine(m_data, "save_0.json"))) : null;

    // A first finish in 42 s with 10 coins, a slower one with more coins, a faster one with none.
    [Theory]
    [InlineData(0f, 0, 42f, 10, 42f, 10)]
    [InlineData(42f, 10, 50f, 15, 42f, 15)]
    [InlineData(42f, 15, 30f, 0, 30f, 15)]
    [InlineData(30f, 15, 30f, 15, 30f, 15)]
    public void A_finish_keeps_the_lowest_time_and_the_highest_coin_count_and_saves(float recordTime, int recordCoins,
        float runTime, int runCoins, float time, int coins)
    {
        // A recorded time of 0 counts as no finish yet, so the first case gives 42 and not the
        // lower 0. Time and coins are judged separately: 50 s with 15 coins against a record of 42
        // s with 10 leaves 42 s and 15 coins, a mix of two runs.
        ClockedScore score = Score(recordTime, recordCoins);
        score.SetClock(runTime);
        score.coins = runCoins;
        score.Consolidate();

        GameLevel level = Game.instance.levels[0];
        Assert.Equal((time, coins), (level.time, level.coins));
        GameData saved = Saved()!;
        Assert.NotNull(saved);
        Assert.Equal((time, coins), (saved.levels[0].time, saved.levels[0].coins));
    }

    [Fact]
    public void The_three_finishes_of_the_example_in_a_row_leave_30_seconds_and_15_coins()
    {
        // One score finishes three times without a reload, so each record feeds the next
        // comparison: 42 s and 10, then 42 s and 15, then 30 s and 15.
        ClockedScore score = Score();
        foreach ((float t, int c) in new[] { (42f, 10), (50f, 15), (30f, 0) })
        {
            score.SetClock(t);
            score.coins = c;
            score.Consolidate();
        }
        Assert.Equal((30f, 15), (Game.instance.levels[0].time, Game.instance.levels[0].coins));
    }

    [Theory]
    [InlineData("100", new[] { 2 }, "101")]
    [InlineData("000", new int[0], "000")]
    [InlineData("000", new[] { 1, 1 }, "010")]
    [InlineData("111", new[] { 0 }, "111")]
    public void The_run_starts_from_the_recorded_stars_so_none_is_lost(string record, int[] collected, string recorded)
    {
        ClockedScore score = Score(recordStars: Flags(record));
        // Checked before any star is collected, so the flags can only have come from the record.
        // With "100", collecting star 2 then gives "101", and star 0 survives although this run
        // never collected it.
        Assert.Equal(record, Text(score.stars));
        foreach (int i in collected) score.CollectStar(i);
        score.Consolidate();
        Assert.Equal(recorded, Text(Game.instance.levels[0].stars));
        Assert.Equal(recorded, Text(Saved()!.levels[0].stars));
    }

    [Fact]
    public void The_stars_given_out_are_a_copy()
    {
        ClockedScore score = Score();
        bool[] stars = score.stars;
        // Writes into the returned array; if it were the score's own, the next line would read
        // "010".
        stars[1] = true;
        Assert.Equal("000", Text(score.stars));
        score.CollectStar(1);
        score.Consolidate();
        bool[] recorded = Game.instance.levels[0].stars;
        // The same check for the recorded side: were the array shared between level and score
        // after Consolidate, this write would turn the score's "010" into "011".
        recorded[2] = true;
        Assert.Equal("010", Text(score.stars));
    }

    [Fact]
    public void Collecting_a_star_fires_the_event_with_all_flags_each_time_even_for_a_star_already_set()
    {
        ClockedScore score = Score();
        var seen = new List<string>();
        // The flags are turned into text inside the listener, so each entry keeps the state at
        // that moment even if the array changes later.
        score.OnStarsSet.AddListener(flags => seen.Add(Text(flags)));
        score.CollectStar(2);
        score.CollectStar(2);
        score.CollectStar(0);
        Assert.Equal(["001", "001", "101"], seen);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_star_that_does_not_exist_is_refused_with_a_warning(int index)
    {
        ClockedScore score = Score();
        int events = 0;
        score.OnStarsSet.AddListener(_ => events++);
        score.CollectStar(index);
        // With three stars the valid indexes are 0 to 2, so -1 and 3 lie just outside on either
        // side. A refused index must raise no event, change no flag and be named in the warning.
        Assert.Equal(0, events);
        Assert.Equal("000", Text(score.stars));
        Assert.Contains(Debug.entries, e => e.type == LogType.Warning && e.message.Contains($"no star {index}"));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Outside_the_game_s_levels_the_score_counts_but_records_and_saves_nothing(bool withGame, bool inGame)
    {
        // The "111" record must not reach the score: in one case the only level belongs to another
        // scene, in the other there is no game and the record is never used.
        ClockedScore score = Score(recordStars: Flags("111"), inGame: inGame, withGame: withGame);
        Assert.Equal("000", Text(score.stars));
        score.CollectStar(1);
        score.coins = 4;
        score.SetClock(12f);
        score.Consolidate();
        Assert.Null(Saved());
        Assert.Equal(4, score.coins);
        // Game.instance is read only in the case whose scene contains a game.
        if (withGame) Assert.Equal(0f, Game.instance.levels[0].time);
    }

    [Fact]
    public void The_clock_runs_in_game_time_only_while_it_is_not_stopped()
    {
        ClockedScore score = Score();
        Assert.True(score.stopTime);
        EntityScene.Frames(30);
        Assert.Equal(0f, score.time);

        score.stopTime = false;
        EntityScene.Frames(60);
        // 60 frames make one second of game time.
        Assert.Equal(1f, score.time, 3);

        // At scale 0 the 60 frames add nothing, and at 0.5 they add half a second, which gives
        // 1.5.
        Time.timeScale = 0f;
        EntityScene.Frames(60);
        Assert.Equal(1f, score.time, 3);
        Time.timeScale = 0.5f;
        EntityScene.Frames(60);
        Assert.Equal(1.5f, score.time, 3);
        // Back to full speed before the last check, so that only stopTime can be what holds the
        // clock at 1.5.
        Time.timeScale = 1f;

        score.stopTime = true;
        EntityScene.Frames(60);
        Assert.Equal(1.5f, score.time, 3);
    }

    [Fact]
    public void The_score_loaded_event_fires_once_before_the_first_frame_with_the_recorded_stars_in_place()
    {
        // The scene is built by hand because Score returns after a frame has run, too late to hear
        // the event. Here the listener is added inside the builder, and "010@1" records both the
        // stars and the frame count at the call.
        EntityScene.Fresh();
        Directory.CreateDirectory(m_data);
        Application.persistentDataPath = m_data;
        var seen = new List<string>();
        SceneManager.Register(k_scene, () =>
        {
            var go = new GameObject("Game");
            var level = new GameLevel { scene = k_scene, name = "One", stars = Flags("010") };
            go.AddComponent<Game>().levels = [level];
            go.AddComponent<GameSaver>();
            LevelScore score = new GameObject("Level").AddComponent<LevelScore>();
            score.OnScoreLoaded.AddListener(() => seen.Add(Text(score.stars) + "@" + Time.frameCount));
        });
        SceneManager.LoadScene(k_scene);
        EntityScene.Frames(5);
        Assert.Equal(["010@1"], seen);
    }

    [Fact]
    public void Reset_zeroes_the_clock_and_coins_and_goes_back_to_the_recorded_stars()
    {
        ClockedScore score = Score(recordStars: Flags("100"));
        // Starts at -1, a count no call here sets, so the final 0 proves that Reset raised the
        // coin event.
        int lastCoins = -1;
        score.OnCoinsSet.AddListener(c => lastCoins = c);
        score.SetClock(9f);
        score.coins = 5;
        score.CollectStar(2);
        score.Reset();
        // The run had reached "101"; star 2 is dropped because it was never consolidated, while
        // the recorded star 0 stays.
        Assert.Equal((0f, 0, 0, "100"), (score.time, score.coins, lastCoins, Text(score.stars)));
    }

    /// <summary>
    /// Only '1' gives true; any other character counts as not collected.
    /// </summary>
    private static bool[] Flags(string text) => text.Select(c => c == '1').ToArray();

    private static string Text(bool[] flags) => new(flags.Select(f => f ? '1' : '0').ToArray());
}
