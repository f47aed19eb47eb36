/*
 * These tests cover how raw device input becomes the value of an action: composites of keys, dead
 * zones, modifiers and scales, and the choice between several bindings. Each one builds actions
 * from JSON, writes device state, runs Frame() and then reads the action, because written state
 * reaches actions only when a frame runs. Value actions are shown to follow the strongest binding
 * and pass-through actions the latest change. The last test reads the mouse itself, whose delta
 * and scroll last for a single frame while its position stays.
 */
using System.Numerics;
using static Skipvale.Engine.Tests.Input.InputTest;

namespace Skipvale.Engine.Tests.Input;

public class ValueActionTests
{
    /// <summary>
    /// Three sources compete for this action, and the composite names no mode, so the tests that
    /// use it also fix the default mode, which gives unit diagonals.
    /// </summary>
    private const string k_move = """
        { "name": "Move", "type": "Value", "expectedValue": "Vector2", "bindings": [
            { "composite": "2DVector", "up": "<Keyboard>/w", "down": "<Keyboard>/s", "left": "<Keyboard>/a", "right": "<Keyboard>/d" },
            "<Gamepad>/leftStick",
            "<OnScreen>/stick" ] }
        """;

    /// <summary>
    /// Runs before each test case, so changed settings and held keys from one case do not reach the
    /// next.
    /// </summary>
    public ValueActionTests() => Fresh();

    /// <summary>
    /// Opposite keys cancel before the length is brought to 1. W and D give (1, 1) with length
    /// 1.414, so each component becomes 0.7071; W, S and D leave (1, 0), which is already of length
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.S }, 0f, -1f)]
    [InlineData(new[] { Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.W, Key.D }, 0.70710677f, 0.70710677f)]
    [InlineData(new[] { Key.S, Key.A }, -0.70710677f, -0.70710677f)]
    [InlineData(new[] { Key.W, Key.S }, 0f, 0f)]
    [InlineData(new[] { Key.W, Key.S, Key.D }, 1f, 0f)]
    public void KeyCompositeGivesUnitDirections(Key[] keys, float x, float y)
    {
        InputAction move = Action(k_move);
        foreach (Key key in keys) Keyboard.current.SetKey(key, true);
        Frame();
        AssertNear(new Vector2(x, y), move.ReadValue<Vector2>());
    }

    [Theory]
    [InlineData("Digital", 1f, 1f)]
    [InlineData("DigitalNormalized", 0.70710677f, 0.70710677f)]
    public void CompositeModeDecidesWhetherDiagonalsAreNormalised(string mode, float x, float y)
    {
        // The two dollar signs make single braces plain JSON text, so only the doubled braces
        // around mode are filled in.
        InputAction move = Action($$"""
            { "name": "Move", "type": "Value", "expectedValue": "Vector2", "bindings": [
              { "composite": "2DVector", "mode": "{{mode}}", "up": "<Keyboard>/w", "right": ["<Keyboard>/d", "<Keyboard>/rightArrow"] } ] }
            """);
        Keyboard.current.SetKey(Key.W, true);
        // The right part lists two keys; pressing the second one shows that either entry can drive
        // the part.
        Keyboard.current.SetKey(Key.RightArrow, true);
        Frame();
        AssertNear(new Vector2(x, y), move.ReadValue<Vector2>());
    }

    [Fact]
    public void AnalogCompositeKeepsPartAmounts()
    {
        // Up and down are left out and count as zero, and no expectedValue is given, yet the
        // action still reads as a Vector2.
        InputAction move = Action("""
            { "name": "Move", "type": "Value", "bindings": [
              { "composite": "2DVector", "mode": "Analog", "left": "<Gamepad>/leftTrigger", "right": "<Gamepad>/rightTrigger" } ] }
            """);
        // The first argument false picks the right trigger, so X is 0.3 - 0 = 0.3 and is not
        // stretched to length 1.
        Gamepad.Connect().SetTrigger(false, 0.3f);
        Frame();
        AssertNear(new Vector2(0.3f, 0f), move.ReadValue<Vector2>());
    }

    [Fact]
    public void AxisCompositeReadsPositiveMinusNegative()
    {
        InputAction zoom = Action("""
            { "name": "Zoom", "type": "Value", "expectedValue": "Axis", "bindings": [
              { "composite": "1DAxis", "negative": "<Keyboard>/q", "positive": "<Keyboard>/e" } ] }
            """);
        Keyboard.current.SetKey(Key.Q, true);
        Frame();
        Assert.Equal(-1f, zoom.ReadValue<float>());
        // Q is still held, so the axis reads 1 - 1 = 0; neither key wins over the other.
        Keyboard.current.SetKey(Key.E, true);
        Frame();
        Assert.Equal(0f, zoom.ReadValue<float>());
    }

    // Radial dead zone 0.125..0.925: below the lower edge reads zero, from the upper edge on length 1,
    // linear in between, direction kept.
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.125f, 0f)]
    [InlineData(0.525f, 0.5f)]
    [InlineData(0.6f, 0.59375f)]
    [InlineData(0.925f, 1f)]
    [InlineData(1.2f, 1f)]
    public void SticksPassThroughTheRadialDeadZone(float length, float expected)
    {
        // The expected lengths follow (length - 0.125) / (0.925 - 0.125), held to 0..1: 0.6 gives
        // 0.475 / 0.8 = 0.59375, and 1.2 is cut to 1.
        InputAction move = Action(k_move);
        // This is (0.6, -0.8), with unequal components of opposite sign, so a dead zone that bent
        // the direction would show.
        Vector2 direction = Vector2.Normalize(new Vector2(3f, -4f));
        Gamepad.Connect().SetStick(true, direction * length);
        Frame();
        AssertNear(direction * expected, move.ReadValue<Vector2>());
    }

    [Fact]
    public void DeadZoneIsRadialNotPerAxis()
    {
        InputAction move = Action(k_move);
        // Each component lies inside the lower edge, the length does not.
        Gamepad.Connect().SetStick(true, new Vector2(0.1f, 0.1f));
        Frame();
        // The length is about 0.141, just over 0.125, so the result is small but must not be zero.
        Assert.NotEqual(Vector2.Zero, move.ReadValue<Vector2>());
    }

    [Fact]
    public void DeadZoneFollowsTheSettings()
    {
        Assert.Equal(0.125f, InputSystem.settings.defaultDeadzoneMin);
        Assert.Equal(0.925f, InputSystem.settings.defaultDeadzoneMax);
        InputAction move = Action(k_move);
        // The settings change after the action is created, so the edges must be looked up when the
        // value is read in, not when the binding is built.
        InputSystem.settings.defaultDeadzoneMin = 0.2f;
        InputSystem.settings.defaultDeadzoneMax = 1f;
        Gamepad.Connect().SetStick(true, new Vector2(0.6f, 0f));
        Frame();
        // With edges 0.2 and 1, a length of 0.6 gives (0.6 - 0.2) / 0.8 = 0.5.
        AssertNear(new Vector2(0.5f, 0f), move.ReadValue<Vector2>());

        // The reset puts the default dead zone back, so a change made by one run does not carry
        // over to the next.
        FrameLoop.Reset();
        Assert.Equal(0.125f, InputSystem.settings.defaultDeadzoneMin);
    }

    [Fact]
    public void OnScreenStickGetsTheDeadZoneAndABindingCanOptOut()
    {
        // Both actions watch the same on-screen stick, so one write shows the value with the dead
        // zone and without it.
        InputAction[] actions = Asset(k_move, """{ "name": "Raw", "type": "Value", "bindings": [ { "path": "<OnScreen>/stick", "deadzone": false } ] }""").actions.ToArray();
        // A length of 0.1 lies below the lower edge of 0.125: zero for Move, unchanged for Raw.
        OnScreenControls.current.SetStick("stick", new Vector2(0f, 0.1f));
        Frame();
        Assert.Equal(Vector2.Zero, actions[0].ReadValue<Vector2>());
        AssertNear(new Vector2(0f, 0.1f), actions[1].ReadValue<Vector2>());
    }

    [Fact]
    public void ValueActionFollowsTheStrongestBinding()
    {
        InputAction move = Action(k_move);
        // After the dead zone the stick counts 0.4 / 0.8 = 0.5, which is weaker than the key's 1.
        Gamepad.Connect().SetStick(true, new Vector2(0.525f, 0f));
        Keyboard.current.SetKey(Key.W, true);
        Frame();
        AssertNear(new Vector2(0f, 1f), move.ReadValue<Vector2>());
        Assert.Equal("Keyboard", move.activeControl!.device.name);
        // The stick has not moved since; releasing the stronger key is enough to hand the action
        // over to it.
        Keyboard.current.SetKey(Key.W, false);
        Frame();
        Assert.Equal(0.5f, move.ReadValue<Vector2>().X, 2);
        Assert.Equal("Gamepad", move.activeControl!.device.name);
    }

    [Fact]
    public void PassThroughFollowsTheLatestChangeNotTheLargest()
    {
        InputAction look = Action("""
            { "name": "Look", "type": "PassThrough", "expectedValue": "Vector2", "bindings": [ "<Gamepad>/rightStick", "<Mouse>/delta" ] }
            """);
        Gamepad pad = Gamepad.Connect();
        pad.SetStick(false, new Vector2(1f, 0f));
        Frame();
        AssertNear(new Vector2(1f, 0f), look.ReadValue<Vector2>());
        // The stick is still held at length 1, so following the mouse at 0.2 proves that size does
        // not decide here.
        Mouse.current.SetDelta(new Vector2(0.2f, 0f));
        Frame();
        AssertNear(new Vector2(0.2f, 0f), look.ReadValue<Vector2>());
        Assert.Equal("Mouse", look.activeControl!.device.name);
        // The mouse stops: that is the latest change.
        Frame();
        Assert.Equal(Vector2.Zero, look.ReadValue<Vector2>());
        // Nothing changes: the last binding followed is still read.
        Frame();
        Assert.Equal(Vector2.Zero, look.ReadValue<Vector2>());
        // A new stick value is a change again, which takes the action back from the mouse.
        pad.SetStick(false, new Vector2(0f, 1f));
        Frame();
        AssertNear(new Vector2(0f, 1f), look.ReadValue<Vector2>());
        Assert.Equal("Gamepad", look.activeControl!.device.name);
    }

    [Fact]
    public void ModifierGatesTheBindingAndScaleApplies()
    {
        InputAction look = Action("""
            { "name": "Look", "type": "Value", "expectedValue": "Vector2", "bindings": [
              { "path": "<Mouse>/delta", "modifier": "<Mouse>/rightButton", "scale": [0.5, -2] } ] }
            """);
        // The right button is up, so the motion is held back and the action reads zero.
        Mouse.current.SetDelta(new Vector2(10f, 4f));
        Frame();
        Assert.Equal(Vector2.Zero, look.ReadValue<Vector2>());
        Mouse.current.SetButton(MouseButton.Right, true);
        // The delta is written again because the earlier one lasted only for its own frame.
        Mouse.current.SetDelta(new Vector2(10f, 4f));
        Frame();
        // The scale works per axis: 10 * 0.5 = 5 and 4 * -2 = -8.
        AssertNear(new Vector2(5f, -8f), look.ReadValue<Vector2>());
    }

    [Fact]
    public void StickPartsAndAxisActions()
    {
        InputAction[] actions = Asset(
            """{ "name": "X", "type": "Value", "expectedValue": "Axis", "bindings": [ "<Gamepad>/leftStick/x" ] }""",
            """{ "name": "Y", "type": "Value", "expectedValue": "Axis", "bindings": [ "<Gamepad>/leftStick/y" ] }""",
            """{ "name": "Left", "type": "Value", "expectedValue": "Axis", "bindings": [ "<Gamepad>/leftStick/left" ] }""").actions.ToArray();
        // Full left gives x = -1, while the left part reports the amount pushed that way as a
        // positive 1.
        Gamepad.Connect().SetStick(true, new Vector2(-1f, 0f));
        Frame();
        Assert.Equal(-1f, actions[0].ReadValue<float>(), 4);
        Assert.Equal(0f, actions[1].ReadValue<float>(), 4);
        Assert.Equal(1f, actions[2].ReadValue<float>(), 4);
    }

    [Fact]
    public void ValueTriggeredWhenItChangesToNonZero()
    {
        InputAction move = Action(k_move);
        Keyboard.current.SetKey(Key.D, true);
        Frame();
        Assert.True(move.triggered);
        Frame();
        Assert.False(move.triggered);
        Keyboard.current.SetKey(Key.D, false);
        Frame();
        // A change back to zero does not trigger; it shows as a release instead.
        Assert.False(move.triggered);
        Assert.True(move.WasReleasedThisFrame());
    }

    [Fact]
    public void ReadValueKinds()
    {
        InputAction move = Action(k_move);
        Keyboard.current.SetKey(Key.D, true);
        Frame();
        // The vector (1, 0) can be read as a float or a bool, while int is refused with an error
        // that names the action.
        Assert.Equal(1f, move.ReadValue<float>(), 4);
        Assert.True(move.ReadValue<bool>());
        InvalidOperationException e = Assert.Throws<InvalidOperationException>(() => move.ReadValue<int>());
        Assert.Contains("Test/Move", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void MouseDeltaIsTheMotionSinceTheLastFrame()
    {
        Mouse mouse = Mouse.current;
        mouse.SetPosition(new Vector2(400f, 300f));
        Frame();
        Assert.Equal(Vector2.Zero, mouse.delta); // the first position is not a motion
        mouse.SetPosition(new Vector2(410f, 290f));
        // Two moves within one frame add up: from (400, 300) to (420, 280) is (20, -20), not just
        // the last step.
        mouse.SetPosition(new Vector2(420f, 280f));
        Frame();
        Assert.Equal(new Vector2(20f, -20f), mouse.delta);
        Frame();
        Assert.Equal(Vector2.Zero, mouse.delta);
        // Writing a delta directly leaves the position where it was.
        mouse.SetDelta(new Vector2(3f, 4f));
        Frame();
        Assert.Equal(new Vector2(3f, 4f), mouse.delta);
        Assert.Equal(new Vector2(420f, 280f), mouse.position);
        // Scroll behaves like delta and is back at zero one frame later.
        mouse.SetScroll(new Vector2(0f, 1f));
        Frame();
        Assert.Equal(new Vector2(0f, 1f), mouse.scroll);
        Frame();
        Assert.Equal(Vector2.Zero, mouse.scroll);
    }
}
