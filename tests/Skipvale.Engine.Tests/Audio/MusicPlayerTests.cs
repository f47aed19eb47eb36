/*
 * Checks what tune the world is playing and how loud, as players start, the game pauses and scenes
 * change. Player() starts music from code, while the scene tests write content files and load them
 * by name. Volume is read from the static MusicPlayer.currentVolume after stepped frames, so no
 * sound device takes part. The volumes and the playing tune are shared state, so a test begins
 * with FrameLoop.Reset or a new ContentFolder. One test also pulls samples through a MusicStream,
 * to show that the sound itself carries on or restarts.
 */
using Skipvale.Engine.Tests.Scenes;

namespace Skipvale.Engine.Tests.Audio;

public sealed class MusicPlayerTests
{
    /// <summary>
    /// One bar of four beats is assumed, so other notes must fill four beats unless the caller
    /// wants a broken tune.
    /// </summary>
    private static MusicDefinition CodeTune(string name, string notes = "C4:4") => new()
    {
        name = name,
        instruments = [new MusicInstrument { name = "lead" }],
        patterns = [new MusicPattern { name = "a", instrument = "lead", notes = notes }],
        song = [new MusicSection { patterns = ["a"] }],
    };

    /// <summary>
    /// The object stays inactive while the fields are set, so the player first becomes active with
    /// its tune and volumes in place. Activating it earlier would start it with no tune.
    /// </summary>
    private static MusicPlayer Player(MusicDefinition? tune, float volume = 0.8f, float ducked = 0.2f, float duckTime = 0.5f)
    {
        var go = new GameObject("Music");
        go.SetActive(false);
        MusicPlayer player = go.AddComponent<MusicPlayer>();
        player.music = tune;
        player.volume = volume;
        player.duckedVolume = ducked;
        player.duckTime = duckTime;
        go.SetActive(true);
        return player;
    }

    /// <summary>
    /// The volume expected after a time, on the curve u²(3 − 2u), which is level at both ends. Half
    /// way from 0.8 to 0.2, u² × (3 − 2u) is 0.25 × 2 = 0.5, which gives 0.5. duckTime must be
    /// above 0, as it divides.
    /// </summary>
    private static float Expected(float from, float to, float elapsed, float duckTime)
    {
        float u = Math.Clamp(elapsed / duckTime, 0f, 1f);
        return from + (to - from) * u * u * (3f - 2f * u);
    }

    /// <summary>
    /// The frame lengths differ widely because the fade must depend on the time passed and not on
    /// the number of frames.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(0.07f)]
    public void Under_a_pause_the_music_goes_down_smoothly_in_real_time_and_comes_back_after_it(float frame)
    {
        FrameLoop.Reset();
        Player(CodeTune("Meadow"));
        FrameLoop.Run(5, frame);
        Assert.Equal(0.8f, MusicPlayer.currentVolume, 5);

        Time.timeScale = 0f;
        float gameTime = Time.time;
        float previous = MusicPlayer.currentVolume;
        // Enough frames for 0.6 s, past the fade's 0.5 s, so the end value is reached too: at 0.07
        // s a frame that is 9 frames, or 0.63 s.
        int frames = (int)MathF.Ceiling(0.6f / frame);
        for (int i = 1; i <= frames; i++)
        {
            FrameLoop.Step(frame);
            float heard = MusicPlayer.currentVolume;
            Assert.InRange(heard, Expected(0.8f, 0.2f, i * frame, 0.5f) - 1e-4f, Expected(0.8f, 0.2f, i * frame, 0.5f) + 1e-4f);
            Assert.True(heard <= previous, $"frame {i}: {heard} after {previous}");
            previous = heard;
        }
        // Game time stood still through the whole fade, so the fade must have run on real time.
        Assert.Equal(gameTime, Time.time);
        Assert.Equal(0.2f, MusicPlayer.currentVolume, 5);

        Time.timeScale = 1f;
        for (int i = 1; i <= frames; i++)
        {
            FrameLoop.Step(frame);
            float expected = Expected(0.2f, 0.8f, i * frame, 0.5f);
            Assert.InRange(MusicPlayer.currentVolume, expected - 1e-4f, expected + 1e-4f);
        }
        Assert.Equal(0.8f, MusicPlayer.currentVolume, 5);
    }

    [Fact]
    public void A_pause_that_ends_half_way_turns_back_from_where_the_music_got_to()
    {
        FrameLoop.Reset();
        Player(CodeTune("Meadow"), duckTime: 0.5f);
        Time.timeScale = 0f;
        FrameLoop.Run(15);   // a quarter of a second: half way down
        Assert.Equal(0.5f, MusicPlayer.currentVolume, 3);

        Time.timeScale = 1f;
        FrameLoop.Step(1f / 60f);
        // The first frame back must start near 0.5; a jump to either end of the fade would leave
        // this narrow range.
        Assert.InRange(MusicPlayer.currentVolume, 0.5f, 0.56f);
        FrameLoop.Run(14);
        // Fifteen frames up undo the fifteen down: the way back takes a quarter second and not the
        // full duckTime.
        Assert.Equal(0.8f, MusicPlayer.currentVolume, 5);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(0.5f)]
    [InlineData(0.01f)]
    [InlineData(0f)]
    public void Slowed_time_does_not_duck_only_stopped_time_does(float timeScale)
    {
        FrameLoop.Reset();
        // With a duckTime of 0 a single frame reaches the target, so the volume shows at once
        // whether the music is ducked.
        Player(CodeTune("Meadow"), duckTime: 0f);
        Time.timeScale = timeScale;
        FrameLoop.Step(1f / 60f);

        Assert.Equal(timeScale > 0f ? 0.8f : 0.2f, MusicPlayer.currentVolume, 5);
    }

    /// <summary>
    /// The volume heard is 0.8 × master × music, each clamped first: 2 and -1 count as 1 and 0. NaN
    /// leaves master at the 1 it had, so the last row gives 0.8 × 0.5 = 0.4.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.8f)]
    [InlineData(0.5f, 1f, 0.4f)]
    [InlineData(1f, 0.25f, 0.2f)]
    [InlineData(0.5f, 0.5f, 0.2f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(2f, -1f, 0f)]
    [InlineData(float.NaN, 0.5f, 0.4f)]
    public void Master_and_music_volumes_scale_the_tune_and_stay_between_0_and_1(float master, float music, float heard)
    {
        FrameLoop.Reset();
        Assert.Equal(1f, MusicPlayer.masterVolume);
        Assert.Equal(1f, MusicPlayer.musicVolume);
        Player(CodeTune("Meadow"));

        MusicPlayer.masterVolume = master;
        MusicPlayer.musicVolume = music;
        FrameLoop.Step(1f / 60f);

        Assert.InRange(MusicPlayer.masterVolume, 0f, 1f);
        Assert.InRange(MusicPlayer.musicVolume, 0f, 1f);
        Assert.Equal(heard, MusicPlayer.currentVolume, 5);
    }

    /// <summary>
    /// A null tune gives a player without a music field, which is how a scene asks for silence.
    /// </summary>
    private static string MusicScene(string? tune, float volume = 0.7f) => tune is null
        ? """{ "objects": [ { "name": "Music", "components": [ { "type": "MusicPlayer" } ] } ] }"""
        : $$"""{ "objects": [ { "name": "Music", "components": [ { "type": "MusicPlayer", "fields": { "music": { "asset": "music/{{tune}}" }, "volume": {{volume}} } } ] } ] }""";

    [Fact]
    public void One_tune_plays_across_scene_loads_the_same_tune_carries_on_and_another_replaces_it()
    {
        using var content = new ContentFolder();
        content.Write("music/Meadow.json", TuneText.One("C4:1 E4:1 G4:2 | C5:4", bars: 2));
        content.Write("music/Cliff.json", TuneText.One("A3:2 E4:2"));
        content.Scene("MeadowOne", MusicScene("Meadow"));
        content.Scene("MeadowTwo", MusicScene("Meadow", 0.5f));
        content.Scene("Cliff", MusicScene("Cliff"));
        content.Scene("Quiet", """{ "objects": [ { "name": "Nothing" } ] }""");
        content.Scene("Silence", MusicScene(null));
        content.Start("MeadowOne", "MeadowTwo", "Cliff", "Quiet", "Silence");
        var stream = new MusicStream();
        var buffer = new float[735];
        // Plays the part of the sound output: after each frame the stream follows the world's
        // music, then reads one buffer. Following before reading lets a tune change be heard in
        // the same frame, and the cursor moves 735 samples a frame.
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                FrameLoop.Step(1f / 60f);
                stream.Follow();
                stream.Read(buffer);
            }
        }

        SceneManager.LoadScene("MeadowOne");
        Frames(30);
        MusicDefinition meadow = MusicPlayer.playing!;
        Assert.Equal("Meadow", meadow.name);
        // The version and the cursor are kept to tell a tune that carries on from one started
        // again, which the name alone can't show.
        int version = World.current.music.version;
        int cursor = stream.cursor;
        Assert.Equal(30 * buffer.Length, cursor);

        SceneManager.LoadScene("MeadowTwo");
        Frames(30);
        Assert.Same(meadow, MusicPlayer.playing);
        Assert.Equal(version, World.current.music.version);
        // The cursor went on from where it was through the load, while the second scene's own
        // volume of 0.5 took effect.
        Assert.Equal(cursor + 30 * buffer.Length, stream.cursor);
        Assert.Equal(0.5f, MusicPlayer.currentVolume, 5);

        SceneManager.LoadScene("Cliff");
        Frames(1);
        Assert.Equal("Cliff", MusicPlayer.playing!.name);
        Assert.Same(MusicPlayer.playing.clip.samples, stream.current);
        // Just one buffer in: the new tune began at its start and did not take over the old
        // position.
        Assert.Equal(buffer.Length, stream.cursor);

        // A scene without a player leaves the tune playing; a player without a tune stops it.
        SceneManager.LoadScene("Quiet");
        Frames(30);
        Assert.Equal("Cliff", MusicPlayer.playing!.name);
        // One frame after the load of Cliff and 30 in the quiet scene, with no restart between
        // them.
        Assert.Equal(31 * buffer.Length, stream.cursor);
        SceneManager.LoadScene("Silence");
        Frames(1);
        Assert.Null(MusicPlayer.playing);
        Assert.Null(stream.current);
        Assert.Equal(0f, MusicPlayer.currentVolume);
        Assert.Equal("", ContentFolder.Errors());
    }

    [Fact]
    public void A_background_load_of_a_scene_with_the_same_tune_keeps_it_playing()
    {
        using var content = new ContentFolder();
        content.Write("music/Meadow.json", TuneText.One("C4:1 E4:1 G4:2"));
        content.Scene("One", MusicScene("Meadow"));
        content.Scene("Two", MusicScene("Meadow"));
        content.Start("One", "Two");
        SceneManager.LoadScene("One");
        FrameLoop.Run(3);
        int version = World.current.music.version;
        // The start time must survive as well, or a tune begun again would be taken for one that
        // carried on.
        double started = World.current.music.startedAt;

        AsyncOperation load = SceneManager.LoadSceneAsync("Two")!;
        while (!load.isDone) FrameLoop.Step(1f / 60f);

        Assert.Equal("Two", SceneManager.GetActiveScene().name);
        Assert.Equal(version, World.current.music.version);
        Assert.Equal(started, World.current.music.startedAt);
    }

    [Fact]
    public void Headless_frames_synthesise_nothing()
    {
        FrameLoop.Reset();
        MusicDefinition tune = CodeTune("Meadow");
        Player(tune);
        FrameLoop.Run(10);

        Assert.Same(tune, MusicPlayer.playing);
        // The private field is read because asking for the clip itself could synthesise it. It is
        // found by name, so renaming m_clip breaks this test only when it runs.
        Assert.Null(typeof(MusicDefinition).GetField("m_clip", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(tune));
    }

    [Fact]
    public void A_player_given_a_broken_tune_in_code_logs_the_field_and_stops_the_music()
    {
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        // A good tune plays first, so the null below shows that the broken one stopped it and not
        // that nothing ever started.
        Player(CodeTune("Meadow"));
        Player(CodeTune("Broken", "C4:3"));

        Assert.Null(MusicPlayer.playing);
        Assert.Contains(Debug.entries, e => e.type == LogType.Error &&
            e.message == "MusicPlayer on 'Music' cannot play its tune: music 'Broken', field 'patterns[0].notes': the notes last 3 beats; 1 bar of 4 beats need 4 beats");
    }
}
