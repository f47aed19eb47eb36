/*
 * Checks which tune plays in a scene and how its volume follows the pause. The first two tests add
 * a MusicPlayer with known settings to the rig's level, while the others load the game's own
 * scenes. What is playing, its volume and its position are read from static members of
 * MusicPlayer, so they can be compared across scene loads.
 */
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.TestLevel;

namespace Tarnwick.Skipvale.Tests.LevelFlow;

public sealed class LevelMusicTests
{
    /// <summary>
    /// Passed as the rig's configure step, so it runs again when the level is reloaded and the
    /// rebuilt level asks for the same tune.
    /// </summary>
    private static void AddMusic(LevelRig rig)
    {
        MusicPlayer player = rig.levelObject.AddComponent<MusicPlayer>();
        player.music = Assets.Load<MusicDefinition>("music/meadow");
        player.volume = 0.7f;
        player.duckedVolume = 0.3f;
        // Going from 0.7 to 0.3 in 0.4 s changes the volume by 1 per second, which gives the
        // midpoint of 0.5 after 0.2 s.
        player.duckTime = 0.4f;
    }

    [Fact]
    public void The_pause_panel_turns_the_level_s_tune_down_smoothly_and_resuming_turns_it_back_up()
    {
        using LevelRig rig = LevelRig.Load(configure: AddMusic);
        rig.Started();
        Assert.Equal("meadow", MusicPlayer.playing!.name);
        Assert.Equal(0.7f, MusicPlayer.currentVolume, 5);

        rig.controller.Pause(true);
        // Twelve frames are half the fade, so the volume must be near 0.5, which rules out a
        // sudden jump. After 0.25 s more, 0.45 s in all, the fade is over and the volume is exact.
        rig.Seconds(0.2f);
        Assert.True(rig.pauser.paused);
        Assert.InRange(MusicPlayer.currentVolume, 0.45f, 0.55f);
        rig.Seconds(0.25f);
        Assert.Equal(0.3f, MusicPlayer.currentVolume, 5);

        rig.controller.Pause(false);
        rig.Seconds(0.2f);
        Assert.InRange(MusicPlayer.currentVolume, 0.45f, 0.55f);
        rig.Seconds(0.25f);
        Assert.Equal(0.7f, MusicPlayer.currentVolume, 5);
    }

    [Fact]
    public void A_game_over_reloads_the_level_behind_the_loading_screen_and_its_tune_plays_on()
    {
        using LevelRig rig = LevelRig.Load(initialRetries: 0, configure: AddMusic);
        rig.Started();
        MusicDefinition tune = MusicPlayer.playing!;
        float before = MusicPlayer.time;

        rig.player.Die();
        // The rig's own Load is counted as the first scene load, so two means the game over has
        // reloaded the level.
        Assert.True(rig.Until(() => rig.sceneLoads >= 2, 900) >= 0, "the level was not loaded again");
        rig.Frames(2);

        Assert.Same(tune, MusicPlayer.playing);
        // The game over waits about five seconds before it reloads, so a tune that played on is
        // more than 4 s further, while one restarted by the reload would be near its beginning.
        Assert.True(MusicPlayer.time > before + 4f, $"{MusicPlayer.time} s into the tune, {before} s before the death");
    }

    private static void Tap(Key key)
    {
        Keyboard.current.SetKey(key, true);
        FrameLoop.Step(1f / 60f);
        Keyboard.current.SetKey(key, false);
        FrameLoop.Step(1f / 60f);
    }

    [Fact]
    public void The_test_level_s_tune_turns_down_under_its_pause_panel_and_its_exit_changes_to_the_level_menu_s_tune()
    {
        TestLevelRun run = TestLevelRun.Load();
        run.Seconds(1.5f);
        Assert.Equal("meadow", MusicPlayer.playing?.name);
        Assert.Equal(0.7f, MusicPlayer.currentVolume, 5);

        Tap(Key.Escape);
        Assert.True(LevelPauser.instance.paused);
        run.Seconds(0.5f);
        Assert.Equal(0.3f, MusicPlayer.currentVolume, 5);
        Tap(Key.Escape);
        run.Seconds(0.5f);
        Assert.Equal(0.7f, MusicPlayer.currentVolume, 5);

        // The volume is back at full here, so this pause turns it down once more and the exit
        // happens from a ducked tune. The level menu must still reach 0.7.
        Tap(Key.Escape);
        run.Frames(20);
        Canvas.ForceUpdateCanvases();
        Button exit = GameObject.Find("Level/Interface/Pause Panel/Box/Exit")!.GetComponent<Button>()!;
        Mouse.current.SetPosition(exit.rectTransform.GetScreenRect().center);
        FrameLoop.Step(1f / 60f);
        Mouse.current.SetButton(MouseButton.Left, true);
        FrameLoop.Step(1f / 60f);
        // No frame is stepped after the release; the first pass of the loop below delivers it and
        // so completes the click.
        Mouse.current.SetButton(MouseButton.Left, false);
        for (int i = 0; i < 400 && SceneManager.GetActiveScene().name == "TestLevelScene"; i++) run.Frames(1);
        Assert.Equal("LevelMenuScene", SceneManager.GetActiveScene().name);
        Assert.Equal("level_menu", MusicPlayer.playing?.name);
        run.Seconds(0.5f);
        Assert.Equal(0.7f, MusicPlayer.currentVolume, 5);
        Assert.Equal("", TestLevelRun.Errors());
    }

    [Theory]
    [InlineData("SaveMenuScene", "save_menu")]
    [InlineData("LevelMenuScene", "level_menu")]
    [InlineData("StageScene", "stage")]
    [InlineData("TestLevelScene", "meadow")]
    public void Each_menu_level_and_stage_scene_plays_its_own_tune(string scene, string tune)
    {
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        // A folder name of its own for each case keeps saved data from one run out of another.
        string data = Path.Combine(Path.GetTempPath(), "skipvale-music-" + Guid.NewGuid().ToString("N"));
        Application.persistentDataPath = data;
        Content.Initialize(Content.FindDefaultRoot());
        try
        {
            // The players start the music as the scene's objects come alive, before any frame runs.
            SceneManager.LoadScene(scene);

            Assert.Equal(scene, SceneManager.GetActiveScene().name);
            Assert.Equal(tune, MusicPlayer.playing?.name);
        }
        finally
        {
            // Nothing here creates the folder, so it may not exist, and deleting a missing
            // directory would throw.
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}
