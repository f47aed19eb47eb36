/*
 * Plays the menu scenes loaded from the game's content, from the save menu through the level menu
 * to a level or the stage. Open prepares a clean engine and a save folder, writes saves if asked,
 * loads the scene and lets it settle; the tests then press simulated devices and step frames
 * through InterfaceScene. Static helpers look up the selection, the cards and the row on each
 * read, so they follow scene changes. Scene loads take many frames, so tests wait for the new
 * scene's name in loops with an upper limit.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.UI;

/// <summary>The game's save and level menu scenes from its content, played with the keyboard, the gamepad, the mouse and a finger.</summary>
public sealed class MenuSceneTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so each one gets a folder of its
    /// own.
    /// </summary>
    private readonly string m_data = Path.Combine(Path.GetTempPath(), "skipvale-menus-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder exists only once Open has run.
        if (Directory.Exists(m_data)) Directory.Delete(m_data, true);
    }

    /// <summary>
    /// The reset and the data path come before the writer, which would otherwise save into the
    /// previous test's folder. The writer is destroyed before the scene loads, so the scene's own
    /// saver is the only one left.
    /// </summary>
    private void Open(string scene, Action<GameSaver>? saves = null)
    {
        InterfaceScene.Fresh();
        Assets.Clear();
        Directory.CreateDirectory(m_data);
        Application.persistentDataPath = m_data;
        Content.Initialize(Content.FindDefaultRoot());
        if (saves is not null)
        {
            // No mode is set here, unlike in MenuRig, so the files follow the saver's default; a
            // later check finds them as .data, not .json.
            GameSaver writer = new GameObject("Writer").AddComponent<GameSaver>();
            saves(writer);
            EngineObject.DestroyImmediate(writer.gameObject);
        }
        SceneManager.LoadScene(scene);
        Assert.Equal(scene, SceneManager.GetActiveScene().name);
        // Past the first half second, from which the row follows held directions.
        InterfaceScene.Frames(40);
        // Errors logged while loading or during the first frames fail the test here, before they
        // can cause a less clear failure later.
        Assert.DoesNotContain(Debug.entries, e => e.type is LogType.Error or LogType.Exception);
    }

    /// <summary>A new game as the game prefab makes it: three retries, the first level open, the second locked.</summary>
    private static GameData NewGame()
    {
        GameData data = MenuRig.Save(3, (0, 0f, "000"), (0, 0f, "000"));
        data.levels[1].locked = true;
        return data;
    }

    private static GameObject? selected => EventSystem.current!.currentSelectedGameObject;

    private static IReadOnlyList<UISaveCard> saveCards => EngineObject.FindObjectOfType<UISaveList>()!.cards;

    private static UIHorizontalAutoScroll row => EngineObject.FindObjectOfType<UIHorizontalAutoScroll>()!;

    private static float rowPosition => row.GetComponent<ScrollRect>()!.horizontalNormalizedPosition;

    /// <summary>
    /// Gives the index of the card that holds the control, or -1 when nothing is selected or the
    /// control lies outside the cards, such as a top button.
    /// </summary>
    private static int CardOf(GameObject? control) =>
        saveCards.ToList().FindIndex(c => control is not null && control.transform.IsChildOf(c.transform));

    /// <summary>
    /// Holds for one frame, so a direction counts as a single step, then runs 20 frames, a third of
    /// a second, in which the row can finish its glide.
    /// </summary>
    private static void Tap(Action<bool> press)
    {
        press(true);
        InterfaceScene.Frame();
        press(false);
        InterfaceScene.Frames(20);
    }

    public enum Device
    {
        Keyboard,
        Dpad,
        Stick,
    }

    /// <summary>
    /// Returns an action instead of pressing at once, so Tap can call it with true and then with
    /// false. The gamepad is connected only when such an action runs, so keyboard cases never
    /// connect one.
    /// </summary>
    private static Action<bool> Right(Device device) => device switch
    {
        Device.Keyboard => down => Keyboard.current.SetKey(Key.RightArrow, down),
        Device.Dpad => down => Gamepad.Connect().SetButton(GamepadButton.DpadRight, down),
        _ => down => Gamepad.Connect().SetStick(true, down ? new Vector2(1f, 0f) : Vector2.Zero),
    };

    /// <summary>
    /// The d-pad and the stick share the South button, as they differ only in how they give
    /// directions.
    /// </summary>
    private static Action<bool> Submit(Device device) => device == Device.Keyboard
        ? down => Keyboard.current.SetKey(Key.Enter, down)
        : down => Gamepad.Connect().SetButton(GamepadButton.South, down);

    // Each step right moves the selection to the next card and the row glides one card along with it.
    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Dpad)]
    [InlineData(Device.Stick)]
    public void Directions_step_the_selection_and_the_row_together_and_submit_presses_the_selected_button(Device device)
    {
        // Slot 0 is filled so that the first selection is a load button, while the steps to the
        // right land on empty cards.
        Open("SaveMenuScene", s => s.Save(NewGame(), 0));
        Assert.Same(saveCards[0].loadButton.gameObject, selected);
        for (int step = 1; step <= 4; step++)
        {
            Tap(Right(device));
            Assert.Equal(step, CardOf(selected));
            Assert.Equal(step, row.currentChild);
            // Five cards leave four steps between the two ends, so the row's position goes 0.25,
            // 0.5, 0.75 and 1.
            Assert.Equal(step / 4f, rowPosition, 3);
        }
        // One more step at the last card must neither wrap round to the first nor lose the
        // selection.
        Tap(Right(device));
        Assert.Equal(4, CardOf(selected));

        Tap(Submit(device));
        // Card 4 was empty, so submit pressed its new-game button: the slot is filled and saved,
        // and the selection moves to the load button.
        Assert.True(saveCards[4].isFilled);
        Assert.Same(saveCards[4].loadButton.gameObject, selected);
        Assert.True(File.Exists(Path.Combine(m_data, "save_4.data")));
    }

    [Fact]
    public void A_finger_drags_the_row_and_taps_a_new_game_button_and_a_tap_on_empty_space_keeps_the_selection()
    {
        Open("SaveMenuScene");
        Canvas.ForceUpdateCanvases();
        UISaveCard third = saveCards[2];
        Vector2 button = third.newGameButton.rectTransform.GetScreenRect().center;

        // A drag from right to left shows more of the row to the right.
        Mouse.current.SetPosition(new Vector2(1000f, 400f));
        InterfaceScene.Frame();
        Mouse.current.SetButton(MouseButton.Left, true);
        InterfaceScene.Frame();
        for (int i = 1; i <= 10; i++)
        {
            // Moves 30 pixels a frame, from 1000 down to 700, so the row sees a gradual drag and
            // not one jump.
            Mouse.current.SetPosition(new Vector2(1000f - 30f * i, 400f));
            InterfaceScene.Frame();
        }
        Mouse.current.SetButton(MouseButton.Left, false);
        InterfaceScene.Frames(2);
        Assert.True(rowPosition > 0.1f, $"row at {rowPosition}");

        Canvas.ForceUpdateCanvases();
        // The drag has moved the row, so the button's centre has to be measured again or the tap
        // would land where it used to be.
        button = third.newGameButton.rectTransform.GetScreenRect().center;
        Mouse.current.SetPosition(button);
        InterfaceScene.Frame();
        Mouse.current.SetButton(MouseButton.Left, true);
        InterfaceScene.Frame();
        Mouse.current.SetButton(MouseButton.Left, false);
        InterfaceScene.Frames(2);
        Assert.True(third.isFilled);
        Assert.Same(third.loadButton.gameObject, selected);

        Mouse.current.SetPosition(new Vector2(640f, 20f));
        InterfaceScene.Frame();
        Mouse.current.SetButton(MouseButton.Left, true);
        InterfaceScene.Frame();
        Mouse.current.SetButton(MouseButton.Left, false);
        InterfaceScene.Frames(2);
        Assert.Same(third.loadButton.gameObject, selected);
    }

    [Fact]
    public void Loading_a_slot_opens_the_level_menu_whose_first_card_is_selected_and_whose_locked_card_cannot_be_played()
    {
        Open("SaveMenuScene", s => s.Save(NewGame(), 0));
        Tap(Submit(Device.Keyboard));
        // Waits at most 300 frames, five seconds of game time, and stops as soon as the scene
        // changes. If it never does, the assertion below fails instead of the loop running on.
        for (int i = 0; i < 300 && SceneManager.GetActiveScene().name != "LevelMenuScene"; i++) InterfaceScene.Frame();
        Assert.Equal("LevelMenuScene", SceneManager.GetActiveScene().name);
        // Gives the new scene a little over two seconds to settle before its cards and selection
        // are read.
        InterfaceScene.Frames(130);

        IReadOnlyList<UILevelCard> cards = EngineObject.FindObjectOfType<UILevelList>()!.cards;
        Assert.Equal(Game.instance.levels.Count, cards.Count);
        Assert.Same(cards[0].play.gameObject, selected);
        // The test needs a locked level, and First throws when there is none.
        UILevelCard locked = cards.First(c => c.locked);
        Assert.False(locked.play.interactable);
        Assert.True(locked.lockedMark!.activeSelf);

        // The locked cards' buttons cannot take the selection: right passes over them to the next open
        // level, or stays where it is; submit plays the level selected.
        Tap(Right(Device.Keyboard));
        // Single also checks that the selection is a card's play button: it throws when no card
        // matches.
        UILevelCard chosen = cards.Single(c => c.play.gameObject == selected);
        Assert.False(chosen.locked);
        Tap(Submit(Device.Keyboard));
        Assert.True(GameLoader.instance.isLoading);
        for (int i = 0; i < 300 && SceneManager.GetActiveScene().name != chosen.scene; i++) InterfaceScene.Frame();
        Assert.Equal(chosen.scene, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void The_level_menu_s_back_button_returns_to_the_save_menu()
    {
        Open("LevelMenuScene");
        Button back = GameObject.Find("Menu/Back")!.GetComponent<Button>()!;
        Canvas.ForceUpdateCanvases();
        // The rectangle's centre goes straight to the mouse, because both use the same screen
        // coordinates; no flip of y is needed as in InterfaceScene.Click.
        Mouse.current.SetPosition(back.rectTransform.GetScreenRect().center);
        InterfaceScene.Frame();
        Mouse.current.SetButton(MouseButton.Left, true);
        InterfaceScene.Frame();
        Mouse.current.SetButton(MouseButton.Left, false);
        // The release has no frame of its own, so the first frame of this loop handles it and
        // triggers the click.
        for (int i = 0; i < 300 && SceneManager.GetActiveScene().name != "SaveMenuScene"; i++) InterfaceScene.Frame();
        Assert.Equal("SaveMenuScene", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Up_from_the_cards_reaches_the_top_buttons_and_the_stage_button_opens_the_stage()
    {
        Open("LevelMenuScene");
        InterfaceScene.Frames(5);
        GameObject firstPlay = EngineObject.FindObjectOfType<UILevelList>()!.cards[0].play.gameObject;
        Assert.Same(firstPlay, selected);

        Tap(down => Keyboard.current.SetKey(Key.UpArrow, down));
        // Either top button may be the one reached, depending on the layout; from Back, one step
        // right leads to Stage.
        Assert.Contains(selected!.name, new[] { "Back", "Stage" });
        if (selected.name == "Back") Tap(Right(Device.Keyboard));
        Assert.Equal("Stage", selected!.name);
        Tap(down => Keyboard.current.SetKey(Key.DownArrow, down));
        // Down has to return to some card's button, not necessarily the first one.
        Assert.NotNull(selected!.GetComponentInParent<UILevelCard>());

        // Goes up again, since the step down has moved the selection away from the Stage button
        // that submit should press.
        Tap(down => Keyboard.current.SetKey(Key.UpArrow, down));
        if (selected!.name == "Back") Tap(Right(Device.Keyboard));
        Tap(Submit(Device.Keyboard));
        for (int i = 0; i < 300 && SceneManager.GetActiveScene().name != "StageScene"; i++) InterfaceScene.Frame();
        Assert.Equal("StageScene", SceneManager.GetActiveScene().name);
    }
}
