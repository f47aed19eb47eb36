using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.TestLevel;

namespace Tarnwick.Skipvale.Tests.LevelFlow;

public sealed class LevelMusicTests
{
    private static void AddMusic(LevelRig rig)
    {
        MusicPlayer player = rig.levelObject.AddComponent<MusicPlayer>();
        player.music = Assets.Load<MusicDefinition>("music/meadow");
        player.volume = 0.7f;
        player.duckedVolume = 0.3f;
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
        Assert.True(rig.Until(() => rig.sceneLoads >= 2, 900) >= 0, "the level was not loaded again");
        rig.Frames(2);

        Assert.Same(tune, MusicPlayer.playing);
        Assert.True(MusicPlayer.time > before + 4f, $"{MusicPlayer.time} s into the tune, {before} s before the death");
    }

    [Fact]
    public void The_test_level_plays_the_meadow_tune()
    {
        TestLevelRun run = TestLevelRun.Load();
        run.Frames(1);

        Assert.Equal("meadow", MusicPlayer.playing?.name);
        Assert.Equal("", TestLevelRun.Errors());
    }
}
