/*
 * Checks how pointer moves, presses and releases turn into clicks, hover events, selection and
 * button states. Each test builds a fresh canvas, puts widgets at known places and drives the
 * pointer through UiTest. Clicks are counted by callbacks that capture local variables, hover
 * events by small probe components added to the widgets. The usual button has its bottom-left
 * corner at (100, 100), and (150, 120) is the point inside it that gets clicked. Several tests
 * stack widgets at that point to see which one takes the pointer.
 */
namespace Skipvale.Engine.Tests.UI;

public class PointerTests
{
    [Theory]
    // Down and up inside: one click.
    [InlineData(150f, 120f, 160f, 125f, 1)]
    // Down inside, up outside: none.
    [InlineData(150f, 120f, 400f, 400f, 0)]
    // Down outside, up inside: none.
    [InlineData(400f, 400f, 150f, 120f, 0)]
    public void Button_clicks_only_when_pressed_and_released_over_it(float downX, float downY, float upX, float upY, int expected)
    {
        UiTest.Fresh();
        Canvas canvas = UiTest.Canvas();
        int clicks = 0;
        UiTest.Button("Play", canvas, 100f, 100f, onClick: () => clicks++);
        UiTest.Frame();

        UiTest.PointerDown(downX, downY);
        // The press alone must not click, so the count is checked before the release as well as
        // after it.
        Assert.Equal(0, clicks);
        UiTest.PointerAt(upX, upY);
        UiTest.PointerUp(upX, upY);

        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void Click_that_switches_off_the_event_system_clicks_once_and_the_next_one_works_again()
    {
        UiTest.Fresh();
        Canvas canvas = UiTest.Canvas();
        // Held in a local because EventSystem.current is null once this object is inactive, so it
        // could not be found again through that property.
        GameObject system = EventSystem.current!.gameObject;
        int clicks = 0;
        UiTest.Button("Pause", canvas, 100f, 100f, onClick: () =>
        {
            clicks++;
            system.SetActive(false);
        });

        // The callback switches the event system off while the click is still being handled. The
        // count must stop at 1, and no press may be left over that would spoil the click after
        // reactivation.
        UiTest.Click(150f, 120f);
        Assert.Equal(1, clicks);
        Assert.Null(EventSystem.current);

        system.SetActive(true);
        UiTest.Click(150f, 120f);
        Assert.Equal(2, clicks);
        // An exception that was only logged would not show in the click count, so the log is
        // checked too.
        Assert.DoesNotContain(Debug.entries, e => e.type == LogType.Exception);
    }

    [Fact]
    public void Pressing_leaving_and_coming_back_before_release_still_clicks()
    {
        UiTest.Fresh();
        Canvas canvas = UiTest.Canvas();
        int clicks = 0;
        UiTest.Button("Play", canvas, 100f, 100f, onClick: () => clicks++);
        UiTest.PointerDown(150f, 120f);
        // Leaving the button does not cancel the press. What counts is that press and release both
        // happen over it, wherever the pointer went in between.
        UiTest.PointerAt(500f, 500f);
        UiTest.PointerAt(150f, 120f);
        UiTest.PointerUp(150f, 120f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Press_on_a_child_text_clicks_the_button_it_belongs_to()
    {
        UiTest.Fresh();
        Canvas canvas = UiTest.Canvas();
        int clicks = 0;
        Button button = UiTest.Button("Play", canvas, 100f, 100f, onClick: () => clicks++);
        // The label covers (100, 100) to (200, 140) on the canvas, so the click at (150, 120)
        // lands on the text and has to find its way up to the parent button.
        RectTransform label = UiTest.Element("Label", button, 0f, 0f, 100f, 40f);
        label.gameObject.AddComponent<Text>().text = "Play";

        UiTest.Click(150f, 120f);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The ways a button is made unusable. The theory below runs once for each value, and a new
    /// value needs both an InlineData line and a case in the switch.
    /// </summary>
    public enum Blocker
    {
        NotInteractable,
        ComponentDisabled,
        GroupNotInteractable,
        ObjectInactive,
    }

    [Theory]
    [InlineData(Blocker.NotInteractable)]
    [InlineData(Blocker.ComponentDisabled)]
    [InlineData(Blocker.GroupNotInteractable)]
    [InlineData(Blocker.ObjectInactive)]
    public void Button_that_cannot_be_used_does_not_click(Blocker blocker)
    {
        UiTest.Fresh();
        Canvas canvas = UiTest.Canvas();
        int clicks = 0;
        // The panel stands between canvas and button so that a CanvasGroup can be put on a parent
        // instead of on the button. It starts at (0, 0), so the button's place on the canvas is
        // unchanged.
        RectTransform panel = UiTest.Element("Panel", canvas, 0f, 0f, 1280f, 720f);
        Button button = UiTest.Button("Play", panel, 100f, 100f, onClick: () => clicks++);
        switch (blocker)
        {
            case Blocker.NotInteractable: button.interactable = false; break;
            case Blocker.ComponentDisabled: button.enabled = false; break;
            case Blocker.GroupNotInteractable: panel.gameObject.AddComponent<CanvasGroup>().interactable = false; break;
            case Blocker.ObjectInactive: button.gameObject.SetActive(false); break;
        }

        UiTest.Click(150f, 120f);
        // The pointer and the keyboard are both tried before the count is read, so a click by
        // either route fails the test.
        Tap(button);

        Assert.Equal(0, clicks);
        // The Disabled state is expected only where the component itself stays enabled and active:
        // with interactable off on the button or on the group above it.
        if (blocker != Blocker.ObjectInactive && blocker != Blocker.ComponentDisabled)
            Assert.Equal(Selectable.SelectionState.Disabled, button.currentSelectionState);
    }

    private static void Tap(Button button)
    {
        // Submit while (if possible) selected: a control that cannot be used does not act on the keyboard either.
        EventSystem.current!.SetSelectedGameObject(button.gameObject);
        UiTest.Tap(Key.Enter);
    }

    [Fact]
    public void Canvas_group_that_does_not_block_raycasts_lets_the_click_through_to_the_button_behind()
    {
        UiTest.Fresh();
        Canvas canvas = UiTest.Canvas();
        int behindClicks = 0;
        int frontClicks = 0;
        UiTest.Button("Behind", canvas, 100f, 100f, onClick: () => behindClicks++);
        RectTransform overlay = UiTest.Element("Overlay", canvas, 0f, 0f, 1280f, 720f);
        overlay.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.5f);
        // This button is a child of the overlay, so the group's setting governs both the overlay
        // image and the button. With blocksRaycasts off the pointer passes through both.
        Button front = UiTest.Button("Front", overlay, 100f, 100f, onClick: () => frontClicks++);
        CanvasGroup group = overlay.gameObject.AddComponent<CanvasGroup>();

        UiTest.Click(150f, 120f);
        Assert.Equal((0, 1), (behindClicks, frontClicks));

        group.blocksRaycasts = false;
        UiTest.Click(150f, 120f);
        // The counts add up over both clicks: the first went to the front button, the second only
        // to the one behind, giving (1, 1).
        Assert.Equal((1, 1), (behindClicks, frontClicks));
        Assert.NotNull(front);
    }

    [Fact]
    public void Full_screen_image_in_front_swallows_the_click_unless_it_is_no_raycast_target()
    {
        UiTest.Fresh();
        Canvas canvas = UiTest.Canvas();
        int clicks = 0;
        UiTest.Button("Behind", canvas, 100f, 100f, onClick: () => clicks++);
        // Added after the button, the fader lies in front of it. It has no click handler, yet as a
        // raycast target it still stops the click from going further.
        RectTransform fader = UiTest.Element("Fader", canvas, 0f, 0f, 1280f, 720f);
        Image image = fader.gameObject.AddComponent<Image>();

        UiTest.Click(150f, 120f);
        Assert.Equal(0, clicks);

        image.raycastTarget = false;
        UiTest.Click(150f, 120f);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(0, 5, "Top")]
    [InlineData(5, 0, "Bottom")]
    public void Canvas_with_the_higher_sorting_order_takes_the_click(int firstOrder, int secondOrder, string expected)
    {
        UiTest.Fresh();
        string? clicked = null;
        Canvas first = UiTest.Canvas(firstOrder);
        Canvas second = UiTest.Canvas(secondOrder);
        // The expected name only labels the button on the second canvas, and the first canvas gets
        // the other name. The winner is worked out from the two orders in the assertion: 0 and 5
        // give "second", 5 and 0 give "first".
        UiTest.Button(expected == "Top" ? "Bottom" : "Top", first, 100f, 100f, onClick: () => clicked = "first");
        UiTest.Button(expected, second, 100f, 100f, onClick: () => clicked = "second");

        UiTest.Click(150f, 120f);
        Assert.Equal(secondOrder > firstOrder ? "second" : "first", clicked);
    }

    [Fact]
    public void Hover_and_press_change_the_button_state_and_its_tint()
    {
        UiTest.Fresh();
        Canvas canvas = UiTest.Canvas();
        Button button = UiTest.Button("Play", canvas, 100f, 100f);
        // With a fade of 0 the tint changes at once, so it can be compared right after each
        // pointer call without letting time pass.
        button.colors = ColorBlock.defaultColorBlock with { fadeDuration = 0f, highlightedColor = Color.yellow, pressedColor = Color.red };
        UiTest.PointerAt(900f, 600f);
        Assert.Equal(Selectable.SelectionState.Normal, button.currentSelectionState);

        UiTest.PointerAt(150f, 120f);
        Assert.Equal(Selectable.SelectionState.Highlighted, button.currentSelectionState);
        Assert.Equal(Color.yellow, button.targetGraphic!.m_tint);

        UiTest.PointerDown(150f, 120f);
        Assert.Equal(Selectable.SelectionState.Pressed, button.currentSelectionState);
        Assert.Equal(Color.red, button.targetGraphic.m_tint);

        UiTest.PointerUp(150f, 120f);
        // A click selects the button.
        Assert.Equal(button.gameObject, EventSystem.current!.currentSelectedGameObject);
        // The pointer is still over the button here, so this also shows that Selected wins over
        // Highlighted.
        Assert.Equal(Selectable.SelectionState.Selected, button.currentSelectionState);
    }

    [Fact]
    public void Pressing_empty_space_clears_the_selection()
    {
        UiTest.Fresh();
        Canvas canvas = UiTest.Canvas();
        Button button = UiTest.Button("Play", canvas, 100f, 100f);
        UiTest.Frame();
        EventSystem.current!.SetSelectedGameObject(button.gameObject);

        UiTest.Click(900f, 600f);
        Assert.Null(EventSystem.current.currentSelectedGameObject);
        // The selection is kept in two places, the event system's current object and the button's
        // own flag, and both have to be cleared.
        Assert.False(button.hasSelection);
    }

    [Fact]
    public void Enter_and_exit_reach_the_hovered_object_and_its_parents()
    {
        UiTest.Fresh();
        Canvas canvas = UiTest.Canvas();
        RectTransform panel = UiTest.Element("Panel", canvas, 0f, 0f, 600f, 600f);
        // The images give the two rectangles something for the pointer to hit. The inner one spans
        // 100 to 200 inside a panel of 0 to 600, so (150, 150) is over both, (400, 400) over the
        // panel only and (1000, 700) over neither.
        panel.gameObject.AddComponent<Image>();
        RectTransform inner = UiTest.Element("Inner", panel, 100f, 100f, 100f, 100f);
        inner.gameObject.AddComponent<Image>();
        HoverProbe panelProbe = panel.gameObject.AddComponent<HoverProbe>();
        HoverProbe innerProbe = inner.gameObject.AddComponent<HoverProbe>();

        UiTest.PointerAt(150f, 150f);
        Assert.Equal("enter", string.Join(",", innerProbe.log));
        Assert.Equal("enter", string.Join(",", panelProbe.log));

        // Moving within the panel but off the inner element leaves only the inner one.
        UiTest.PointerAt(400f, 400f);
        Assert.Equal("enter,exit", string.Join(",", innerProbe.log));
        Assert.Equal("enter", string.Join(",", panelProbe.log));

        UiTest.PointerAt(1000f, 700f);
        Assert.Equal("enter,exit", string.Join(",", panelProbe.log));
    }

    /// <summary>
    /// Logs events in order, so a repeated or misplaced event changes the joined text, for example
    /// to "enter,enter".
    /// </summary>
    private sealed class HoverProbe : Behaviour, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> log = new();

        public void OnPointerEnter(PointerEventData eventData) => log.Add("enter");

        public void OnPointerExit(PointerEventData eventData) => log.Add("exit");
    }
}

/// <summary>A pointer that has never been anywhere hovers nothing, not even what lies at the screen's corner; once it is somewhere, it does.</summary>
public class PointerWithoutPositionTests
{
    private sealed class Hover : MonoBehaviour, IPointerEnterHandler, IPointerExitHandler
    {
        public int enters, exits;

        public void OnPointerEnter(PointerEventData eventData) => enters++;

        public void OnPointerExit(PointerEventData eventData) => exits++;
    }

    [Fact]
    public void Only_a_pointer_that_is_somewhere_hovers()
    {
        UiTest.Fresh();
        Canvas canvas = UiTest.Canvas();
        // Over the screen's top left corner, where a pointer without a position would read (0, 0).
        Button corner = UiTest.Button("Corner", canvas, 0f, 680f);
        Hover hover = corner.gameObject.AddComponent<Hover>();
        // Several frames pass without any pointer call, so a hover raised later than the first
        // frame would be counted as well.
        UiTest.Frames(5);
        Assert.Equal(0, hover.enters);

        // The button's bottom-left corner is at (0, 680), so this point lies 10 units in and 20 up
        // from it.
        UiTest.PointerAt(10f, 700f);
        Assert.Equal(1, hover.enters);
        UiTest.PointerAt(600f, 300f);
        Assert.Equal(1, hover.exits);
    }
}
