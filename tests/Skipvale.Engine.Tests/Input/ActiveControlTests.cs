/*
 * Checks that an action names the control that last drove it, across mouse, gamepad, keyboard and
 * on-screen devices. Each test changes device state, runs Frame so the action takes it in, then
 * reads activeControl, which is null until something has moved the action. The constructor calls
 * Fresh before each test.
 */
using System.Numerics;
using static Skipvale.Engine.Tests.Input.InputTest;

namespace Skipvale.Engine.Tests.Input;

public class ActiveControlTests
{
    private const string k_look = """
        { "name": "Look", "type": "PassThrough", "expectedValue": "Vector2", "bindings": [
            { "path": "<Mouse>/delta", "modifier": "<Mouse>/rightButton" },
            "<Gamepad>/rightStick" ] }
        """;

    public ActiveControlTests() => Fresh();

    [Fact]
    public void ActiveControlIsTheControlThatLastMovedTheAction()
    {
        InputAction look = Action(k_look);
        Frame();
        Assert.Null(look.activeControl);

        // The look binding counts mouse movement only while its modifier, the right button, is
        // held. The control reported is the delta, not the button.
        Mouse.current.SetButton(MouseButton.Right, true);
        Mouse.current.SetDelta(new Vector2(5f, 0f));
        Frame();
        Assert.NotNull(look.activeControl);
        Assert.Equal("Mouse", look.activeControl.device.name);
        Assert.Same(Mouse.current, look.activeControl.device);
        Assert.Equal("delta", look.activeControl.name);
        Assert.Equal("/Mouse/delta", look.activeControl.path);

        // Still the mouse after it stops: nothing else has moved the action.
        Frame();
        Assert.Equal("Mouse", look.activeControl!.device.name);

        // The first argument picks the stick: false is the right one, which k_look binds.
        Gamepad.Connect().SetStick(false, new Vector2(0f, 1f));
        Frame();
        Assert.Equal("Gamepad", look.activeControl!.device.name);
        Assert.Equal("rightStick", look.activeControl.name);
    }

    [Fact]
    public void CompositeReportsThePartThatIsHeld()
    {
        InputAction move = Action("""
            { "name": "Move", "type": "Value", "bindings": [
              { "composite": "2DVector", "up": "<Keyboard>/w", "down": "<Keyboard>/s", "left": "<Keyboard>/a", "right": "<Keyboard>/d" } ] }
            """);
        Keyboard.current.SetKey(Key.A, true);
        Frame();
        // The composite passes on the very control object the keyboard holds for that key, so
        // identity is compared, not just the path.
        Assert.Same(Keyboard.current[Key.A], move.activeControl);
        Assert.Equal("/Keyboard/a", move.activeControl!.path);
    }

    [Fact]
    public void OnScreenControlsReportTheirDevice()
    {
        InputAction fire = Action("""{ "name": "Fire", "bindings": ["<OnScreen>/buttonEast"] }""");
        OnScreenControls.current.SetButton("buttonEast", true);
        Frame();
        Assert.Equal("OnScreen", fire.activeControl!.device.name);
        Assert.Equal("buttonEast", fire.activeControl.name);
        Assert.True(OnScreenControls.current.IsDown("buttonEast"));
    }
}
