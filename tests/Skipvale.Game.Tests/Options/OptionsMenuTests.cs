/*
 * Plays the options menu as a player would and checks what it shows, what the engine then does and
 * what lands in the preference store. A test first loads a scene, through SaveMenu, PausedLevel or
 * TestLevelRun.Load, then sets the state of a simulated device and steps frames so that the
 * interface sees it. The scene, the devices, the log and the preferences are reached through
 * static members, so the tests share them and Dispose clears up after every case. The input
 * helpers step frames between press and release, because a change of device state only counts once
 * a frame has run.
 */
using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.TestLevel;
using Tarnwick.Skipvale.Tests.UI;

namespace Tarnwick.Skipvale.Tests.Options;

/// <summary>
/// The options menu of the game's content over the save menu and the test level's pause panel,
/// played with the mouse (a finger), the keyboard and the gamepad: opening, pages, changes that
/// apply at once, rebinding by pressing the new control, conflicts, closing.
/// </summary>
public sealed class OptionsMenuTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so each case gets a folder name
    /// of its own and finds no preferences left by another.
    /// </summary>
    private readonly string m_data = Path.Combine(Path.GetTempPath(), "skipvale-options-menu-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after every case, passed or failed. The engine's state outlives the instance, so it is
    /// reset here before the folder goes.
    /// </summary>
    public void Dispose()
    {
        FrameLoop.Reset();
        Assets.Clear();
        PlayerPrefs.Reload();
        // Only SaveMenu creates the folder; the tests that load the level directly leave none to
        // delete.
        if (Directory.Exists(m_data)) Directory.Delete(m_data, true);
    }

    /// <summary>
    /// Starts a test in the save menu with empty preferences. The order matters: the data path is
    /// set before the preferences are reloaded, so they are read from the new folder, and the
    /// content is initialized before the scene is loaded from it. The closing check makes a fault
    /// during loading fail here rather than later in the test.
    /// </summary>
    private void SaveMenu()
    {
        InterfaceScene.Fresh();
        Assets.Clear();
        Directory.CreateDirectory(m_data);
        Application.persistentDataPath = m_data;
        PlayerPrefs.Reload();
        Content.Initialize(Content.FindDefaultRoot());
        SceneManager.LoadScene("SaveMenuScene");
        InterfaceScene.Frames(40);
        AssertQuiet();
    }

    /// <summary>
    /// Looks at all entries the log still holds, not just the latest. Warnings fail it as well as
    /// errors; plain log lines pass.
    /// </summary>
    private static void AssertQuiet() => Assert.DoesNotContain(Debug.entries, e => e.type is LogType.Error or LogType.Exception or LogType.Warning);

    /// <summary>
    /// Searched for on every use, so it follows the scene now loaded. A scene with the menu must be
    /// loaded first, or the lookup yields null.
    /// </summary>
    private static UIOptionsMenu menu => EngineObject.FindObjectOfType<UIOptionsMenu>()!;

    /// <summary>
    /// Null when nothing is selected, which the test with a tap on empty space relies on.
    /// </summary>
    private static GameObject? selected => EventSystem.current!.currentSelectedGameObject;

    private static InputActionAsset controls => GameOptions.instance.controls!;

    private static void Frames(int n) => InterfaceScene.Frames(n);

    /// <summary>
    /// Holds the key down for one frame and then runs the given number with it released, three
    /// frames in all by default. Without the frame in between, press and release would cancel out
    /// unseen.
    /// </summary>
    private static void Tap(Key key, int after = 2)
    {
        Keyboard.current.SetKey(key, true);
        Frames(1);
        Keyboard.current.SetKey(key, false);
        Frames(after);
    }

    /// <summary>
    /// The gamepad counterpart of Tap. It connects the pad itself, so a test need not do so
    /// beforehand.
    /// </summary>
    private static void Pad(GamepadButton button, int after = 2)
    {
        Gamepad.Connect().SetButton(button, true);
        Frames(1);
        Gamepad.Connect().SetButton(button, false);
        Frames(after);
    }

    /// <summary>
    /// Aims at the centre of the control's rectangle as it stands now, so the control must already
    /// be in view; Press is for those that may be scrolled away.
    /// </summary>
    private static void Click(Selectable control) => ClickAt(control.rectTransform.GetScreenRect().center);

    /// <summary>Selects a control of a page (which scrolls it into view, as navigating to it would), then clicks it.</summary>
    private static void Press(Selectable control)
    {
        control.Select();
        // The scrolling needs frames to happen before Click reads where the control is.
        Frames(2);
        Click(control);
    }

    /// <summary>
    /// Moves the pointer one frame ahead of the press, so that the control beneath is already under
    /// the pointer when the button goes down; the release gets frames of its own to complete the
    /// click.
    /// </summary>
    private static void ClickAt(Vector2 at)
    {
        Canvas.ForceUpdateCanvases();
        Mouse.current.SetPosition(at);
        Frames(1);
        Mouse.current.SetButton(MouseButton.Left, true);
        Frames(1);
        Mouse.current.SetButton(MouseButton.Left, false);
        Frames(2);
    }

    /// <summary>The cell of the binding table for <paramref name="action"/>'s first slot of <paramref name="device"/>.</summary>
    private static Button Cell(string action, BindingDevice device, int n = 0) =>
        menu.GetComponentsInChildren<UIBindingRow>().SelectMany(r => r.cells)
            .Where(c => c.slot.device == device && c.slot.group.actions.Any(a => a.name == action))
            .Select(c => c.button).ElementAt(n);

    private static string Shown(Button cell) => cell.GetComponentInChildren<Text>()!.text;

    /// <summary>
    /// Picks the device that opens the menu and also the one that closes it: B on the gamepad,
    /// Escape for both mouse and keyboard.
    /// </summary>
    public enum Opener
    {
        Mouse,
        Keyboard,
        Gamepad,
    }

    /// <summary>
    /// Follows the whole round trip: the button opens the menu with its first tab selected, the
    /// cards beneath are blocked, and closing gives back both their use and the selection on the
    /// button.
    /// </summary>
    [Theory]
    [InlineData(Opener.Mouse)]
    [InlineData(Opener.Keyboard)]
    [InlineData(Opener.Gamepad)]
    public void The_save_menus_options_button_opens_the_menu_over_the_cards_and_cancel_closes_it(Opener opener)
    {
        SaveMenu();
        Button optionsButton = GameObject.Find("Menu/Options Button")!.GetComponent<Button>()!;
        UISaveCard first = EngineObject.FindObjectOfType<UISaveList>()!.cards[0];
        switch (opener)
        {
            case Opener.Mouse: Click(optionsButton); break;
            case Opener.Keyboard:
                Tap(Key.DownArrow);
                // Checked before confirming, so that a fault in navigation is not mistaken for a
                // menu that fails to open.
                Assert.Same(optionsButton.gameObject, selected);
                Tap(Key.Enter);
                break;
            default:
                Pad(GamepadButton.DpadDown);
                Assert.Same(optionsButton.gameObject, selected);
                Pad(GamepadButton.South);
                break;
        }
        Frames(20);
        Assert.True(menu.isOpen);
        Assert.Same(menu.tabs[0].gameObject, selected);
        Assert.True(menu.pages[0].gameObject.activeInHierarchy);
        // The cards beneath cannot be used or navigated to, and their row does not follow the arrows.
        Assert.False(first.newGameButton.IsInteractable());
        Assert.False(GameObject.Find("Menu/Cards")!.GetComponent<UIHorizontalAutoScroll>()!.enabled);

        if (opener == Opener.Gamepad) Pad(GamepadButton.East);
        else Tap(Key.Escape);
        Frames(20);
        Assert.False(menu.isOpen);
        Assert.True(first.newGameButton.IsInteractable());
        Assert.True(GameObject.Find("Menu/Cards")!.GetComponent<UIHorizontalAutoScroll>()!.enabled);
        Assert.Same(optionsButton.gameObject, selected);
        AssertQuiet();
    }

    [Fact]
    public void Escape_closes_the_menu_also_when_a_tap_on_empty_space_left_nothing_selected()
    {
        SaveMenu();
        // With the keeper running the selection may not stay empty, and the null check below is
        // the premise of this test.
        EngineObject.FindObjectOfType<UIFocusKeeper>()!.enabled = false;
        menu.Open();
        Frames(20);
        // The point must lie on no control; a layout that puts one there fails the null check
        // rather than the Escape check.
        ClickAt(new Vector2(640f, 560f));
        Assert.Null(selected);
        Tap(Key.Escape);
        Assert.False(menu.isOpen);
    }

    /// <summary>
    /// Five pages, numbered 0 to 4. The arrow goes from 0 to 1, Tab to 2, two right shoulders to 4,
    /// a third wraps to 0, and the left shoulder wraps back to 4.
    /// </summary>
    [Fact]
    public void Moving_along_the_tabs_shows_their_pages_and_tab_and_the_shoulder_buttons_step_through_them()
    {
        SaveMenu();
        menu.Open();
        Frames(20);
        Tap(Key.RightArrow);
        Assert.Equal((1, menu.tabs[1].gameObject), (menu.page, selected));
        Assert.True(menu.pages[1].gameObject.activeSelf && !menu.pages[0].gameObject.activeSelf);
        Tap(Key.Tab);
        Assert.Equal(2, menu.page);
        Pad(GamepadButton.RightShoulder);
        Pad(GamepadButton.RightShoulder);
        Assert.Equal((4, menu.tabs[4].gameObject), (menu.page, selected));
        Pad(GamepadButton.RightShoulder);
        Assert.Equal(0, menu.page);
        Pad(GamepadButton.LeftShoulder);
        Assert.Equal(4, menu.page);
        Click(menu.tabs[3]);
        Assert.Equal(3, menu.page);

        // Down from a tab goes into its page: the camera's look sensitivity.
        Tap(Key.DownArrow);
        Assert.NotNull(selected!.GetComponent<Slider>());
        Assert.True(selected.transform.IsChildOf(menu.pages[3].transform));
    }

    /// <summary>
    /// Changes are checked in three places: the engine's setting, the text in the menu and the
    /// stored entry.
    /// </summary>
    [Fact]
    public void Sliders_toggles_and_steppers_change_their_options_at_once_and_the_change_is_stored()
    {
        SaveMenu();
        menu.Open();
        Frames(20);
        Tap(Key.RightArrow);
        Tap(Key.DownArrow);
        // The volume starts at 1 and each press takes off 0.05, so four presses give 0.8.
        for (int i = 0; i < 4; i++) Tap(Key.LeftArrow);
        Assert.Equal(0.8f, AudioMix.masterVolume, 3);
        Assert.Equal("80 %", selected!.transform.parent!.GetComponent<UIOptionSlider>()!.value.text);
        Assert.Equal(0.8f, PlayerPrefs.GetFloat("options.masterVolume"), 3);

        // The screen page: full screen on with a click, the shadows a step down with the keyboard.
        menu.ShowPage(2);
        Frames(2);
        // The controls are picked by position, first toggle and last stepper of the page, so a
        // change of their order on the page changes what is tested.
        UIOptionToggle full = menu.pages[2].content!.GetComponentsInChildren<UIOptionToggle>().First();
        Click(full.toggle);
        Assert.True(GraphicsSettings.fullScreen);
        Assert.Equal("On", full.state.text);
        UIOptionStepper shadows = menu.pages[2].content!.GetComponentsInChildren<UIOptionStepper>().Last();
        shadows.stepper.Select();
        // The qualities run Off, Low, High and the default is High, so one step left is Low.
        Tap(Key.LeftArrow);
        Assert.Equal(ShadowQuality.Low, GraphicsSettings.shadowQuality);
        Assert.Equal("Low", shadows.stepper.label!.text);

        // The window's own key turns full screen off again: the menu shows it.
        GraphicsSettings.fullScreen = false;
        Frames(2);
        Assert.Equal(("Off", false), (full.state.text, full.toggle.isOn));
        // The fallback of -1 tells a missing entry from a stored 0.
        Assert.Equal(0, PlayerPrefs.GetInt("options.fullScreen", -1));
    }

    /// <summary>
    /// The press takes a flag so that one row can both hold and release its control. The Enter row
    /// is the awkward one: the same key starts the wait and is then bound.
    /// </summary>
    public static TheoryData<string, BindingDevice, Action<bool>, string, string> rebinds => new()
    {
        // action, cell, the new control pressed, its path, how the cell shows it
        { "Jump", BindingDevice.KeyboardMouse, d => Keyboard.current.SetKey(Key.J, d), "<Keyboard>/j", "J" },
        { "Jump", BindingDevice.KeyboardMouse, d => Mouse.current.SetButton(MouseButton.Middle, d), "<Mouse>/middleButton", "Middle Mouse" },
        { "Jump", BindingDevice.KeyboardMouse, d => Keyboard.current.SetKey(Key.Enter, d), "<Keyboard>/enter", "Enter" },
        { "Dash", BindingDevice.Gamepad, d => Gamepad.Connect().SetButton(GamepadButton.Select, d), "<Gamepad>/select", "Select" },
        { "Run", BindingDevice.Gamepad, d => Gamepad.Connect().SetButton(GamepadButton.RightStickPress, d), "<Gamepad>/rightStickPress", "R3" },
    };

    /// <summary>
    /// Goes through a rebinding from the wait to the working control: prompt, new text in the cell,
    /// stored path, and finally the action answering to the new control.
    /// </summary>
    [Theory]
    [MemberData(nameof(rebinds))]
    public void A_cell_pressed_waits_for_the_new_control_which_then_works_and_is_stored(string action, BindingDevice device, Action<bool> press,
        string path, string shown)
    {
        SaveMenu();
        Gamepad.Connect();
        menu.Open();
        Frames(20);
        Button cell = Cell(action, device);
        cell.Select();
        Frames(1);
        Tap(Key.Enter);
        Assert.True(menu.prompt.listening);
        // Navigation is off during the wait, so the key being bound cannot also move or confirm in
        // the menu.
        Assert.False(EventSystem.current!.sendNavigationEvents);
        // Thirty frames stay well within the time limit of the prompt and show that the Enter
        // which opened it is not taken as the answer.
        Frames(30);
        Assert.True(menu.prompt.listening);

        // The window's full-screen key is not a binding: the prompt waits on.
        Tap(Key.F11);
        Assert.True(menu.prompt.listening);
        press(true);
        Frames(1);
        Assert.False(menu.prompt.listening);
        Assert.Equal(shown, Shown(cell));
        Assert.Same(cell.gameObject, selected);
        // The press that bound the control does not also work the menu: Enter held starts no second wait.
        Frames(5);
        Assert.False(menu.prompt.listening);
        Assert.False(EventSystem.current.sendNavigationEvents);
        press(false);
        Frames(2);
        // Navigation comes back only after the new control has been let go, not when it is bound.
        Assert.True(EventSystem.current.sendNavigationEvents);
        Assert.False(menu.prompt.listening);

        InputAction bound = controls[action];
        Assert.Contains(bound.bindings, b => b.effectivePath == path);
        Assert.Contains(path, PlayerPrefs.GetString(OptionsStore.k_bindingsKey));
        // The path being listed is not enough; the asset is enabled and the control pressed to
        // show that it drives the action.
        controls.Enable();
        press(true);
        Frames(1);
        Assert.True(bound.IsPressed());
        press(false);
        Frames(1);
    }

    public enum Answer
    {
        SwapWithEnter,
        ReplaceWithAClick,
        CancelWithEscape,
        CancelWithB,
    }

    /// <summary>
    /// Jump starts on Space and Spin on E, and Jump asks for E. A swap leaves them as E and Space,
    /// a replacement takes E from Spin and leaves its cell with a dash, and both ways of cancelling
    /// keep Space and E.
    /// </summary>
    [Theory]
    [InlineData(Answer.SwapWithEnter, "E", "Space")]
    [InlineData(Answer.ReplaceWithAClick, "E", "—")]
    [InlineData(Answer.CancelWithEscape, "Space", "E")]
    [InlineData(Answer.CancelWithB, "Space", "E")]
    public void A_control_another_row_has_is_shown_and_swapped_replaced_or_left_as_the_player_answers(Answer answer, string jump, string spin)
    {
        SaveMenu();
        Gamepad.Connect();
        menu.Open();
        Frames(20);
        Button cell = Cell("Jump", BindingDevice.KeyboardMouse);
        Click(cell);
        Assert.True(menu.prompt.listening);
        Tap(Key.E);
        UIBindingConflict conflict = menu.conflict;
        Assert.True(conflict.asking);
        Assert.Equal("E is already used by Spin.", conflict.message.text);
        // Swap is selected from the start, which is why a bare Enter answers with it below.
        Assert.Same(conflict.swapButton.gameObject, selected);
        // Nothing behind the question can be used meanwhile.
        Assert.False(menu.tabs[0].IsInteractable());
        switch (answer)
        {
            case Answer.SwapWithEnter: Tap(Key.Enter); break;
            case Answer.ReplaceWithAClick: Click(conflict.replaceButton); break;
            case Answer.CancelWithEscape: Tap(Key.Escape); break;
            default: Pad(GamepadButton.East); break;
        }
        Assert.False(conflict.asking);
        // Cancelling ends the question alone; the same Escape or B must not go on to close the
        // menu.
        Assert.True(menu.isOpen);
        Assert.Equal((jump, spin), (Shown(cell), Shown(Cell("Spin", BindingDevice.KeyboardMouse))));
        Assert.Same(cell.gameObject, selected);
        Assert.True(menu.tabs[0].IsInteractable());
    }

    /// <summary>
    /// The actions run only when the test calls them, once the prompt is waiting. At sixty frames a
    /// second 300 frames make five seconds, and one more goes past the limit.
    /// </summary>
    public static TheoryData<string, Action> cancels => new()
    {
        { "a click", () => ClickAt(new Vector2(640f, 360f)) },
        { "a gamepad button", () => Pad(GamepadButton.North) },
        { "five seconds", () => Frames(301) },
    };

    /// <summary>
    /// Giving up must leave no trace: the cell keeps its text, the action has no override and the
    /// selection stays on the cell. The gamepad button is pressed on a keyboard cell, so it cancels
    /// instead of being bound.
    /// </summary>
    [Theory]
    [MemberData(nameof(cancels))]
    public void Waiting_for_a_key_gives_up_on_a_click_a_gamepad_button_or_after_five_seconds(string how, Action giveUp)
    {
        SaveMenu();
        Gamepad.Connect();
        menu.Open();
        Frames(20);
        Button cell = Cell("Spin", BindingDevice.KeyboardMouse);
        Press(cell);
        Assert.True(menu.prompt.listening, how);
        giveUp();
        Frames(3);
        Assert.False(menu.prompt.listening, how);
        Assert.Equal("E", Shown(cell));
        Assert.DoesNotContain(controls["Spin"].bindings, b => b.hasOverride);
        Assert.Same(cell.gameObject, selected);
    }

    /// <summary>
    /// Movement's fifth gamepad cell holds the left stick. Moving the right one, which Look uses,
    /// raises the conflict question, and confirming it swaps the two.
    /// </summary>
    [Fact]
    public void A_stick_cell_takes_the_other_stick_once_moved_from_rest_and_swaps_with_the_look()
    {
        SaveMenu();
        Gamepad pad = Gamepad.Connect();
        menu.Open();
        Frames(20);
        Button cell = Cell("Movement", BindingDevice.Gamepad, 4);
        Assert.Equal("Left Stick", Shown(cell));
        cell.Select();
        Frames(1);
        Pad(GamepadButton.South);
        Assert.True(menu.prompt.listening);
        // A button does not answer for a stick cell, nor does it end the wait as it does for a
        // keyboard cell.
        pad.SetButton(GamepadButton.North, true);
        Frames(2);
        Assert.True(menu.prompt.listening);
        pad.SetButton(GamepadButton.North, false);
        // False stands for the right stick, as the cell's text shows at the end.
        pad.SetStick(false, new Vector2(0f, 0.9f));
        Frames(2);
        pad.SetStick(false, Vector2.Zero);
        Assert.True(menu.conflict.asking);
        Frames(3);
        // Confirms the swap button, which the question selects by itself.
        Pad(GamepadButton.South);
        Assert.Equal("Right Stick", Shown(cell));
        Assert.Equal("Left Stick", Shown(Cell("Look", BindingDevice.Gamepad)));
    }

    [Fact]
    public void Reset_brings_back_every_default_control()
    {
        SaveMenu();
        // Rebound through the options before the menu opens, so the cells must read the current
        // bindings rather than the defaults. Giving Jump E by a swap hands Space to Spin.
        GameOptions.instance.ChangeBindings(t => t.Swap(t.slots.First(s => s.group.actions[0].name == "Jump"), "<Keyboard>/e"));
        menu.Open();
        Frames(20);
        Assert.Equal("E", Shown(Cell("Jump", BindingDevice.KeyboardMouse)));
        // Fails unless exactly one button on the page has a text starting with Reset.
        Button reset = menu.pages[0].content!.GetComponentsInChildren<Button>().Single(b => b.GetComponentInChildren<Text>()!.text.StartsWith("Reset", StringComparison.Ordinal));
        Press(reset);
        Assert.Equal(("Space", "E"), (Shown(Cell("Jump", BindingDevice.KeyboardMouse)), Shown(Cell("Spin", BindingDevice.KeyboardMouse))));
        // A reset removes the entry instead of storing the defaults.
        Assert.False(PlayerPrefs.HasKey(OptionsStore.k_bindingsKey));
        // The last rows of the long page were scrolled into view to be pressed.
        Assert.True(menu.pages[0].verticalNormalizedPosition < 0.5f);
    }

    /// <summary>
    /// Loads the level and pauses it with Escape. The screen size is set before loading, so the
    /// interface is laid out for it from the start, and the check stops a test whose level never
    /// paused.
    /// </summary>
    private static TestLevelRun PausedLevel()
    {
        Screen.width = 1280;
        Screen.height = 720;
        TestLevelRun run = TestLevelRun.Load();
        Tap(Key.Escape);
        Frames(20);
        Assert.True(LevelPauser.instance.paused);
        return run;
    }

    /// <summary>
    /// The same key means two things in turn: the first Escape closes the options and leaves the
    /// level paused, the second resumes it.
    /// </summary>
    [Fact]
    public void In_the_pause_panel_the_options_open_and_escape_goes_back_to_the_paused_level_then_resumes_it()
    {
        PausedLevel();
        Button options = GameObject.Find("Level/Interface/Pause Panel/Box/Options")!.GetComponent<Button>()!;
        Tap(Key.DownArrow);
        Tap(Key.DownArrow);
        Assert.Same(options.gameObject, selected);
        Tap(Key.Space);
        Frames(20);
        Assert.True(menu.isOpen);
        // The pause panel stays in place beneath the menu but cannot be used.
        Assert.False(GameObject.Find("Level/Interface/Pause Panel/Box/Resume")!.GetComponent<Button>()!.IsInteractable());

        Tap(Key.Escape);
        Frames(10);
        Assert.False(menu.isOpen);
        Assert.True(LevelPauser.instance.paused);
        Assert.Equal(0f, Time.timeScale);
        Assert.Same(options.gameObject, selected);

        Tap(Key.Escape);
        Assert.False(LevelPauser.instance.paused);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// The speed steps run 100, 75, 50, so two presses to the right reach 50 %.
    /// </summary>
    [Fact]
    public void A_game_speed_chosen_in_the_pause_menu_is_the_speed_the_level_resumes_at()
    {
        PausedLevel();
        menu.Open();
        Frames(20);
        menu.ShowPage(4);
        Frames(2);
        UIOptionStepper speed = menu.pages[4].content!.GetComponentInChildren<UIOptionStepper>()!;
        speed.stepper.Select();
        Tap(Key.RightArrow);
        Tap(Key.RightArrow);
        Assert.Equal("50 %", speed.stepper.label!.text);
        // While paused the choice is only remembered; applying it at once would set the level
        // moving behind the menu.
        Assert.Equal(0f, Time.timeScale);
        menu.Close();
        Frames(20);
        Click(GameObject.Find("Level/Interface/Pause Panel/Box/Resume")!.GetComponent<Button>()!);
        Assert.Equal(0.5f, Time.timeScale);
    }

    /// <summary>
    /// The display is off by default, and its panel follows the option one frame after the change.
    /// </summary>
    [Fact]
    public void The_input_display_lights_the_actions_being_pressed_while_the_option_is_on()
    {
        TestLevelRun run = TestLevelRun.Load();
        UIInputDisplay display = EngineObject.FindObjectOfType<UIInputDisplay>()!;
        Assert.False(display.panel.activeSelf);
        GameOptions.instance.Change(d => d.inputDisplay = true);
        Frames(1);
        Assert.True(display.panel.activeSelf);
        Text[] lines = display.panel.GetComponentsInChildren<Text>();
        // The lines are found by how their text begins, since the rest of it changes with the
        // input.
        Text jump = lines.Single(t => t.text.StartsWith("Jump", StringComparison.Ordinal));
        Text move = lines.Single(t => t.text.StartsWith("Move", StringComparison.Ordinal));
        Assert.Equal(display.idleColor, jump.color);

        Keyboard.current.SetKey(Key.Space, true);
        Keyboard.current.SetKey(Key.W, true);
        Keyboard.current.SetKey(Key.D, true);
        Frames(1);
        Assert.Equal(display.pressedColor, jump.color);
        // W and D held together add an arrow each to the line; once they are released only the
        // name is left.
        Assert.Equal("Move ↑→", move.text);
        Assert.Equal(display.pressedColor, move.color);
        Keyboard.current.SetKey(Key.Space, false);
        Keyboard.current.SetKey(Key.W, false);
        Keyboard.current.SetKey(Key.D, false);
        Frames(1);
        Assert.Equal((display.idleColor, "Move"), (jump.color, move.text));

        GameOptions.instance.Change(d => d.inputDisplay = false);
        Frames(1);
        Assert.False(display.panel.activeSelf);
        Assert.NotNull(run.player);
    }

    /// <summary>
    /// Scaling the distance from the corner along with the control keeps the layout in proportion.
    /// </summary>
    [Fact]
    public void The_on_screen_controls_grow_from_their_corners_and_fade_with_the_options()
    {
        TestLevelRun.Load();
        Transform rig = GameObject.Find("Mobile Controls")!.transform;
        RectTransform jump = rig.Find("Jump")!.GetComponent<RectTransform>()!;
        Vector2 position = jump.anchoredPosition;
        GameOptions.instance.Change(d =>
        {
            d.onScreenControlsSize = 1.25f;
            d.onScreenControlsOpacity = 0.4f;
        });
        // No frame runs between the change and these checks, so the controls must be updated
        // within the call itself.
        Assert.Equal(position * 1.25f, jump.anchoredPosition);
        Assert.Equal(new Vector3(1.25f, 1.25f, 1.25f), jump.transform.localScale);
        Assert.Equal(0.4f, rig.GetComponent<CanvasGroup>()!.alpha);

        // The stick still reaches full tilt when dragged its (larger) range.
        RectTransform knob = rig.Find("Stick/Knob")!.GetComponent<RectTransform>()!;
        Canvas.ForceUpdateCanvases();
        Vector2 at = knob.GetScreenRect().center;
        Mouse.current.SetPosition(at);
        Frames(1);
        Mouse.current.SetButton(MouseButton.Left, true);
        Frames(1);
        // The drag is measured in screen pixels, so the stick's own range is multiplied by the
        // chosen size and by the scale of the canvas.
        float range = knob.GetComponent<OnScreenStick>()!.movementRange * 1.25f * rig.GetComponent<Canvas>()!.scaleFactor;
        // Ten small moves, as a finger would make, the last of them at exactly the full range.
        for (int i = 1; i <= 10; i++)
        {
            Mouse.current.SetPosition(at + new Vector2(range * i / 10f, 0f));
            Frames(1);
        }
        Assert.Equal(1f, knob.GetComponent<OnScreenStick>()!.value.X, 2);
        Mouse.current.SetButton(MouseButton.Left, false);
        Frames(1);
    }
}
