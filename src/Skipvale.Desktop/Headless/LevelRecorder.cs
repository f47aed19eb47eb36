/*
 * Combines two sources: listeners on the level services append timed entries as things happen, and
 * Watch copies the current score, pause and fade values after each frame. GameBoot calls Reset
 * first, subscribes Watch to the frame loop, and calls Watch once more directly after loading the
 * starting scene. Watch finds a new Game or LevelScore by reference and hooks it once. Write uses
 * only the copies and the entries, so it can still report a level whose objects are gone.
 */
using System.Numerics;
using System.Text.Json;
using Skipvale.Engine;
using Tarnwick.Skipvale;

namespace Skipvale.Desktop.Headless;

/// <summary>
/// Follows the level runs of a program run for its report: what the level services said and when
/// (start, coins, deaths, respawns, retries, pause, game over, finish, scene loads) with the level
/// clock at that moment, and the score of the last level run seen, kept after its scene has gone.
/// </summary>
internal static class LevelRecorder
{
    /// <summary>
    /// The nullable fields are the optional ones: Write leaves out each that is null.
    /// </summary>
    private readonly record struct Entry(int frame, float time, string kind, int? value, Vector3? position, string? scene, float? clock);

    // Room for a long run's events from the start, so that noting them in play allocates nothing.
    private static readonly List<Entry> s_entries = new(1024);
    /// <summary>
    /// The score whose services are hooked now; it is also the source of the clock stamped on each
    /// entry.
    /// </summary>
    private static LevelScore? s_score;
    private static Game? s_game;
    /// <summary>
    /// Stays true from the first hooked score until Reset, and decides whether Write produces a
    /// section at all.
    /// </summary>
    private static bool s_seen;
    private static string s_scene = "";
    private static int s_coins;
    private static bool[] s_stars = [];
    private static float s_time;
    private static int s_retries;
    private static bool s_finished;
    private static bool s_gameOver;
    private static bool s_paused;
    private static float s_fade;

    /// <summary>
    /// Coins, stars and time need no clearing here: Write stays silent until a score is hooked, and
    /// the Watch call that hooks it copies fresh values straight after.
    /// </summary>
    public static void Reset()
    {
        s_entries.Clear();
        s_score = null;
        s_game = null;
        s_seen = false;
        s_finished = false;
        s_gameOver = false;
        s_paused = false;
        // Removing before adding keeps a single subscription however often runs start in one
        // process; removing an absent handler does nothing.
        SceneManager.sceneLoaded -= OnSceneLoaded;
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    private static void OnSceneLoaded(Scene scene) => Note("sceneLoaded", scene: scene.name);

    /// <summary>Hooks the level services of a newly loaded level and takes the live score; call after every frame.</summary>
    public static void Watch()
    {
        Game? game = Game.instance;
        // The reference check adds the listener once per Game; without it each frame would add
        // another and a single change would be noted many times.
        if (game && !ReferenceEquals(game, s_game))
        {
            s_game = game;
            game!.OnRetriesSet.AddListener(value => Note("retries", value));
        }
        LevelScore? score = LevelScore.instance;
        if (score && !ReferenceEquals(score, s_score)) Hook(score!);
        // With no live score the copies below keep their last values, which is what the report
        // then shows.
        if (!s_score) return;
        s_coins = s_score!.coins;
        // Copied into the recorder's own flags, so that following the score allocates nothing.
        if (s_stars.Length != GameLevel.StarsPerLevel) s_stars = new bool[GameLevel.StarsPerLevel];
        for (int i = 0; i < s_stars.Length; i++) s_stars[i] = s_score.HasStar(i);
        s_time = s_score.time;
        if (s_game) s_retries = s_game!.retries;
        LevelPauser? pauser = LevelPauser.instance;
        s_paused = pauser && pauser!.paused;
        Fader? fader = Fader.instance;
        Image? fade = fader ? fader!.GetComponent<Image>() : null;
        // The fade is the alpha of the fader's image, or 0 when there is no fader or it has no
        // image.
        s_fade = fade ? fade!.color.a : 0f;
    }

    /// <summary>
    /// Runs once per score and attaches only to services that exist at this moment. The finished
    /// and game-over flags start afresh for the new level run, but the entries are kept, so the
    /// event list spans all runs since Reset.
    /// </summary>
    private static void Hook(LevelScore score)
    {
        s_score = score;
        s_seen = true;
        s_scene = SceneManager.GetActiveScene().name;
        s_finished = false;
        s_gameOver = false;
        score.OnCoinsSet.AddListener(value => Note("coins", value));
        // The entry does not tell which star was set; the final flags in the stars array do.
        score.OnStarsSet.AddListener(_ => Note("star"));
        if (LevelStarter.instance is { } starter) starter.OnStart.AddListener(() => Note("start", position: PlayerPosition()));
        if (LevelFinisher.instance is { } finisher)
            finisher.OnFinish.AddListener(() =>
            {
                s_finished = true;
                Note("finish", position: PlayerPosition());
            });
        if (LevelRespawner.instance is { } respawner)
        {
            respawner.OnRespawn.AddListener(() => Note("respawn", position: PlayerPosition()));
            respawner.OnGameOver.AddListener(() =>
            {
                s_gameOver = true;
                Note("gameOver");
            });
        }
        if (LevelPauser.instance is { } pauser)
        {
            pauser.OnPause.AddListener(() => Note("pause"));
            pauser.OnUnpause.AddListener(() => Note("unpause"));
        }
        if (Level.instance is { } level && level.player is { } player)
            player.playerEvents.OnDie.AddListener(() => Note("die", position: PlayerPosition()));
    }

    /// <summary>
    /// Null when there is no level or player, in which case the entry is written without a
    /// position.
    /// </summary>
    private static Vector3? PlayerPosition() => Level.instance?.player?.transform.position;

    private static void Note(string kind, int? value = null, Vector3? position = null, string? scene = null)
    {
        // Read live rather than from s_time, which holds the value of the last Watch and may lag
        // behind an event raised during a frame.
        float? clock = s_score ? s_score!.time : null;
        s_entries.Add(new Entry(Time.frameCount, Time.time, kind, value, position, scene, clock));
    }

    public static void Write(Utf8JsonWriter json)
    {
        if (!s_seen) return;
        json.WriteStartObject("level");
        ReportJson.WriteString(json, "scene", s_scene);
        json.WriteNumber("coins", s_coins);
        json.WriteStartArray("stars");
        foreach (bool star in s_stars) json.WriteBooleanValue(star);
        json.WriteEndArray();
        json.WriteNumber("time", Math.Round(s_time, 4));
        json.WriteNumber("retries", s_retries);
        json.WriteBoolean("finished", s_finished);
        json.WriteBoolean("gameOver", s_gameOver);
        json.WriteBoolean("paused", s_paused);
        json.WriteNumber("fade", Math.Round(s_fade, 4));
        json.WriteStartArray("events");
        foreach (Entry e in s_entries)
        {
            json.WriteStartObject();
            json.WriteNumber("frame", e.frame);
            json.WriteNumber("time", Math.Round(e.time, 4));
            ReportJson.WriteString(json, "event", e.kind);
            // The pattern tests for null, not zero, so a coin count set to 0 is still written as
            // 0.
            if (e.value is int value) json.WriteNumber("value", value);
            if (e.scene is not null) ReportJson.WriteString(json, "scene", e.scene);
            if (e.clock is float clock) json.WriteNumber("clock", Math.Round(clock, 4));
            if (e.position is Vector3 p)
            {
                json.WriteStartArray("position");
                json.WriteNumberValue(Math.Round(p.X, 3));
                json.WriteNumberValue(Math.Round(p.Y, 3));
                json.WriteNumberValue(Math.Round(p.Z, 3));
                json.WriteEndArray();
            }
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }
}
