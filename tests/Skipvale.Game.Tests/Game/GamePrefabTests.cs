/*
 * Loads the real content folder and checks what the code relies on in it: the persistent object
 * with game, saver and loader, the level list, and the loading screen's fade, bar and hints. The
 * constructor initializes the content and enters the start scene, whose loading brings up the
 * singletons that the tests then read. The screen tests request loads and sample the canvas group
 * or the progress bar after each simulated frame. A failure here can come from edited content as
 * well as from code.
 */
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.GameProgress;

/// <summary>The game's persistent prefab and its loading screen, from the game's content folder.</summary>
public sealed class GamePrefabTests : IDisposable
{
    private readonly GameWorld m_world = new();

    public GamePrefabTests()
    {
        // The content must be initialized before the scene is loaded, since the scene comes from
        // it. Errors logged while loading fail every test of the class at once.
        Content.Initialize(Path.Combine(GameWorld.RepositoryRoot(), "content"));
        SceneManager.LoadScene("LoaderStartScene");
        Assert.Empty(GameWorld.Errors());
    }

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// Looked up on each use, so it follows the current loader instance.
    /// </summary>
    private static CanvasGroup ScreenGroup => GameLoader.instance.loadingScreen.GetComponent<CanvasGroup>()!;

    [Fact]
    public void The_prefab_puts_the_game_the_saver_and_the_loader_with_its_loading_screen_on_one_object()
    {
        Game game = Game.instance;
        Assert.NotNull(game);
        Assert.Same(game.gameObject, GameSaver.instance.gameObject);
        Assert.Same(game.gameObject, GameLoader.instance.gameObject);
        UIAnimator screen = GameLoader.instance.loadingScreen;
        Assert.NotNull(screen);
        // Compares roots, so the screen may sit at any depth below the game's object.
        Assert.Same(game.transform, screen.transform.root);
        Assert.Equal(GameSaver.Mode.Binary, GameSaver.instance.mode);
        Assert.Equal((1f, 1f), (GameLoader.instance.startDelay, GameLoader.instance.finishDelay));
    }

    [Fact]
    public void Every_level_of_the_game_is_a_listed_scene_with_a_title_a_text_and_a_picture()
    {
        List<GameLevel> levels = Game.instance.levels;

        Assert.NotEmpty(levels);
        // A new game copies the lock flags of this list, so a locked first level would leave no
        // level open at the start.
        Assert.False(levels[0].locked);
        Assert.All(levels, level =>
        {
            Assert.Contains(level.scene, SceneManager.sceneList);
            Assert.False(string.IsNullOrWhiteSpace(level.name));
            Assert.False(string.IsNullOrWhiteSpace(level.description));
            Assert.NotNull(level.image);
            Assert.True(level.image.width >= 160 && level.image.height >= 90);
        });
    }

    [Fact]
    public void The_loading_screen_is_hidden_from_the_start_covers_the_load_and_hides_again_with_its_object_on()
    {
        // The screen gets one frame to settle into its hidden state before its alpha is read.
        GameWorld.Frames(1);
        Assert.Equal(0f, ScreenGroup.alpha);
        Assert.False(ScreenGroup.blocksRaycasts);

        GameLoader.instance.Load("LoaderNextScene");
        var alphas = new List<(string scene, bool loading, float alpha)>();
        for (int i = 0; i < 200; i++)
        {
            GameWorld.Frames(1);
            alphas.Add((GameLoader.instance.currentScene, GameLoader.instance.isLoading, ScreenGroup.alpha));
        }

        Assert.All(alphas.Where(a => a.scene == "LoaderNextScene" && a.loading), a => Assert.Equal(1f, a.alpha));
        // Full cover must already be reached in the old scene; together with the check above, the
        // switch itself is not visible.
        Assert.Contains(alphas, a => a.scene == "LoaderStartScene" && a.alpha == 1f);
        Assert.Equal(0f, alphas[^1].alpha);
        Assert.True(GameLoader.instance.loadingScreen.gameObject.activeSelf);
        Assert.Single(EngineObject.FindObjectsOfType<Game>());
    }

    [Fact]
    public void The_bar_starts_empty_glides_through_the_middle_and_ends_full_and_the_hint_changes_with_every_load()
    {
        LoadingScreen view = GameLoader.instance.loadingScreen.GetComponent<LoadingScreen>()!;
        var fills = new List<float>();
        var hints = new List<string>();
        // The test begins in the start scene, so the next scene has to come first: a load of the
        // active scene is ignored.
        foreach (string scene in new[] { "LoaderNextScene", "LoaderStartScene" })
        {
            GameLoader.instance.Load(scene);
            // Two hundred frames are more than three seconds, enough for both one-second delays
            // and the load between them.
            for (int i = 0; i < 200; i++)
            {
                GameWorld.Frames(1);
                fills.Add(view.progressBar.fillAmount);
            }
            hints.Add(view.hintText.text);
        }

        List<float> first = fills.Take(200).ToList();
        Assert.Equal(0f, first[0]);
        Assert.Contains(first, f => f is > 0.4f and < 0.6f);
        Assert.Equal(1f, first[^1]);
        for (int i = 1; i < first.Count; i++) Assert.True(first[i] >= first[i - 1], "the bar never falls back during one load");
        Assert.Equal("100%", view.progressText.text);
        // Index 200 is the first frame of the second load, where the bar must be back at 0 after
        // ending the first load at 1.
        Assert.Equal(0f, fills[200]);
        Assert.Equal(2, hints.Distinct().Count());
        Assert.All(hints, h => Assert.Contains(h, view.hints));
    }
}
