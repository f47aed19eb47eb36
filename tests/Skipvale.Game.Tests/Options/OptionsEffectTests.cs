using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.LevelFlow;
using Tarnwick.Skipvale.Tests.Players;

namespace Tarnwick.Skipvale.Tests.Options;

/// <summary>Each option at work in a level: the game speed through pause and loads, invulnerability, the look, the volumes.</summary>
public sealed class OptionsEffectTests
{
    /// <summary>The rig's level with the game's options on its game object, read from <paramref name="stored"/> preferences.</summary>
    private static LevelRig Level(Action? stored = null, Action<LevelRig>? more = null) =>
        LevelRig.Load(configure: rig =>
        {
            if (rig.sceneLoads == 0) stored?.Invoke();
            rig.builtGame.gameObject.AddComponent<GameOptions>().controls = PlayerScene.Controls();
            more?.Invoke(rig);
        });

    private static GameOptions options => GameOptions.instance;

    [Fact]
    public void The_game_speed_holds_while_the_level_runs_through_pause_and_resume_and_reloads_and_ends_with_the_level()
    {
        using LevelRig rig = Level(() => PlayerPrefs.SetInt("options.gameSpeed", 75));
        rig.Frames(1);
        Assert.Equal(0.75f, Time.timeScale);
        rig.Started();
        float clock = rig.score.time;
        rig.Frames(60);
        Assert.Equal(0.75f, rig.score.time - clock, 3);

        rig.pauser.Pause(true);
        Assert.Equal(0f, Time.timeScale);
        rig.pauser.Pause(false);
        Assert.Equal(0.75f, Time.timeScale);

        // Chosen in the pause menu: the level stays still and resumes at the new speed.
        rig.pauser.Pause(true);
        options.Change(d => d.gameSpeed = 50);
        Assert.Equal(0f, Time.timeScale);
        rig.Frames(10);
        rig.pauser.Pause(false);
        Assert.Equal(0.5f, Time.timeScale);
        // Chosen while it runs: at once.
        options.Change(d => d.gameSpeed = 100);
        Assert.Equal(1f, Time.timeScale);
        options.Change(d => d.gameSpeed = 50);
        Assert.Equal(0.5f, Time.timeScale);

        // A restart loads the level again: it runs at the chosen speed from its first frame.
        rig.pauser.Pause(true);
        rig.controller.Restart();
        Assert.True(rig.Until(() => rig.sceneLoads >= 2, 900) >= 0, "the level was not loaded again");
        rig.Frames(1);
        Assert.Equal(0.5f, Time.timeScale);
        rig.Started();
        Assert.Equal(0.5f, Time.timeScale);

        // Out of the level the game runs at its normal speed.
        rig.controller.Exit();
        Assert.True(rig.Until(() => rig.scene == LevelRig.k_exit, 1200) >= 0, "the level was not left");
        rig.Frames(1);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>Spikes under the player's start and a pit volume at (30, 1, 30).</summary>
    private static void SpikesAndPit(LevelRig rig)
    {
        var spikes = new GameObject("Spikes");
        spikes.transform.position = new Vector3(0f, 0.5f, 0f);
        spikes.transform.localScale = new Vector3(2f, 1f, 2f);
        spikes.AddComponent<BoxCollider>();
        spikes.AddComponent<Hazard>();
        var pit = new GameObject("Pit");
        pit.transform.position = new Vector3(30f, 1f, 30f);
        pit.transform.localScale = new Vector3(4f, 4f, 4f);
        pit.AddComponent<BoxCollider>();
        pit.AddComponent<KillZone>();
    }

    private static void FallIntoThePit(LevelRig rig)
    {
        int respawns = 0;
        rig.respawner.OnRespawn.AddListener(() => respawns++);
        rig.player.transform.position = new Vector3(30f, 1f, 30f);
        Assert.True(rig.Until(() => respawns == 1 && rig.pauser.canPause, 900) >= 0, "no respawn after the fall");
    }

    [Fact]
    public void An_invulnerable_player_takes_no_damage_and_a_fall_brings_it_back_without_spending_a_retry()
    {
        using LevelRig rig = Level(() => PlayerPrefs.SetInt("options.invulnerable", 1), SpikesAndPit);
        rig.Started();
        rig.Seconds(3f);
        Assert.Equal(3, rig.player.health.current);
        rig.player.ApplyDamage(2);
        Assert.Equal(3, rig.player.health.current);

        FallIntoThePit(rig);
        Assert.Equal(3, rig.game.retries);
        Assert.True(rig.player.transform.position.Length() < 2f, "the player is not back at the start");

        // Off again: the spikes at the start hurt, and a fall costs a retry.
        options.Change(d => d.invulnerable = false);
        Assert.True(rig.Until(() => rig.player.health.current < 3, 120) >= 0, "the spikes do not hurt");
        FallIntoThePit(rig);
        Assert.Equal(2, rig.game.retries);
    }

    public static TheoryData<float, bool, bool, bool, float, float> looks => new()
    {
        // sensitivity, invert horizontal, invert vertical, with the mouse (else the right stick), then the look's x and z as shares of the plain look
        { 1f, false, false, true, 1f, 1f },
        { 2f, false, false, true, 2f, 2f },
        { 1f, true, false, true, -1f, 1f },
        { 1f, false, true, true, 1f, -1f },
        { 0.5f, true, true, true, -0.5f, -0.5f },
        { 1f, false, false, false, 1f, 1f },
        { 1f, true, true, false, -1f, -1f },
        { 0.25f, false, true, false, 0.25f, -0.25f },
        { 3f, true, false, false, -3f, 3f },
    };

    [Theory]
    [MemberData(nameof(looks))]
    public void The_look_input_is_scaled_by_the_sensitivity_and_each_axis_inverted_on_request(float sensitivity, bool invertX, bool invertY,
        bool mouse, float shareX, float shareZ)
    {
        using var rig = new OptionsRig();
        GameOptions game = OptionsRig.Make();
        var go = new GameObject("Inputs");
        go.SetActive(false);
        PlayerInputManager inputs = go.AddComponent<PlayerInputManager>();
        inputs.actions = game.controls!;
        go.SetActive(true);
        FrameLoop.Step(1f / 60f);

        Vector3 Look()
        {
            if (mouse)
            {
                // The mouse looks while its right button is held.
                Mouse.current.SetButton(MouseButton.Right, true);
                Mouse.current.SetDelta(new Vector2(20f, 10f));
            }
            else Gamepad.Connect().SetStick(false, new Vector2(0.6f, 0.8f));
            FrameLoop.Step(1f / 60f);
            return inputs.GetLookDirection();
        }

        Vector3 plain = Look();
        // Mouse motion comes as it is (20 pixels right and 10 down read (4, -2)); a stick is a rate.
        if (mouse) Assert.Equal(new Vector3(4f, 0f, -2f), plain);
        else Assert.True(plain.X > 50f && plain.Z > 50f, $"stick look {plain}");
        game.Change(d =>
        {
            d.lookSensitivity = sensitivity;
            d.invertLookX = invertX;
            d.invertLookY = invertY;
        });
        Vector3 look = Look();
        Assert.Equal(plain.X * shareX, look.X, 3);
        Assert.Equal(plain.Z * shareZ, look.Z, 3);
    }

    [Fact]
    public void With_both_axes_inverted_the_level_camera_turns_and_tilts_the_other_way_for_the_same_stick()
    {
        (float yaw, float pitch) Turn(LevelRig rig)
        {
            float yaw = rig.playerCamera.yaw, pitch = rig.playerCamera.pitch;
            Gamepad.Connect().SetStick(false, new Vector2(0.8f, 0.8f));
            rig.Frames(10);
            Gamepad.Connect().SetStick(false, Vector2.Zero);
            rig.Frames(1);
            return (rig.playerCamera.yaw - yaw, rig.playerCamera.pitch - pitch);
        }

        using LevelRig rig = Level();
        rig.Started();
        (float yaw, float pitch) normal = Turn(rig);
        Assert.True(normal.yaw > 1f && normal.pitch < -1f, $"turned {normal}");
        options.Change(d => d.invertLookX = d.invertLookY = true);
        (float yaw, float pitch) inverted = Turn(rig);
        Assert.Equal(-normal.yaw, inverted.yaw, 2);
        Assert.Equal(-normal.pitch, inverted.pitch, 2);
    }

    [Fact]
    public void The_volumes_and_the_screen_settings_reach_the_engine_at_once()
    {
        using var rig = new OptionsRig();
        GameOptions game = OptionsRig.Make();
        game.Change(d =>
        {
            d.masterVolume = 0.5f;
            d.effectsVolume = 0.6f;
            d.musicVolume = 0.2f;
        });
        Assert.Equal((0.3f, 0.1f), (MathF.Round(AudioMix.effectsGain, 4), MathF.Round(AudioMix.musicGain, 4)));
        int version = GraphicsSettings.version;
        game.Change(d =>
        {
            d.shadowQuality = ShadowQuality.Off;
            d.windowWidth = 960;
            d.windowHeight = 540;
        });
        Assert.Equal((ShadowQuality.Off, 960, 540), (GraphicsSettings.shadowQuality, GraphicsSettings.windowWidth, GraphicsSettings.windowHeight));
        Assert.Equal(version + 2, GraphicsSettings.version);
    }
}
