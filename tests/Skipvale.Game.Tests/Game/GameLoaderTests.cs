/*
 * Drives a GameLoader through simulated frames and checks the order and timing of a scene load:
 * screen shown, start delay, background load, finish delay, screen hidden. A nested Watch builds
 * the loader in the menu scene, notes its events with frame numbers and takes one state sample per
 * frame. The tests request loads between frames, step until the loader is idle, then compare
 * events and samples. Scenes, time and singletons are process-wide state held by the simulated
 * engine, so the world is created before a test and disposed after it.
 */
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.GameProgress;

public sealed class GameLoaderTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the world exists by the time the
    /// constructor registers the scenes. xUnit builds a new instance of the class for each test
    /// case, which gives each one its own world.
    /// </summary>
    private readonly GameWorld m_world = new();

    public GameLoaderTests() => GameWorld.Scenes("Menu", "Level", "Other");

    public void Dispose() => m_world.Dispose();

    /// <summary>What the loader looked like at the end of one frame.</summary>
    private readonly record struct Sample(int frame, float time, bool isLoading, float progress, string scene);

    /// <summary>Starts in the menu with the game's object and records a sample per frame and the loader's events.</summary>
    private sealed class Watch
    {
        public readonly List<Sample> samples = new();
        public readonly List<string> events = new();
        public readonly GameLoader loader;

        /// <summary>
        /// The menu is loaded and the listeners are attached before a test can request a load, so
        /// the start and show events of the first load are caught too.
        /// </summary>
        public Watch(float startDelay = 1f, float finishDelay = 1f)
        {
            SceneManager.LoadScene("Menu");
            loader = GameWorld.MakeLoader(startDelay, finishDelay);
            loader.OnLoadStart.AddListener(() => events.Add($"start@{Time.frameCount}"));
            loader.OnLoadFinish.AddListener(() => events.Add($"finish@{Time.frameCount}"));
            loader.loadingScreen.OnShow.AddListener(() => events.Add($"show@{Time.frameCount}"));
            loader.loadingScreen.OnHide.AddListener(() => events.Add($"hide@{Time.frameCount}"));
            // Sampling after the late update records what a frame ended with, not a state halfway
            // through its updates.
            FrameLoop.afterLateUpdate += Note;
        }

        private void Note() =>
            samples.Add(new Sample(Time.frameCount, Time.time, loader.isLoading, loader.loadingProgress, loader.currentScene));

        public void Frames(int count) => GameWorld.Frames(count);

        /// <summary>
        /// Steps one frame at a time and checks the state before stepping, so an idle loader costs
        /// no frames. The limit turns a load that hangs into a failed assertion instead of an
        /// endless loop.
        /// </summary>
        public void RunUntilIdle(int limit = 600)
        {
            for (int i = 0; i < limit && loader.isLoading; i++) GameWorld.Frames(1);
            Assert.False(loader.isLoading, "the load ends");
        }
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 2f)]
    [InlineData(0.25f, 0.1f)]
    public void A_load_shows_the_screen_waits_loads_behind_it_waits_again_and_hides_it(float startDelay, float finishDelay)
    {
        var watch = new Watch(startDelay, finishDelay);
        watch.Frames(3);
        // Load is called between frames, so its immediate events carry the number of the frame
        // that has just ended. That frame's own sample was taken before the request.
        int requestFrame = Time.frameCount;
        float requestTime = Time.time;

        watch.loader.Load("Level");
        // Both effects are checked before another frame runs: Load sets the loading state and
        // turns the screen's object on within the call.
        Assert.True(watch.loader.isLoading);
        Assert.True(watch.loader.loadingScreen.gameObject.activeSelf);
        watch.RunUntilIdle();
        watch.Frames(2);

        Assert.Equal([$"start@{requestFrame}", $"show@{requestFrame}"], watch.events.Take(2));
        // Cuts the five characters of the prefix, so "hide@130" gives 130. Another event in third
        // place fails here or in the comparison below.
        int hideFrame = int.Parse(watch.events[2]["hide@".Length..]);
        Assert.Equal([$"hide@{hideFrame}", $"finish@{hideFrame}"], watch.events.Skip(2));

        // Both bounds are exclusive: the request frame was sampled before the load began, and by
        // the sample of the hide frame loading is already over.
        Sample[] during = watch.samples.Where(s => s.frame > requestFrame && s.frame < hideFrame).ToArray();
        Assert.All(during, s => Assert.True(s.isLoading));
        // The small tolerance keeps float rounding at the end of the delay from deciding the
        // result.
        Assert.All(during.Where(s => s.time < requestTime + startDelay - 1e-4f), s => Assert.Equal(0f, s.progress));
        Sample firstInLevel = during.First(s => s.scene == "Level");
        Assert.All(during.Where(s => s.scene == "Menu"), s => Assert.True(s.progress < 1f));
        // From the first frame in the new scene the progress must read 1, while in the menu it
        // must stay below 1. Full progress therefore coincides with the scene switch.
        Assert.All(during.Where(s => s.frame >= firstInLevel.frame), s => Assert.Equal(1f, s.progress));
        // With delays of 0.5 and 2 the hide must come at least 2.5 seconds after the request, less
        // the tolerance. The next check measures the finish delay separately, from the switch, so
        // a long load cannot hide a skipped delay.
        Assert.True(watch.samples.Single(s => s.frame == hideFrame).time - requestTime >= startDelay + finishDelay - 1e-4f);
        Assert.True(watch.samples.Single(s => s.frame == hideFrame).time - firstInLevel.time >= finishDelay - 1e-4f);
        Assert.All(watch.samples.Where(s => s.frame >= hideFrame), s => Assert.False(s.isLoading));
        Assert.True(watch.loader.loadingScreen.gameObject.activeSelf, "the screen is hidden by its animation, its object stays on");
        Assert.Equal("Level", watch.loader.currentScene);
        Assert.Single(Advertising.interstitialRequests);
        Assert.Empty(GameWorld.Errors());
    }

    [Fact]
    public void The_components_of_the_new_scene_start_while_the_screen_still_covers_it()
    {
        var watch = new Watch();
        // Stays null if the probe's start step does not run, and the final assertion fails on null
        // as well as on false.
        bool? loadingWhenStarted = null;
        // The callback is assigned after AddComponent returns, which works because the start step
        // comes later than the component's creation.
        SceneManager.Register("Starter", () => new GameObject("Starter").AddComponent<StartProbe>().onStart =
            () => loadingWhenStarted = GameLoader.instance.isLoading);

        watch.loader.Load("Starter");
        watch.RunUntilIdle();

        Assert.True(loadingWhenStarted);
    }

    [Fact]
    public void Two_loads_in_one_frame_start_one_routine_and_one_advert()
    {
        var watch = new Watch();

        watch.loader.Load("Level");
        // No frame passes between the two calls, so this request can only be turned away by state
        // the first call set at once.
        watch.loader.Load("Other");
        watch.RunUntilIdle();

        Assert.Equal("Level", watch.loader.currentScene);
        Assert.Single(Advertising.interstitialRequests);
        Assert.Equal(1, watch.events.Count(e => e.StartsWith("start", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_load_of_the_active_scene_or_during_a_load_is_ignored_without_an_advert()
    {
        var watch = new Watch();

        watch.loader.Load("Menu");
        Assert.False(watch.loader.isLoading);
        watch.loader.Load("Level");
        // Thirty frames are half a second at sixty frames a second, which is still inside the
        // one-second start delay.
        watch.Frames(30);
        watch.loader.Load("Other");
        watch.RunUntilIdle();

        Assert.Equal("Level", watch.loader.currentScene);
        Assert.Single(Advertising.interstitialRequests);
        // Drops the "@" and the frame number, leaving the order of events. A second routine would
        // add entries to this list.
        Assert.Equal(["start", "show", "hide", "finish"], watch.events.Select(e => e[..e.IndexOf('@')]));
    }

    [Fact]
    public void Reload_loads_the_same_scene_again_without_an_advert()
    {
        var watch = new Watch();
        GameObject before = GameObject.Find("In Menu")!;

        watch.loader.Reload();
        watch.RunUntilIdle();

        Assert.Equal("Menu", watch.loader.currentScene);
        // Uses the engine object's conversion to bool, which is false for a destroyed object
        // although the C# reference is not null. It proves the scene was rebuilt, not just kept.
        Assert.False(before);
        Assert.NotNull(GameObject.Find("In Menu"));
        Assert.Empty(Advertising.interstitialRequests);
    }

    [Fact]
    public void A_reload_during_a_load_runs_alongside_it_and_both_end()
    {
        var watch = new Watch();
        watch.loader.Load("Level");
        // One frame later: the two background loads start one frame apart and overlap.
        watch.Frames(1);

        watch.loader.Reload();
        // Counts finish events because isLoading is one flag for two overlapping routines and
        // would not show that both had ended.
        for (int i = 0; i < 600 && watch.events.Count(e => e.StartsWith("finish", StringComparison.Ordinal)) < 2; i++) watch.Frames(1);

        Assert.Equal(2, watch.events.Count(e => e.StartsWith("finish", StringComparison.Ordinal)));
        Assert.False(watch.loader.isLoading);
        // The reload was requested while the menu was still active, so the menu is its target, and
        // its later background load decides the final scene.
        Assert.Equal("Menu", watch.loader.currentScene);
    }

    [Fact]
    public void A_second_load_shows_no_progress_during_its_start_delay()
    {
        var watch = new Watch();
        watch.loader.Load("Level");
        watch.RunUntilIdle();
        // Progress stays at 1 after a load, so the next one has to reset it before its start delay
        // or the bar would appear full.
        Assert.Equal(1f, watch.loader.loadingProgress);

        watch.loader.Load("Other");
        float requested = Time.time;
        watch.Frames(30);

        Assert.All(watch.samples.Where(s => s.time > requested && s.time < requested + 0.5f), s => Assert.Equal(0f, s.progress));
    }

    [Theory]
    [InlineData("Nowhere")]
    [InlineData("")]
    public void A_load_of_a_scene_that_does_not_exist_is_logged_once_and_the_loader_leaves_its_loading_state(string scene)
    {
        var watch = new Watch();

        watch.loader.Load(scene);
        // A tighter limit than the default: the failed load has to end within 120 frames.
        watch.RunUntilIdle(limit: 120);

        Assert.Single(GameWorld.Errors());
        Assert.Contains($"'{scene}'", GameWorld.Errors()[0], StringComparison.Ordinal);
        Assert.Equal(["start", "show", "hide", "finish"], watch.events.Select(e => e[..e.IndexOf('@')]));
        Assert.Equal("Menu", watch.loader.currentScene);

        // A normal load afterwards shows that the failure left no state behind that blocks later
        // requests.
        watch.loader.Load("Level");
        watch.RunUntilIdle();
        Assert.Equal("Level", watch.loader.currentScene);
    }

    [Fact]
    public void The_game_its_saver_and_loader_survive_the_load_and_the_new_scenes_copy_removes_itself()
    {
        var watch = new Watch();
        GameLoader copy = null!;
        // The new scene builds its own loader, as a scene that contains the persistent object
        // would.
        SceneManager.Register("WithCopy", () => copy = GameWorld.MakeLoader());
        Game game = Game.instance;
        GameSaver saver = GameSaver.instance;

        watch.loader.Load("WithCopy");
        watch.RunUntilIdle();
        // One more frame gives a deferred destruction time to take effect before the copy is
        // checked.
        watch.Frames(1);

        Assert.Same(watch.loader, GameLoader.instance);
        Assert.Same(game, Game.instance);
        Assert.Same(saver, GameSaver.instance);
        Assert.False(copy);
        Assert.Single(EngineObject.FindObjectsOfType<GameLoader>());
    }
}

/// <summary>Calls back from its start step.</summary>
public class StartProbe : MonoBehaviour
{
    /// <summary>
    /// May be null, in which case the start step does nothing.
    /// </summary>
    public Action? onStart;

    protected override void Start() => onStart?.Invoke();
}
