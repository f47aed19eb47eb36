/*
 * Each test brings an action to a settled value with Frame(), changes something around it (a
 * setting, a binding override, the enabled state, the script or the connected pad), and asserts
 * what one further Frame() reports. The pointer test is the counterpart: it checks that a value
 * written once stays readable without a new change. Settings, devices and script are reached
 * through static members, so the order of writes and Frame() calls is what each test is about.
 */
using System.Numerics;
using static Skipvale.Engine.Tests.Input.InputTest;

namespace Skipvale.Engine.Tests.Input;

/// <summary>
/// Actions keep their value while no device changes; these are the changes that reach an action with
/// every device's state the same as in the frame before, each seen in the very next frame.
/// </summary>
public class UnchangedDeviceTests
{
    private const string k_fire = """{ "name": "Fire", "type": "Button", "bindings": [ "<Gamepad>/rightTrigger" ] }""";
    private const string k_move = """{ "name": "Move", "type": "Value", "expectedValue": "Vector2", "bindings": [ "<Gamepad>/leftStick" ] }""";
    private const string k_jump = """{ "name": "Jump", "type": "Button", "bindings": [ "<Keyboard>/space" ] }""";
    private const string k_point = """{ "name": "Point", "type": "PassThrough", "expectedValue": "Vector2", "bindings": [ "<Mouse>/position" ] }""";

    /// <summary>
    /// xUnit builds a new instance for each test, so Fresh() runs before every one; the tests rely
    /// on it, since they change static settings and the script without putting them back.
    /// </summary>
    public UnchangedDeviceTests() => Fresh();

    [Fact]
    public void LoweredPressPointPressesAHeldTriggerInTheNextFrame()
    {
        InputAction fire = Action(k_fire);
        Gamepad.Connect().SetTrigger(false, 0.4f);
        Frame();
        // This second frame brings no device change, so the press further down can come only from
        // the setting.
        Frame();
        Assert.False(fire.IsPressed());

        // The trigger stays at 0.4; the threshold moves from above it to below it.
        InputSystem.settings.defaultButtonPressPoint = 0.3f;
        Frame();
        Assert.True(fire.IsPressed());
        Assert.True(fire.WasPressedThisFrame());
        Frame();
        Assert.True(fire.IsPressed());
        Assert.False(fire.WasPressedThisFrame());
    }

    [Fact]
    public void RaisedDeadZoneSilencesAHeldStickInTheNextFrame()
    {
        InputAction move = Action(k_move);
        Gamepad.Connect().SetStick(true, new Vector2(0.3f, 0f));
        Frame();
        Frame();
        Assert.True(move.ReadValue<Vector2>().X > 0f);

        // A stick length of 0.3 now lies under the lower edge of 0.5, so it reads as zero.
        InputSystem.settings.defaultDeadzoneMin = 0.5f;
        Frame();
        Assert.Equal(Vector2.Zero, move.ReadValue<Vector2>());
    }

    [Fact]
    public void OverrideToAHeldKeyPressesInTheNextFrameAndRemovingItReleases()
    {
        InputAction jump = Action(k_jump);
        Keyboard.current.SetKey(Key.Enter, true);
        Frame();
        Frame();
        Assert.False(jump.IsPressed());

        jump.ApplyBindingOverride(0, "<Keyboard>/enter");
        Frame();
        Assert.True(jump.WasPressedThisFrame());

        // Binding 0 goes back to space, which is up, so the action releases although Enter is
        // still held.
        jump.RemoveBindingOverride(0);
        Frame();
        Assert.True(jump.WasReleasedThisFrame());
    }

    [Fact]
    public void DisconnectedAndReconnectedGamepadInOneFrameDropsItsHeldTrigger()
    {
        InputAction fire = Action(k_fire);
        Gamepad.Connect().SetTrigger(false, 1f);
        Frame();
        Assert.True(fire.IsPressed());

        // No frame runs between the two calls, so the action never sees a frame without a gamepad.
        Gamepad.Disconnect();
        Gamepad.Connect();
        Frame();
        Assert.True(fire.WasReleasedThisFrame());
    }

    [Fact]
    public void ReenabledActionReadsWhatIsStillHeld()
    {
        InputAction jump = Action(k_jump);
        Keyboard.current.SetKey(Key.Space, true);
        Frame();
        Frame();
        jump.Disable();
        // Disabling takes effect at once, without a frame.
        Assert.False(jump.IsPressed());

        jump.Enable();
        Frame();
        Assert.True(jump.IsPressed());
        Assert.True(jump.WasPressedThisFrame());
    }

    [Fact]
    public void PointerPositionWrittenOnceIsReadUntilItMovesAgain()
    {
        InputAction point = Action(k_point);
        Mouse.current.SetPosition(new Vector2(10f, 20f));
        Frame();
        Assert.Equal(new Vector2(10f, 20f), point.ReadValue<Vector2>());
        Frame();
        Assert.Equal(new Vector2(10f, 20f), point.ReadValue<Vector2>());
        // The value is still readable, but a frame without a change does not trigger.
        Assert.False(point.triggered);

        Mouse.current.SetPosition(new Vector2(11f, 20f));
        Frame();
        Assert.Equal(new Vector2(11f, 20f), point.ReadValue<Vector2>());
    }

    [Fact]
    public void ScriptedValueGoneWhenTheScriptIsReplacedReleasesTheAction()
    {
        InputAction jump = Action(k_jump);
        // The script presses a button action with no key held.
        InputSystem.Drive("Jump", new Vector2(1f, 0f));
        Frame();
        Frame();
        Assert.True(jump.IsPressed());

        InputSystem.script = null;
        Frame();
        Assert.True(jump.WasReleasedThisFrame());
    }
}
