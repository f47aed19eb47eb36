/*
 * Drives the event system with simulated keys and gamepad input, then checks which control is
 * selected, clicked or cancelled. A test resets the engine with UiTest.Fresh, builds buttons,
 * selects one through EventSystem.current and lets frames run so that the input is processed.
 * Input is seen only when a frame runs, so a press and its release each need a frame of their own.
 * Layout supplies the shared plus-shaped scene, and CancelProbe counts the cancel events that
 * reach an object.
 */
namespace Skipvale.Engine.Tests.UI;

public class NavigationTests
{
    // A plus-shaped layout around a centre button:
    //            Up
    //   Left   Centre   Right   FarRight
    //           Down
    private static Dictionary<string, Button> Layout()
    {
        Canvas canvas = UiTest.Canvas();
        // The neighbours sit slightly off the axes: Left is 10 higher than Centre and Up is 20 to
        // its right. Navigation must therefore pick by general direction, not by exact alignment.
        var buttons = new Dictionary<string, Button>
        {
            ["Centre"] = UiTest.Button("Centre", canvas, 500f, 300f),
            ["Left"] = UiTest.Button("Left", canvas, 300f, 310f),
            ["Right"] = UiTest.Button("Right", canvas, 700f, 290f),
            ["FarRight"] = UiTest.Button("FarRight", canvas, 900f, 300f),
            ["Up"] = UiTest.Button("Up", canvas, 520f, 450f),
            ["Down"] = UiTest.Button("Down", canvas, 480f, 150f),
        };
        UiTest.Frame();
        return buttons;
    }

    [Theory]
    [InlineData(Key.RightArrow, "Right")]
    [InlineData(Key.LeftArrow, "Left")]
    [InlineData(Key.UpArrow, "Up")]
    [InlineData(Key.DownArrow, "Down")]
    [InlineData(Key.D, "Right")]
    [InlineData(Key.W, "Up")]
    public void Direction_key_moves_the_selection_to_the_neighbour_in_that_direction(Key key, string expected)
    {
        UiTest.Fresh();
        Dictionary<string, Button> buttons = Layout();
        EventSystem.current!.SetSelectedGameObject(buttons["Centre"].gameObject);

        UiTest.Tap(key);

        // The event system's selection and the flags on the buttons must agree, and the button
        // left behind must have lost its flag.
        Assert.Equal(buttons[expected].gameObject, EventSystem.current.currentSelectedGameObject);
        Assert.True(buttons[expected].hasSelection);
        Assert.False(buttons["Centre"].hasSelection);
    }

    [Fact]
    public void Gamepad_dpad_and_left_stick_navigate_too()
    {
        UiTest.Fresh();
        Dictionary<string, Button> buttons = Layout();
        EventSystem.current!.SetSelectedGameObject(buttons["Centre"].gameObject);
        Gamepad pad = Gamepad.Connect();

        pad.SetButton(GamepadButton.DpadDown, true);
        UiTest.Frame();
        // The direction is let go before the stick is tried, so the stick is the only input in the
        // second half.
        pad.SetButton(GamepadButton.DpadDown, false);
        UiTest.Frame();
        Assert.Equal(buttons["Down"].gameObject, EventSystem.current.currentSelectedGameObject);

        EventSystem.current.SetSelectedGameObject(buttons["Centre"].gameObject);
        // The stick leans slightly up as well; the larger horizontal part must decide, giving Left
        // and not Up.
        pad.SetStick(true, new System.Numerics.Vector2(-0.9f, 0.1f));
        UiTest.Frame();
        Assert.Equal(buttons["Left"].gameObject, EventSystem.current.currentSelectedGameObject);
    }

    [Fact]
    public void Navigation_skips_controls_that_cannot_be_used()
    {
        UiTest.Fresh();
        Dictionary<string, Button> buttons = Layout();
        // Right is the nearest button on that side. With it unusable, the search must go on to
        // FarRight and not stop at Centre.
        buttons["Right"].interactable = false;
        EventSystem.current!.SetSelectedGameObject(buttons["Centre"].gameObject);

        UiTest.Tap(Key.RightArrow);
        Assert.Equal(buttons["FarRight"].gameObject, EventSystem.current.currentSelectedGameObject);
    }

    [Fact]
    public void Explicit_navigation_goes_where_it_is_told_and_nowhere_else()
    {
        UiTest.Fresh();
        Dictionary<string, Button> buttons = Layout();
        Button centre = buttons["Centre"];
        // Only the right-hand target is given. Pressing up must then stay on Centre, although the
        // Up button lies in that direction, and pressing right must jump over the nearer Right
        // button.
        centre.navigation = new Navigation { mode = Navigation.Mode.Explicit, selectOnRight = buttons["FarRight"] };
        EventSystem.current!.SetSelectedGameObject(centre.gameObject);

        UiTest.Tap(Key.UpArrow);
        Assert.Equal(centre.gameObject, EventSystem.current.currentSelectedGameObject);
        UiTest.Tap(Key.RightArrow);
        Assert.Equal(buttons["FarRight"].gameObject, EventSystem.current.currentSelectedGameObject);
    }

    [Fact]
    public void Held_direction_steps_once_then_repeats_after_the_delay()
    {
        UiTest.Fresh();
        Canvas canvas = UiTest.Canvas();
        var row = new Button[6];
        for (int i = 0; i < row.Length; i++) row[i] = UiTest.Button("B" + i, canvas, 100f + i * 150f, 300f);
        UiTest.Frame();
        EventSystem.current!.SetSelectedGameObject(row[0].gameObject);
        // Gives the position of the selected button in the row, or -1 if none of them is selected.
        int Index() => Array.FindIndex(row, b => b.gameObject == EventSystem.current!.currentSelectedGameObject);

        // The key is set directly and stays down over many frames, where a tap would let it go.
        Keyboard.current.SetKey(Key.RightArrow, true);
        UiTest.Frame();
        Assert.Equal(1, Index());
        // Held for just under the 0.5 s repeat delay: no further step.
        UiTest.Frames(28);
        Assert.Equal(1, Index());
        // The frame counts fit 60 frames a second: 28 frames are about 0.47 s and these three
        // bring it to about 0.52 s, just past the delay.
        UiTest.Frames(3);
        Assert.Equal(2, Index());
        // Then one step per 0.1 s.
        UiTest.Frames(6);
        Assert.Equal(3, Index());
        Keyboard.current.SetKey(Key.RightArrow, false);
        // Forty frames are about 0.67 s, time enough for several repeats, and two buttons remain
        // to the right. An index still at 3 shows that the release ended the repeating.
        UiTest.Frames(40);
        Assert.Equal(3, Index());
    }

    [Theory]
    [InlineData("enter")]
    [InlineData("space")]
    [InlineData("gamepadSouth")]
    public void Submit_clicks_the_selected_button(string source)
    {
        UiTest.Fresh();
        Canvas canvas = UiTest.Canvas();
        int first = 0;
        int second = 0;
        UiTest.Button("First", canvas, 100f, 100f, onClick: () => first++);
        Button b = UiTest.Button("Second", canvas, 300f, 100f, onClick: () => second++);
        UiTest.Frame();
        // Selects the second button, so that a submit which just takes the first button made would
        // raise the wrong counter.
        EventSystem.current!.SetSelectedGameObject(b.gameObject);

        switch (source)
        {
            case "enter": UiTest.Tap(Key.Enter); break;
            case "space": UiTest.Tap(Key.Space); break;
            // Handles the gamepadSouth case, with one frame for the press and one for the release.
            default:
                Gamepad pad = Gamepad.Connect();
                pad.SetButton(GamepadButton.South, true);
                UiTest.Frame();
                pad.SetButton(GamepadButton.South, false);
                UiTest.Frame();
                break;
        }

        Assert.Equal((0, 1), (first, second));
    }

    [Fact]
    public void Submit_with_nothing_selected_clicks_nothing_and_first_selected_is_chosen_at_start()
    {
        UiTest.Fresh();
        // Without an event system nothing can be selected, so Enter has no target and the count
        // stays 0.
        Canvas canvas = UiTest.Canvas(withEventSystem: false);
        int clicks = 0;
        Button b = UiTest.Button("Only", canvas, 100f, 100f, onClick: () => clicks++);
        UiTest.Tap(Key.Enter);
        Assert.Equal(0, clicks);

        var go = new GameObject("EventSystem");
        // The object is inactive while the component is added, so the event system doesn't start
        // until firstSelectedGameObject has been set.
        go.SetActive(false);
        EventSystem system = go.AddComponent<EventSystem>();
        system.firstSelectedGameObject = b.gameObject;
        go.SetActive(true);
        UiTest.Tap(Key.Enter);
        Assert.Equal(b.gameObject, system.currentSelectedGameObject);
        // The one tap after activation finds the first selection already made and clicks it once.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Cancel_reaches_the_selected_control_or_else_the_nearest_parent_that_takes_it()
    {
        UiTest.Fresh();
        Canvas canvas = UiTest.Canvas();
        RectTransform menu = UiTest.Element("Menu", canvas, 0f, 0f, 600f, 400f);
        // Menu is two levels above the buttons. Page, between them, has no handler, so a cancel
        // that Inner doesn't take has to climb past it.
        CancelProbe menuProbe = menu.gameObject.AddComponent<CancelProbe>();
        RectTransform page = UiTest.Element("Page", menu, 0f, 0f, 600f, 400f);
        Button inner = UiTest.Button("Inner", page, 100f, 100f);
        Button back = UiTest.Button("Back", page, 300f, 100f);
        CancelProbe backProbe = back.gameObject.AddComponent<CancelProbe>();

        EventSystem.current!.SetSelectedGameObject(back.gameObject);
        UiTest.Tap(Key.Escape);
        // The selected button takes the event itself, and it must not go on to the menu as well.
        Assert.Equal((1, 0), (backProbe.count, menuProbe.count));

        EventSystem.current.SetSelectedGameObject(inner.gameObject);
        Gamepad.Connect().SetButton(GamepadButton.East, true);
        UiTest.Frame();
        Gamepad.Connect().SetButton(GamepadButton.East, false);
        UiTest.Frame();
        // Inner has no probe, so the menu's count rises. The count on Back stays at 1, because a
        // sibling is not on the way up.
        Assert.Equal((1, 1), (backProbe.count, menuProbe.count));
    }

    /// <summary>
    /// Derives from Behaviour so that it can be added to a game object, and implements
    /// ICancelHandler so that the event system counts it as a receiver.
    /// </summary>
    private sealed class CancelProbe : Behaviour, ICancelHandler
    {
        public int count;

        public void OnCancel(BaseEventData eventData) => count++;
    }
}
