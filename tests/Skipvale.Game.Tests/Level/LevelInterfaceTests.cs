/*
 * Drives the test level's interface as a player would, through simulated mouse and keyboard input,
 * and checks the panels, texts and scene changes that follow. Each test loads the level at a fixed
 * screen size, finds objects by their path in the scene and sends input with Press or Tap, which
 * step the frames that input needs. Waits of 20 frames, a third of a second, let a panel finish
 * fading before its alpha is read. Device, time scale and scene state are global, so the tests act
 * on the one active scene.
 */
using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.TestLevel;

namespace Tarnwick.Skipvale.Tests.LevelFlow;

/// <summary>The level interface prefab as the test level places it: the HUD, the pause button and panel, the game-over panel, the fader.</summary>
public sealed class LevelInterfaceTests
{
    /// <summary>
    /// Throws with the path in the message, so a renamed or moved object fails here and not as a
    /// null reference later in the test.
    /// </summary>
    private static GameObject Find(string path) => GameObject.Find(path) ?? throw new InvalidOperationException($"no '{path}'");

    /// <summary>
    /// Clicks the centre of a control over three frames: the pointer arrives, the button goes down,
    /// the button comes up. The canvases are laid out first so that the rectangle used for the
    /// position is current.
    /// </summary>
    private static void Press(Selectable control)
    {
        Canvas.ForceUpdateCanvases();
        Mouse.current.SetPosition(control.rectTransform.GetScreenRect().center);
        FrameLoop.Step(1f / 60f);
        Mouse.current.SetButton(MouseButton.Left, true);
        FrameLoop.Step(1f / 60f);
        Mouse.current.SetButton(MouseButton.Left, false);
        FrameLoop.Step(1f / 60f);
    }

    /// <summary>
    /// The key is held for one frame and released in the next, so both changes are seen and a
    /// following Tap of the same key counts as a new press.
    /// </summary>
    private static void Tap(Key key)
    {
        Keyboard.current.SetKey(key, true);
        FrameLoop.Step(1f / 60f);
        Keyboard.current.SetKey(key, false);
        FrameLoop.Step(1f / 60f);
    }

    private static TestLevelRun Level()
    {
        // The size is set before the load, so the interface is laid out for 1280 by 720 from the
        // start.
        Screen.width = 1280;
        Screen.height = 720;
        return TestLevelRun.Load();
    }

    [Fact]
    public void The_hud_shows_the_game_s_retries_the_run_s_coins_the_health_and_a_running_clock()
    {
        TestLevelRun run = Level();
        HUD hud = EngineObject.FindObjectOfType<HUD>()!;
        Assert.Equal(("03", "000", "3"), (hud.retries.text, hud.coins.text, hud.health.text));
        Assert.Equal(3, hud.starsImages.Length);
        Assert.All(hud.starsImages, image => Assert.False(image.enabled));
        run.Seconds(1f);
        // After one second of frames the clock is expected just under a second, hence a match on
        // the leading digits only.
        Assert.StartsWith("0'00\"9", hud.timer.text);
        EngineObject.FindObjectOfType<LevelController>()!.AddCoins(12);
        Assert.Equal("012", hud.coins.text);
    }

    [Fact]
    public void The_pause_button_pauses_the_panel_s_resume_is_selected_and_submitting_it_resumes()
    {
        TestLevelRun run = Level();
        LevelPauser pauser = LevelPauser.instance;
        Press(Find("Level/Interface/Pause Button").GetComponent<Button>()!);
        Assert.True(pauser.paused);
        Assert.Equal(0f, Time.timeScale);
        run.Frames(20);
        CanvasGroup panel = Find("Level/Interface/Pause Panel").GetComponent<CanvasGroup>()!;
        // The time scale is zero during these 20 frames, so reaching full alpha shows that the
        // panel's fade does not depend on scaled time.
        Assert.Equal(1f, panel.alpha);
        Assert.Same(Find("Level/Interface/Pause Panel/Box/Resume"), EventSystem.current!.currentSelectedGameObject);

        Vector3 before = run.player.position;
        Tap(Key.Enter);
        Assert.False(pauser.paused);
        Assert.Equal(1f, Time.timeScale);
        run.Frames(20);
        Assert.Equal(0f, panel.alpha);
        Assert.False(panel.blocksRaycasts);
        // Enter submits the selected button, and the exact position match shows that neither the
        // key nor the frames after resuming moved the player.
        Assert.Equal(before, run.player.position);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void The_pause_key_opens_the_pause_panel_and_closes_it_again(Key key)
    {
        TestLevelRun run = Level();
        LevelPauser pauser = LevelPauser.instance;
        CanvasGroup panel = pauser.pauseScreen.GetComponent<CanvasGroup>()!;
        Tap(key);
        Assert.True(pauser.paused);
        run.Frames(20);
        Assert.Equal(1f, panel.alpha);
        Tap(key);
        Assert.False(pauser.paused);
        run.Frames(20);
        Assert.Equal(0f, panel.alpha);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Restart_from_the_pause_panel_loads_the_level_again_without_spending_a_retry()
    {
        TestLevelRun run = Level();
        Press(Find("Level/Interface/Pause Button").GetComponent<Button>()!);
        run.Frames(20);
        Press(Find("Level/Interface/Pause Panel/Box/Restart").GetComponent<Button>()!);
        Assert.Equal(1f, Time.timeScale);
        int loads = 0;
        // The restarted level has the same scene name as before, so only a counted load can prove
        // that it was loaded again. The counter is attached after the click, which leaves the
        // first load out.
        SceneManager.sceneLoaded += _ => loads++;
        for (int i = 0; i < 400 && loads == 0; i++) run.Frames(1);
        Assert.Equal(1, loads);
        Assert.Equal("TestLevelScene", SceneManager.GetActiveScene().name);
        Assert.Equal(3, Game.instance.retries);
    }

    [Fact]
    public void Exit_from_the_pause_panel_goes_to_the_level_menu()
    {
        TestLevelRun run = Level();
        Press(Find("Level/Interface/Pause Button").GetComponent<Button>()!);
        run.Frames(20);
        Press(Find("Level/Interface/Pause Panel/Box/Exit").GetComponent<Button>()!);
        // The loop ends as soon as the scene changes; the limit of 400 frames makes a missing
        // change fail the assertion below and not hang the test.
        for (int i = 0; i < 400 && SceneManager.GetActiveScene().name == "TestLevelScene"; i++) run.Frames(1);
        Assert.Equal("LevelMenuScene", SceneManager.GetActiveScene().name);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_game_over_panel_shows_when_the_game_over_reload_begins_and_the_fader_starts_clear()
    {
        TestLevelRun run = Level();
        Image fader = Fader.instance.GetComponent<Image>()!;
        Assert.Equal(0f, fader.color.a);
        // Drawn last, over everything else of the interface.
        Assert.Equal(Find("Level/Interface").transform.childCount - 1, fader.transform.GetSiblingIndex());
        // The panel is inactive at this point, so it is reached through its parent's transform,
        // and the parent searches below pass true to take in inactive objects.
        GameObject panel = Find("Level/Game Over").transform.Find("Game Over Panel")!.gameObject;
        Assert.False(panel.activeSelf);
        // It shows when the reload brings up the loading screen, and over it.
        Assert.True(panel.GetComponentInParent<Canvas>(true)!.sortingOrder >
                    GameLoader.instance.loadingScreen.GetComponentInParent<Canvas>(true)!.sortingOrder);

        // With no retries left the next death is a game over. Its delay is bracketed: hidden after
        // 4.9 s, shown after 5.1 s.
        Game.instance.retries = 0;
        run.player.Die();
        run.Seconds(4.9f);
        Assert.False(panel.activeSelf);
        run.Seconds(0.2f);
        Assert.True(panel.activeSelf);
        run.Frames(20);
        Assert.Equal(1f, panel.GetComponent<CanvasGroup>()!.alpha);
    }
}
