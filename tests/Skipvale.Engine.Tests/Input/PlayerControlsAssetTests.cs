/*
 * Checks the real PlayerControls asset: that the expected actions exist, are bound to the right
 * kinds of device and point the right way. The constructor resets the engine first and enables the
 * asset last, since a reset would disable it again. It parses the file straight from the content
 * folder, so the content system need not be set up. Each behaviour test then sets a device, steps
 * a frame and reads the action.
 */
using System.Numerics;
using static Skipvale.Engine.Tests.Input.InputTest;

namespace Skipvale.Engine.Tests.Input;

public class PlayerControlsAssetTests
{
    private readonly InputActionAsset m_asset;

    public PlayerControlsAssetTests()
    {
        Fresh();
        string path = ContentFile(Path.Combine("input", "PlayerControls.json"));
        m_asset = InputActionAsset.FromJson(File.ReadAllText(path), "PlayerControls");
        m_asset.Enable();
    }

    /// <summary>
    /// Names are given without their map; the theories add "Player/" so that an action of the same
    /// name in another map cannot stand in.
    /// </summary>
    public static TheoryData<string> playerActions => new()
    {
        "Movement", "Run", "Jump", "Dive", "Spin", "PickAndDrop", "Crouch", "AirDive", "Stomp",
        "ReleaseLedge", "Pause", "Look", "Glide", "Dash",
    };

    [Theory]
    [MemberData(nameof(playerActions))]
    public void EveryPlayerActionIsDefinedAndBound(string name)
    {
        InputAction? action = m_asset.FindAction("Player/" + name);
        Assert.NotNull(action);
        Assert.NotEmpty(action.bindingDescriptions);
    }

    // Each button action answers to a key, a gamepad button and an on-screen button.
    [Theory]
    [MemberData(nameof(playerActions))]
    public void EveryButtonActionAnswersToEachKindOfDevice(string name)
    {
        InputAction action = m_asset["Player/" + name];
        // The list also holds actions that read a vector, such as Movement. The rule concerns
        // buttons only, so the test ends here for the others.
        if (action.expectedValue != InputValueKind.Button) return;
        foreach (string device in new[] { "Keyboard", "Gamepad", "OnScreen" })
            Assert.Contains(action.bindingDescriptions, b => b.StartsWith("<" + device + ">/", StringComparison.Ordinal));
    }

    /// <summary>
    /// Letters and arrow keys both move, and up is positive Y: W gives (0, 1) and the down arrow
    /// (0, -1).
    /// </summary>
    [Theory]
    [InlineData(Key.W, 0f, 1f)]
    [InlineData(Key.A, -1f, 0f)]
    [InlineData(Key.DownArrow, 0f, -1f)]
    [InlineData(Key.RightArrow, 1f, 0f)]
    public void KeysMove(Key key, float x, float y)
    {
        Keyboard.current.SetKey(key, true);
        Frame();
        AssertNear(new Vector2(x, y), m_asset["Movement"].ReadValue<Vector2>());
    }

    [Fact]
    public void StickAndOnScreenStickMove()
    {
        Gamepad.Connect().SetStick(true, new Vector2(0f, 1f));
        Frame();
        AssertNear(new Vector2(0f, 1f), m_asset["Movement"].ReadValue<Vector2>());
        // The gamepad stick has to be centred first, or it would still push (0, 1) and compete
        // with the on-screen stick.
        Gamepad.current!.SetStick(true, Vector2.Zero);
        OnScreenControls.current.SetStick("stick", new Vector2(-1f, 0f));
        Frame();
        AssertNear(new Vector2(-1f, 0f), m_asset["Movement"].ReadValue<Vector2>());
        Assert.Equal("OnScreen", m_asset["Movement"].activeControl!.device.name);
    }

    [Fact]
    public void MouseLooksOnlyWhileTheRightButtonIsHeldAndMovingUpLooksUp()
    {
        InputAction look = m_asset["Look"];
        // The right button is up, so this motion must not reach Look.
        Mouse.current.SetDelta(new Vector2(10f, 0f));
        Frame();
        Assert.Equal(Vector2.Zero, look.ReadValue<Vector2>());

        Mouse.current.SetButton(MouseButton.Right, true);
        Mouse.current.SetDelta(new Vector2(10f, -10f)); // right and up on screen
        Frame();
        // Mouse Y grows downwards, so the upward motion of -10 must come out as a positive Y, the
        // same sign that the stick gives below.
        Vector2 mouseLook = look.ReadValue<Vector2>();
        Assert.True(mouseLook.X > 0f && mouseLook.Y > 0f, mouseLook.ToString());
        Assert.Equal("Mouse", look.activeControl!.device.name);

        // Dividing by the square root of two gives a diagonal of length 1, about (0.707, 0.707),
        // which stays within the stick's round range.
        Gamepad.Connect().SetStick(false, new Vector2(1f, 1f) / MathF.Sqrt(2f));
        Frame();
        Vector2 stickLook = look.ReadValue<Vector2>();
        Assert.True(stickLook.X > 0f && stickLook.Y > 0f, stickLook.ToString());
        Assert.Equal("Gamepad", look.activeControl!.device.name);
    }

    [Fact]
    public void JumpFromEachDevice()
    {
        InputAction jump = m_asset["Jump"];
        Keyboard.current.SetKey(Key.Space, true);
        Frame();
        Assert.True(jump.WasPressedThisFrame());
        // Each device lets go and a frame passes before the next one presses. Without that step
        // Jump would stay held throughout, and the next device would cause no new press edge.
        Keyboard.current.SetKey(Key.Space, false);
        Frame();
        Gamepad.Connect().SetButton(GamepadButton.South, true);
        Frame();
        Assert.True(jump.WasPressedThisFrame());
        Gamepad.current!.SetButton(GamepadButton.South, false);
        Frame();
        OnScreenControls.current.SetButton("buttonSouth", true);
        Frame();
        Assert.True(jump.WasPressedThisFrame());
    }
}
