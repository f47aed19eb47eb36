/*
 * Checks when a button action reports pressed, held and released, for several devices bound to one
 * action. Setters on a device only queue a state; Frame makes it visible, so tests set, call
 * Frame, then ask. The press and release flags hold for one frame each, while IsPressed lasts as
 * long as a bound control is down. The constructor calls Fresh before each case.
 */
using static Skipvale.Engine.Tests.Input.InputTest;

namespace Skipvale.Engine.Tests.Input;

public class ButtonActionTests
{
    private const string k_fire = """
        { "name": "Fire", "type": "Button", "bindings": [
            "<Keyboard>/space", "<Mouse>/leftButton", "<Gamepad>/buttonSouth", "<OnScreen>/buttonSouth", "<Gamepad>/rightTrigger" ] }
        """;

    public ButtonActionTests() => Fresh();

    /// <summary>
    /// Each name must match a case in Hold; "onscreen" is served by its default branch.
    /// </summary>
    public static TheoryData<string> sources => new() { "keyboard", "mouse", "gamepad", "onscreen" };

    /// <summary>
    /// Presses or releases one control per source, each of them bound in k_fire, so the same test
    /// body can run for all four.
    /// </summary>
    private static void Hold(string source, bool down)
    {
        switch (source)
        {
            case "keyboard": Keyboard.current.SetKey(Key.Space, down); break;
            case "mouse": Mouse.current.SetButton(MouseButton.Left, down); break;
            case "gamepad": Gamepad.Connect().SetButton(GamepadButton.South, down); break;
            default: OnScreenControls.current.SetButton("buttonSouth", down); break;
        }
    }

    [Theory]
    [MemberData(nameof(sources))]
    public void PressIsReportedForExactlyOneFrameHeldUntilReleaseThenReleasedForOneFrame(string source)
    {
        InputAction fire = Action(k_fire);
        Frame();
        Assert.False(fire.IsPressed());

        Hold(source, true);
        Frame();
        Assert.True(fire.WasPressedThisFrame());
        Assert.True(fire.triggered);
        Assert.True(fire.IsPressed());
        Assert.Equal(1f, fire.ReadValue<float>());

        // Nothing is set in these frames: the held state carries over by itself, and the press
        // flag must not come back.
        for (int i = 0; i < 3; i++)
        {
            Frame();
            Assert.False(fire.WasPressedThisFrame());
            Assert.False(fire.WasReleasedThisFrame());
            Assert.True(fire.IsPressed());
        }

        Hold(source, false);
        Frame();
        Assert.True(fire.WasReleasedThisFrame());
        Assert.False(fire.IsPressed());
        Assert.False(fire.WasPressedThisFrame());
        Assert.Equal(0f, fire.ReadValue<float>());

        Frame();
        Assert.False(fire.WasReleasedThisFrame());
    }

    [Theory]
    [MemberData(nameof(sources))]
    public void TapShorterThanAFrameCountsAsHeldForOneFrame(string source)
    {
        InputAction fire = Action(k_fire);
        Frame();
        // Down and up both arrive before a frame runs. The press is still shown for one full
        // frame, and the release is put off to the next, so a quick tap is not lost.
        Hold(source, true);
        Hold(source, false);
        Frame();
        Assert.True(fire.WasPressedThisFrame());
        Assert.True(fire.IsPressed());
        Frame();
        Assert.True(fire.WasReleasedThisFrame());
        Assert.False(fire.IsPressed());
    }

    [Fact]
    public void TwoBindingsHeldTogetherReleaseOnlyWhenBothAreUp()
    {
        InputAction fire = Action(k_fire);
        Keyboard.current.SetKey(Key.Space, true);
        Frame();
        // The action is already down through the keyboard, so a second control adds no new press.
        // Likewise, letting go of the first gives no release while the mouse button still holds
        // the action.
        Mouse.current.SetButton(MouseButton.Left, true);
        Frame();
        Assert.False(fire.WasPressedThisFrame());
        Keyboard.current.SetKey(Key.Space, false);
        Frame();
        Assert.True(fire.IsPressed());
        Assert.False(fire.WasReleasedThisFrame());
        Mouse.current.SetButton(MouseButton.Left, false);
        Frame();
        Assert.True(fire.WasReleasedThisFrame());
    }

    /// <summary>
    /// The press point is 0.5 and belongs to the pressed side: 0.49 is up, 0.5 is down.
    /// </summary>
    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(0.49f, false)]
    [InlineData(0.5f, true)]
    [InlineData(0.8f, true)]
    public void AnalogTriggerCountsAsPressedFromThePressPoint(float amount, bool pressed)
    {
        InputAction fire = Action(k_fire);
        Gamepad.Connect().SetTrigger(false, amount);
        Frame();
        Assert.Equal(pressed, fire.IsPressed());
        Assert.Equal(pressed, fire.WasPressedThisFrame());
        // The analog amount is readable below the press point too: at 0.3 the action is not
        // pressed, yet its value is 0.3.
        Assert.Equal(amount, fire.ReadValue<float>(), 4);
        Assert.Equal(pressed, Gamepad.current!.IsDown(GamepadButton.RightTrigger));
    }

    [Fact]
    public void StickDirectionBoundToAButtonPressesHalfwayOut()
    {
        InputAction up = Action("""{ "name": "Up", "bindings": ["<Gamepad>/leftStick/up"] }""");
        Gamepad pad = Gamepad.Connect();
        // A stick direction becomes a button at half deflection, so 0.4 stays up and 0.7 presses.
        pad.SetStick(true, new(0f, 0.4f));
        Frame();
        Assert.False(up.IsPressed());
        pad.SetStick(true, new(0f, 0.7f));
        Frame();
        Assert.True(up.WasPressedThisFrame());
        // Pushing the stick the opposite way counts as zero for "up", so the action is released
        // although the stick is fully out.
        pad.SetStick(true, new(0f, -1f));
        Frame();
        Assert.True(up.WasReleasedThisFrame());
    }

    [Fact]
    public void DisconnectingTheGamepadWhileHeldReleasesTheAction()
    {
        InputAction fire = Action(k_fire);
        Gamepad.Connect().SetButton(GamepadButton.South, true);
        Frame();
        Assert.True(fire.IsPressed());
        Gamepad.Disconnect();
        // The current gamepad is gone at once, but the action reports its release only when the
        // next frame runs.
        Assert.Null(Gamepad.current);
        Frame();
        Assert.True(fire.WasReleasedThisFrame());
        Assert.False(fire.IsPressed());
    }

    [Fact]
    public void DeviceQueriesFollowTheSameFrameEdges()
    {
        Keyboard keyboard = Keyboard.current;
        keyboard.SetKey(Key.W, true);
        // Device queries wait for the frame as well: a key that has just been set does not read as
        // down until Frame has run.
        Assert.False(keyboard.IsDown(Key.W));
        Frame();
        Assert.True(keyboard.IsDown(Key.W));
        Assert.True(keyboard.WasPressedThisFrame(Key.W));
        Frame();
        Assert.True(keyboard.IsDown(Key.W));
        Assert.False(keyboard.WasPressedThisFrame(Key.W));
        keyboard.SetKey(Key.W, false);
        Frame();
        Assert.True(keyboard.WasReleasedThisFrame(Key.W));
        Assert.False(keyboard.IsDown(Key.W));
    }

    [Fact]
    public void MouseButtonsAreIndependent()
    {
        Mouse.current.SetButton(MouseButton.Right, true);
        Frame();
        Assert.True(Mouse.current.IsDown(MouseButton.Right));
        Assert.True(Mouse.current.WasPressedThisFrame(MouseButton.Right));
        // Querying the other two buttons shows that state is kept per button, not as one flag for
        // the mouse.
        Assert.False(Mouse.current.IsDown(MouseButton.Left));
        Assert.False(Mouse.current.IsDown(MouseButton.Middle));
    }
}
