/*
 * Drives three value controls through simulated input and checks both the value they end on and
 * the exact list of changes they report. A Make method builds the control on a fresh canvas, hooks
 * its change event to a list and runs one frame; the test then sends pointer, key or gamepad input
 * through helpers that run frames themselves. Pointer positions are canvas points with y up, so
 * they can be read straight against the rectangles given in the Make methods. The engine state
 * behind this is static, which is why the constructor resets it before a test builds anything.
 */
using System.Numerics;

namespace Skipvale.Engine.Tests.UI;

/// <summary>Sliders, toggles and steppers driven by the pointer, the keyboard and the gamepad.</summary>
public class ValueControlTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so these lists start empty and
    /// hold the events of that case alone, in the order raised.
    /// </summary>
    private readonly List<float> m_sliderEvents = new();
    private readonly List<bool> m_toggleEvents = new();
    private readonly List<int> m_stepperEvents = new();

    /// <summary>
    /// Also sets the screen to 1280×720, the size at which one canvas unit is one pixel and the
    /// pointer coordinates below hold.
    /// </summary>
    public ValueControlTests() => UiTest.Fresh();

    // A slider 400 wide at (400, 300) with a fill and a handle, and a button above it to navigate to.
    private Slider MakeSlider(float min = 0f, float max = 1f, bool wholeNumbers = false, float stepSize = 0f)
    {
        Canvas canvas = UiTest.Canvas();
        UiTest.Button("Above", canvas, 500f, 450f);
        // Spans x 400 to 800 and y 300 to 340, so a pointer at x stands for the fraction (x - 400)
        // / 400 of the range.
        RectTransform rt = UiTest.Element("Slider", canvas, 400f, 300f, 400f, 40f);
        rt.gameObject.AddComponent<Image>();
        // Starts with no width and both anchors at the left edge; the slider shows its value by
        // moving the anchors, which the drag test reads.
        RectTransform fill = UiTest.Element("Fill", rt, 0f, 0f, 0f, 40f);
        fill.gameObject.AddComponent<Image>();
        RectTransform handle = UiTest.Element("Handle", rt, 0f, 0f, 20f, 40f);
        handle.gameObject.AddComponent<Image>();
        Slider slider = rt.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = wholeNumbers;
        slider.stepSize = stepSize;
        // Hooked up after the range and step are set, so changes raised by that set-up stay out of
        // the list.
        slider.onValueChanged.AddListener(m_sliderEvents.Add);
        UiTest.Frame();
        return slider;
    }

    [Fact]
    public void The_pointer_sets_a_slider_where_it_presses_and_drags_and_the_fill_and_handle_follow()
    {
        Slider slider = MakeSlider();
        // (500 - 400) / 400 = 0.25. The press alone sets the value and selects the slider, before
        // any drag.
        UiTest.PointerDown(500f, 320f);
        Assert.Equal(0.25f, slider.value, 3);
        Assert.Equal(slider.gameObject, EventSystem.current!.currentSelectedGameObject);

        // The button is still held, as this helper changes the position and nothing else, so the
        // move counts as a drag to (700 - 400) / 400 = 0.75.
        UiTest.PointerAt(700f, 320f);
        Assert.Equal(0.75f, slider.value, 3);
        Assert.Equal(0.75f, slider.fillRect!.anchorMax.X, 3);
        Assert.Equal(0.75f, slider.handleRect!.anchorMin.X, 3);

        // Past the end, and off the slider vertically: the value stays within its range.
        UiTest.PointerAt(1100f, 500f);
        Assert.Equal(1f, slider.value);
        // A second move beyond the end leaves the value at 1 and must add no event, which is why
        // the list below has three entries for four positions.
        UiTest.PointerAt(1150f, 520f);
        UiTest.PointerUp(1150f, 520f);
        // Rounded because values worked out from pixel positions need not be exact floats.
        Assert.Equal([0.25f, 0.75f, 1f], m_sliderEvents.Select(v => MathF.Round(v, 3)));

        // After the release, motion no longer moves it.
        UiTest.PointerAt(450f, 320f);
        // x = 450 would have given 0.125 if the drag were still alive.
        Assert.Equal(1f, slider.value);
    }

    /// <summary>
    /// A step size of 0 makes the slider choose its own step: three steps give 0.3 on the 0 to 1
    /// range, and four give 4 on the whole-number range of 0 to 10. In the third row nine steps of
    /// 0.25 would reach 2.25, so it checks the stop at the maximum.
    /// </summary>
    public static TheoryData<float, float, bool, float, int, float> steps => new()
    {
        // min, max, whole numbers, step size, steps right from the minimum, value
        { 0f, 1f, false, 0f, 3, 0.3f },
        { 0f, 1f, false, 0.05f, 4, 0.2f },
        { 0f, 1f, false, 0.25f, 9, 1f },
        { 0f, 10f, true, 0f, 4, 4f },
        { 0.5f, 3f, false, 0.25f, 2, 1f },
    };

    [Theory]
    [MemberData(nameof(steps))]
    public void Left_and_right_step_a_selected_slider_and_stop_at_its_ends(float min, float max, bool whole, float stepSize, int rights, float expected)
    {
        Slider slider = MakeSlider(min, max, whole, stepSize);
        // Puts the slider at its minimum whatever the set-up left behind, then drops the event
        // this may raise.
        slider.value = min;
        m_sliderEvents.Clear();
        // Arrow keys go to the selected object, so without this the taps would not reach the
        // slider.
        slider.Select();
        for (int i = 0; i < rights; i++) UiTest.Tap(Key.RightArrow);
        Assert.Equal(expected, slider.value, 4);
        // Left and right must be used up by the slider instead of moving the selection, even when
        // a step at the end changes nothing.
        Assert.Equal(slider.gameObject, EventSystem.current!.currentSelectedGameObject);

        int changes = m_sliderEvents.Count;
        // No row ends more than four steps above its minimum, so at least 36 of the 40 taps push
        // against the lower end.
        for (int i = 0; i < 40; i++) UiTest.Tap(Key.LeftArrow);
        Assert.Equal(min, slider.value, 4);
        Assert.Equal(min, m_sliderEvents[^1], 4);
        Assert.True(m_sliderEvents.Count - changes < 40, "steps at the end still reported changes");
        // Pairs each event with the one after it; two equal neighbours would mean a change was
        // reported when the value stayed the same.
        Assert.All(m_sliderEvents.Zip(m_sliderEvents.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
    }

    [Fact]
    public void Up_leaves_a_slider_for_the_control_above_and_a_gamepad_dpad_steps_it()
    {
        Slider slider = MakeSlider();
        slider.Select();
        Gamepad pad = Gamepad.Connect();
        // Held for one frame and released for the next, so the slider takes a single step, a tenth
        // of its range.
        pad.SetButton(GamepadButton.DpadRight, true);
        UiTest.Frame();
        pad.SetButton(GamepadButton.DpadRight, false);
        UiTest.Frame();
        Assert.Equal(0.1f, slider.value, 4);
        // Up does not change a horizontal slider, so it moves the selection to the button at y
        // 450.
        UiTest.Tap(Key.UpArrow);
        Assert.Equal("Above", EventSystem.current!.currentSelectedGameObject!.name);
    }

    [Fact]
    public void A_value_set_without_notice_raises_no_event_and_a_slider_that_cannot_be_used_ignores_the_pointer()
    {
        Slider slider = MakeSlider();
        // Must differ from 0, so that the fall to the minimum on the next line is a real change
        // and raises an event.
        slider.SetValueWithoutNotify(0.6f);
        // NaN ends as the minimum and 5 is cut to the maximum, giving the events 0 and 1; the
        // silent 0.6 is missing from the list.
        slider.value = float.NaN;
        Assert.Equal(0f, slider.value);
        slider.value = 5f;
        Assert.Equal(1f, slider.value);
        Assert.Equal([0f, 1f], m_sliderEvents);

        slider.interactable = false;
        // This press would have set 0.25 on a usable slider.
        UiTest.PointerDown(500f, 320f);
        UiTest.PointerUp(500f, 320f);
        Assert.Equal(1f, slider.value);
    }

    private ToggleSwitch MakeToggle()
    {
        Canvas canvas = UiTest.Canvas();
        // Covers x 400 to 460 and y 300 to 340; the tests click its centre at (430, 320).
        RectTransform rt = UiTest.Element("Toggle", canvas, 400f, 300f, 60f, 40f);
        rt.gameObject.AddComponent<Image>();
        RectTransform mark = UiTest.Element("Mark", rt, 10f, 10f, 20f, 20f);
        ToggleSwitch toggle = rt.gameObject.AddComponent<ToggleSwitch>();
        toggle.graphic = mark.gameObject.AddComponent<Image>();
        toggle.onValueChanged.AddListener(m_toggleEvents.Add);
        UiTest.Frame();
        return toggle;
    }

    public static TheoryData<string> flips => new() { "click", "enter", "space", "gamepad" };

    [Theory]
    [MemberData(nameof(flips))]
    public void A_click_or_a_submit_flips_a_toggle_and_its_mark_shows_while_it_is_on(string how)
    {
        ToggleSwitch toggle = MakeToggle();
        Assert.False(toggle.isOn);
        Assert.False(toggle.graphic!.enabled);
        // Enter, space and the gamepad button act on the selected object; the click case would
        // work out its own target from the pointer.
        toggle.Select();
        // The last arm catches whatever is not named above it, so a new entry in the data needs
        // its own arm or it runs as the gamepad case.
        Action flip = how switch
        {
            "click" => () => UiTest.Click(430f, 320f),
            "enter" => () => UiTest.Tap(Key.Enter),
            "space" => () => UiTest.Tap(Key.Space),
            _ => () =>
            {
                // Press and release go through separate Connect calls, so this relies on them
                // reaching the same pad.
                Gamepad.Connect().SetButton(GamepadButton.South, true);
                UiTest.Frame();
                Gamepad.Connect().SetButton(GamepadButton.South, false);
                UiTest.Frame();
            },
        };
        flip();
        Assert.True(toggle.isOn);
        Assert.True(toggle.graphic.enabled);
        // Running the same input again also shows that the first press was fully released.
        flip();
        Assert.False(toggle.isOn);
        Assert.False(toggle.graphic.enabled);
        Assert.Equal([true, false], m_toggleEvents);
    }

    [Fact]
    public void A_toggle_set_without_notice_shows_its_mark_silently_and_one_that_cannot_be_used_stays()
    {
        ToggleSwitch toggle = MakeToggle();
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(toggle.graphic!.enabled);
        toggle.interactable = false;
        UiTest.Click(430f, 320f);
        Assert.True(toggle.isOn);
        // Covers both halves: neither the silent change nor the ignored click raised an event.
        Assert.Empty(m_toggleEvents);
    }

    private Stepper MakeStepper(bool wrap)
    {
        Canvas canvas = UiTest.Canvas();
        // Spans x 400 to 700, so its halves meet at x = 550.
        RectTransform rt = UiTest.Element("Stepper", canvas, 400f, 300f, 300f, 40f);
        rt.gameObject.AddComponent<Image>();
        RectTransform text = UiTest.Element("Label", rt, 0f, 0f, 300f, 40f);
        Stepper stepper = rt.gameObject.AddComponent<Stepper>();
        stepper.label = text.gameObject.AddComponent<Text>();
        stepper.options = ["Off", "Low", "High"];
        stepper.wrap = wrap;
        stepper.onValueChanged.AddListener(m_stepperEvents.Add);
        UiTest.Frame();
        return stepper;
    }

    /// <summary>
    /// Without wrap, 1, 1, 1, -1 from index 0 goes to 1, then 2, stays at 2 with no event, and
    /// returns to 1, "Low". With wrap the third move goes round to 0 and the last one back to 2,
    /// "High".
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 1, 1, 1, -1 }, new[] { 1, 2, 1 }, "Low")]
    [InlineData(true, new[] { 1, 1, 1, -1 }, new[] { 1, 2, 0, 2 }, "High")]
    [InlineData(false, new[] { -1, -1 }, new int[0], "Off")]
    [InlineData(true, new[] { -1, -1 }, new[] { 2, 1 }, "Low")]
    public void Left_and_right_step_a_stepper_through_its_choices(bool wrap, int[] moves, int[] events, string shown)
    {
        Stepper stepper = MakeStepper(wrap);
        Assert.Equal("Off", stepper.label!.text);
        stepper.Select();
        foreach (int move in moves) UiTest.Tap(move > 0 ? Key.RightArrow : Key.LeftArrow);
        Assert.Equal(events, m_stepperEvents);
        Assert.Equal(shown, stepper.label.text);
    }

    [Fact]
    public void Clicks_on_a_steppers_halves_step_back_and_forth_and_submit_cycles_round()
    {
        Stepper stepper = MakeStepper(false);
        UiTest.Click(680f, 320f);
        UiTest.Click(680f, 320f);
        // Wrap is off and the stepper is already at 2, so the third click on the right half
        // changes nothing and raises no event.
        UiTest.Click(680f, 320f);
        Assert.Equal(2, stepper.value);
        UiTest.Click(420f, 320f);
        Assert.Equal(1, stepper.value);
        Assert.Equal(stepper.gameObject, EventSystem.current!.currentSelectedGameObject);
        // Submit steps forward and goes round from the last choice even with wrap off: 1 to 2,
        // then 2 to 0.
        UiTest.Tap(Key.Enter);
        UiTest.Tap(Key.Enter);
        Assert.Equal(0, stepper.value);
        Assert.Equal([1, 2, 1, 2, 0], m_stepperEvents);

        // Out of range, so it is held to the last index, 2; the label follows but the event count
        // stays at five.
        stepper.SetValueWithoutNotify(7);
        Assert.Equal(2, stepper.value);
        Assert.Equal("High", stepper.label!.text);
        Assert.Equal(5, m_stepperEvents.Count);
    }
}
