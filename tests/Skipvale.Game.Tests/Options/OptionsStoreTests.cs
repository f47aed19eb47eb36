/*
 * Checks how the options pass through the preference store, with no menu involved. A test changes
 * options through GameOptions or puts raw entries into PlayerPrefs, then calls Restart on its rig,
 * which renews the engine and reads the preferences again from the same folder. OptionsRig.Make
 * then builds new options that load and apply what was stored, and the test looks at their data,
 * the engine's settings and the warnings in the log. Options made before a restart belong to the
 * earlier run, so they have to be made again after it.
 */
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Options;

/// <summary>The options in the preference store: kept across a restart, damaged entries back to their defaults with a line in the log.</summary>
public sealed class OptionsStoreTests : IDisposable
{
    /// <summary>
    /// One rig for each test case, since xUnit builds the class anew; the data folder lasts through
    /// the restarts of that case only.
    /// </summary>
    private readonly OptionsRig m_rig = new();

    public void Dispose() => m_rig.Dispose();

    /// <summary>
    /// One step of a sixtieth of a second, for input to be seen and for writes that wait for a
    /// frame.
    /// </summary>
    private static void Frame() => FrameLoop.Step(1f / 60f);

    [Fact]
    public void Every_option_and_the_rebound_controls_come_back_after_a_restart_and_are_applied_at_start()
    {
        GameOptions options = OptionsRig.Make();
        // The values are chosen away from the defaults, such as 0.4 against 1 or 50 against 100,
        // so an option that was not stored would show.
        options.Change(d =>
        {
            d.masterVolume = 0.4f;
            d.musicVolume = 0.3f;
            d.effectsVolume = 0.7f;
            d.fullScreen = true;
            d.windowWidth = 1600;
            d.windowHeight = 900;
            d.vSync = false;
            d.shadowQuality = ShadowQuality.Low;
            d.lookSensitivity = 1.5f;
            d.invertLookY = true;
            d.onScreenControlsSize = 1.2f;
            d.onScreenControlsOpacity = 0.5f;
            d.gameSpeed = 50;
            d.invulnerable = true;
            d.inputDisplay = true;
        });
        // The swap also moves Space to Spin, while the Bind below it gives Dash a control no other
        // check here expects to lose.
        options.ChangeBindings(t => t.Swap(OptionsRig.Slot(options, "Jump", BindingDevice.KeyboardMouse), "<Keyboard>/e"));
        options.ChangeBindings(t => t.Bind(OptionsRig.Slot(options, "Dash", BindingDevice.Gamepad), "<Gamepad>/select"));
        Frame();
        // A copy taken before the restart, to compare the reloaded data against.
        OptionsData chosen = options.data.Clone();

        m_rig.Restart();
        // The engine is back at its own defaults until options are made, which proves that the
        // settings checked further down were applied by Make.
        Assert.Equal(1f, AudioMix.effectsGain);
        Assert.False(GraphicsSettings.fullScreen);
        options = OptionsRig.Make();

        // Goes through the public fields by reflection, so a new option is compared without a
        // change here. It is only truly tested once it is also given a value other than its
        // default above.
        foreach (System.Reflection.FieldInfo field in typeof(OptionsData).GetFields())
            Assert.True(Equals(field.GetValue(chosen), field.GetValue(options.data)), $"{field.Name}: {field.GetValue(options.data)}, not {field.GetValue(chosen)}");
        // The master volume multiplies the others: 0.4 × 0.7 = 0.28 for effects and 0.4 × 0.3 =
        // 0.12 for music.
        Assert.Equal((0.4f * 0.7f, 0.4f * 0.3f), (AudioMix.effectsGain, AudioMix.musicGain));
        Assert.Equal((true, 1600, 900, false, ShadowQuality.Low),
            (GraphicsSettings.fullScreen, GraphicsSettings.windowWidth, GraphicsSettings.windowHeight, GraphicsSettings.vSync, GraphicsSettings.shadowQuality));
        InputActionAsset controls = options.controls!;
        // Jump and Spin have swapped keys, with every action rebound together with them.
        foreach (InputAction action in OptionsRig.Slot(options, "Jump", BindingDevice.KeyboardMouse).group.actions)
            Assert.Equal("<Keyboard>/e", action.bindings[0].effectivePath);
        Assert.Equal("<Keyboard>/space", controls["Spin"].bindings[0].effectivePath);
        Assert.Contains(controls["Dash"].bindings, b => b.effectivePath == "<Gamepad>/select");
        controls.Enable();
        // One key press settles both halves of the swap: E works Jump and no longer works Spin.
        Keyboard.current.SetKey(Key.E, true);
        Frame();
        Assert.True(controls["Jump"].IsPressed());
        Assert.False(controls["Spin"].IsPressed());
        Assert.Empty(OptionsRig.Warnings());
    }

    /// <summary>
    /// Checked twice, in the store right after the reset and in the controls after a restart, so an
    /// old binding cannot come back with the next start.
    /// </summary>
    [Fact]
    public void Resetting_the_controls_clears_the_stored_bindings_too()
    {
        GameOptions options = OptionsRig.Make();
        options.ChangeBindings(t => t.Bind(OptionsRig.Slot(options, "Spin", BindingDevice.KeyboardMouse), "<Keyboard>/k"));
        Assert.True(PlayerPrefs.HasKey(OptionsStore.k_bindingsKey));
        options.ResetBindings();
        Assert.False(PlayerPrefs.HasKey(OptionsStore.k_bindingsKey));
        m_rig.Restart();
        Assert.All(OptionsRig.Make().controls!.actions.SelectMany(a => a.bindings), b => Assert.False(b.hasOverride));
    }

    /// <summary>
    /// The volume goes from 0.9 down to 0.5 in five changes. Each is heard at once, yet nothing is
    /// written while the button is held; the frame after the release stores only the last value.
    /// </summary>
    [Fact]
    public void A_value_dragged_with_the_pointer_is_written_when_the_pointer_lets_go()
    {
        GameOptions options = OptionsRig.Make();
        Mouse.current.SetButton(MouseButton.Left, true);
        Frame();
        for (int i = 1; i <= 5; i++)
        {
            options.Change(d => d.masterVolume = 1f - i * 0.1f);
            Assert.Equal(1f - i * 0.1f, AudioMix.masterVolume, 4);
            Frame();
        }
        Assert.False(PlayerPrefs.HasKey("options.masterVolume"));
        Mouse.current.SetButton(MouseButton.Left, false);
        Frame();
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("options.masterVolume"), 4);
    }

    /// <summary>
    /// Covers values out of range and entries of the wrong type. The type counts even where the
    /// value would fit: a whole 1 for a volume and a 75 stored as a float for the speed are both
    /// refused. A quality must be given by name, so "1" is refused too, and one stored as an int
    /// reads as an empty text.
    /// </summary>
    public static TheoryData<string, Action<string>, string, string> damaged => new()
    {
        // key, what the store holds, the value the option falls back to, what the log line says
        { "masterVolume", k => PlayerPrefs.SetFloat(k, 1.5f), "1", "1.5 is not from 0 to 1" },
        { "masterVolume", k => PlayerPrefs.SetString(k, "loud"), "1", "not a number" },
        { "effectsVolume", k => PlayerPrefs.SetFloat(k, float.NaN), "1", "not a number" },
        { "musicVolume", k => PlayerPrefs.SetInt(k, 1), "1", "not a number" },
        { "lookSensitivity", k => PlayerPrefs.SetFloat(k, 0f), "1", "0 is not from 0.25 to 3" },
        { "gameSpeed", k => PlayerPrefs.SetInt(k, 60), "100", "60 is not one of 100, 75, 50" },
        { "gameSpeed", k => PlayerPrefs.SetFloat(k, 75f), "100", "not a whole number" },
        { "invulnerable", k => PlayerPrefs.SetInt(k, 2), "False", "2 is not 0 or 1" },
        { "fullScreen", k => PlayerPrefs.SetString(k, "yes"), "False", "not 0 or 1" },
        { "shadowQuality", k => PlayerPrefs.SetString(k, "Ultra"), "High", "'Ultra' is not Off, Low, High" },
        { "shadowQuality", k => PlayerPrefs.SetString(k, "1"), "High", "'1' is not Off, Low, High" },
        { "shadowQuality", k => PlayerPrefs.SetInt(k, 0), "High", "'' is not Off, Low, High" },
        { "windowWidth", k => PlayerPrefs.SetInt(k, 100), "1280", "100 is not from 320 to 16384" },
        { "onScreenControlsOpacity", k => PlayerPrefs.SetFloat(k, 0.05f), "1", "0.05 is not from 0.2 to 1" },
    };

    [Theory]
    [MemberData(nameof(damaged))]
    public void A_damaged_entry_falls_back_to_its_default_with_a_log_line_and_the_other_options_stand(string name, Action<string> store,
        string fallback, string reason)
    {
        string key = OptionsStore.k_prefix + name;
        store(key);
        // A second, sound entry shows that the damage stays with one option. It is the look
        // sensitivity, or the master volume when the look sensitivity is the damaged one; 0.5 is
        // within the range of both.
        PlayerPrefs.SetFloat("options.lookSensitivity" == key ? "options.masterVolume" : "options.lookSensitivity", 0.5f);
        m_rig.Restart();

        GameOptions options = OptionsRig.Make();
        object value = typeof(OptionsData).GetField(name)!.GetValue(options.data)!;
        // Compared as text in the invariant culture, so that one column serves numbers, flags and
        // names on any machine.
        Assert.Equal(fallback, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
        // Exactly one warning is allowed, so the sound entry must not cause another.
        string line = Assert.Single(OptionsRig.Warnings());
        Assert.Contains($"'{key}'", line);
        Assert.Contains(reason, line);
        Assert.Equal(0.5f, "options.lookSensitivity" == key ? options.data.masterVolume : options.data.lookSensitivity);

        // The entry is written again with the default: the next start is quiet.
        m_rig.Restart();
        OptionsRig.Make();
        Assert.Empty(OptionsRig.Warnings());
    }

    [Fact]
    public void A_preference_file_that_cannot_be_read_gives_the_default_options()
    {
        // The JSON breaks off in the middle of an entry, as in a file only partly written.
        File.WriteAllText(Path.Combine(m_rig.dataPath, PlayerPrefs.FileName), "{ \"floats\": { \"options.masterVolume\": ");
        m_rig.Restart();
        GameOptions options = OptionsRig.Make();
        Assert.Equal(1f, options.data.masterVolume);
        // An unreadable file is logged as an error, unlike a single damaged entry, which gives a
        // warning.
        Assert.Contains(Debug.entries, e => e.type == LogType.Error && e.message.Contains("PlayerPrefs", StringComparison.Ordinal));
    }

    /// <summary>
    /// Three depths of damage: text that is no JSON, a list replaced by a string, and an entry that
    /// names its action but lacks the other fields.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{ \"bindings\": \"Space\" }")]
    [InlineData("{ \"bindings\": [ { \"action\": \"Player/Jump\" } ] }")]
    public void Damaged_stored_bindings_leave_the_default_controls_with_a_log_line_and_are_removed(string stored)
    {
        PlayerPrefs.SetString(OptionsStore.k_bindingsKey, stored);
        m_rig.Restart();
        GameOptions options = OptionsRig.Make();
        Assert.All(options.controls!.actions.SelectMany(a => a.bindings), b => Assert.False(b.hasOverride));
        Assert.Contains("key bindings are damaged", Assert.Single(OptionsRig.Warnings()));
        // Removing the entry keeps the same warning from returning at every start.
        Assert.False(PlayerPrefs.HasKey(OptionsStore.k_bindingsKey));
    }

    /// <summary>
    /// Bindings are judged one by one: Teleport is unknown and dropped with a warning, while Spin
    /// still moves from E to K.
    /// </summary>
    [Fact]
    public void Stored_bindings_the_controls_no_longer_have_are_left_out_and_dropped_while_the_rest_apply()
    {
        PlayerPrefs.SetString(OptionsStore.k_bindingsKey, """
            { "bindings": [
              { "action": "Player/Teleport", "index": 0, "binding": "<Keyboard>/t", "path": "<Keyboard>/y" },
              { "action": "Player/Spin", "index": 0, "binding": "<Keyboard>/e", "path": "<Keyboard>/k" }
            ] }
            """);
        m_rig.Restart();
        GameOptions options = OptionsRig.Make();
        Assert.Equal("<Keyboard>/k", options.controls!["Spin"].bindings[0].effectivePath);
        Assert.Contains("no such action", Assert.Single(OptionsRig.Warnings()));
        // Making the options has already rewritten the entry, without the unknown action and with
        // the one that applied.
        Assert.DoesNotContain("Teleport", PlayerPrefs.GetString(OptionsStore.k_bindingsKey));
        Assert.Contains("Player/Spin", PlayerPrefs.GetString(OptionsStore.k_bindingsKey));
    }
}
