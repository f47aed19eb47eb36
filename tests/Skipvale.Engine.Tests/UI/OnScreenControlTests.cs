/*
 * Checks that pointer input on an on-screen stick or button ends up as control values in
 * OnScreenControls.current. Each test starts with UiTest.Fresh, builds its widget on a canvas,
 * moves the pointer and runs a frame before reading, because the device takes written values only
 * at an input update. Positions given to the UiTest pointer calls are measured up from the
 * bottom-left, while Mouse.current takes screen pixels measured down from the top-left.
 */
using System.Numerics;

namespace Skipvale.Engine.Tests.UI;

public class OnScreenControlTests
{
    /// <summary>
    /// The base spans 100 to 300 on both axes, so the knob rests at (200, 200), the point where the
    /// tests press.
    /// </summary>
    private static OnScreenStick Stick(Canvas canvas, float range = 50f)
    {
        // A 200×200 base at the bottom-left with the knob centred in it.
        RectTransform area = UiTest.Element("StickArea", canvas, 100f, 100f, 200f, 200f);
        var go = new GameObject("Knob");
        RectTransform knob = go.AddComponent<RectTransform>();
        go.transform.SetParent(area.transform, false);
        knob.sizeDelta = new Vector2(80f, 80f);
        go.AddComponent<Image>();
        OnScreenStick stick = go.AddComponent<OnScreenStick>();
        stick.controlPath = "<OnScreen>/stick";
        stick.movementRange = range;
        UiTest.Frame();
        return stick;
    }

    [Theory]
    // Dragged 25 units right: half the range.
    [InlineData(225f, 200f, 0.5f, 0f)]
    // Dragged 100 units up and right: clamped to the range, along the diagonal.
    [InlineData(300f, 300f, 0.70710677f, 0.70710677f)]
    // Dragged 50 units down: full range down.
    [InlineData(200f, 150f, 0f, -1f)]
    public void Dragging_the_knob_writes_its_offset_over_the_range(float toX, float toY, float ex, float ey)
    {
        UiTest.Fresh();
        Canvas canvas = UiTest.Canvas();
        OnScreenStick stick = Stick(canvas);

        UiTest.PointerDown(200f, 200f);
        UiTest.PointerAt(toX, toY);
        // The device takes the written value at the next frame's input update.
        UiTest.Frame();

        AssertNear(new Vector2(ex, ey), OnScreenControls.current.ReadValue("stick"));
        // The knob moves by the clamped value times the range: in the diagonal case 0.7071 × 50 =
        // 35.36 units on each axis, not the 100 the pointer travelled.
        Vector2 knobOffset = stick.rectTransform.anchoredPosition;
        AssertNear(new Vector2(ex, ey) * 50f, knobOffset);

        UiTest.PointerUp(toX, toY);
        UiTest.Frame();
        Assert.Equal(Vector2.Zero, OnScreenControls.current.ReadValue("stick"));
        Assert.Equal(Vector2.Zero, stick.rectTransform.anchoredPosition);
    }

    [Fact]
    public void Stick_range_is_in_canvas_units_so_a_larger_screen_needs_a_longer_drag()
    {
        UiTest.Fresh(2560, 1440);
        Canvas canvas = UiTest.Canvas();
        Stick(canvas);
        // Knob centre: canvas (200, 200) = screen (400, 1040) px. 50 px right is 25 canvas units.
        Mouse.current.SetPosition(new Vector2(400f, 1040f));
        // The press gets a frame of its own so that the later move is seen as a drag away from
        // this point.
        Mouse.current.SetButton(MouseButton.Left, true);
        UiTest.Frame();
        Mouse.current.SetPosition(new Vector2(450f, 1040f));
        UiTest.Frames(2);
        AssertNear(new Vector2(0.5f, 0f), OnScreenControls.current.ReadValue("stick"));
    }

    [Fact]
    public void On_screen_button_is_held_while_pressed_and_released_when_disabled()
    {
        UiTest.Fresh();
        Canvas canvas = UiTest.Canvas();
        RectTransform rt = UiTest.Element("Jump", canvas, 1000f, 100f, 120f, 120f);
        rt.gameObject.AddComponent<Image>();
        OnScreenButton button = rt.gameObject.AddComponent<OnScreenButton>();
        button.controlPath = "buttonSouth";

        UiTest.PointerDown(1050f, 150f);
        UiTest.Frame();
        Assert.True(OnScreenControls.current.IsDown("buttonSouth"));

        UiTest.PointerUp(1050f, 150f);
        UiTest.Frame();
        Assert.False(OnScreenControls.current.IsDown("buttonSouth"));

        UiTest.PointerDown(1050f, 150f);
        // No PointerUp follows, so only the deactivation can release the control.
        button.gameObject.SetActive(false);
        UiTest.Frames(2);
        Assert.False(OnScreenControls.current.IsDown("buttonSouth"));
    }

    /// <summary>
    /// A distance below 0.001 passes, which absorbs float rounding in values such as 0.70710677.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
