/*
 * Checks how raw device input becomes the values the player reads: buffered jump presses,
 * dead-zoned axes, camera-relative directions, timed movement locks and button edges. The
 * constructor creates an input manager with no player around it. Tests set simulated keys, sticks
 * or mouse movement, run a frame so the actions pick them up, and then query the manager.
 * GetJumpDown uses up the press it reports, so the order and number of calls matter.
 */
using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Entities;

namespace Tarnwick.Skipvale.Tests.Players;

public class PlayerInputManagerTests
{
    private readonly PlayerInputManager m_inputs;

    public PlayerInputManagerTests()
    {
        PlayerScene.Fresh();
        var go = new GameObject("Inputs");
        // Kept inactive until the actions are assigned, so the component has them when it is first
        // enabled.
        go.SetActive(false);
        m_inputs = go.AddComponent<PlayerInputManager>();
        m_inputs.actions = PlayerScene.Controls();
        go.SetActive(true);
        EntityScene.Frame();
    }

    [Fact]
    public void The_controls_asset_defines_every_action_the_player_asks_for()
    {
        string[] names = ["Movement", "Run", "Jump", "Dive", "Spin", "PickAndDrop", "Crouch", "AirDive", "Stomp",
            "ReleaseLedge", "Pause", "Look", "Glide", "Dash"];

        foreach (string name in names) Assert.NotNull(m_inputs.actions.FindAction(name));
        // Also fails if setting up the manager logged an error, even when the names resolve.
        Assert.DoesNotContain(Debug.entries, e => e.type == LogType.Error);
    }

    [Fact]
    public void A_jump_press_is_reported_once()
    {
        // Tap runs a frame itself, so the press is already recorded when it returns.
        PlayerScene.Tap(Key.Space);

        Assert.True(m_inputs.GetJumpDown());
        Assert.False(m_inputs.GetJumpDown());
        EntityScene.Frame();
        Assert.False(m_inputs.GetJumpDown());
    }

    /// <summary>
    /// At 60 frames a second, 8 frames are 0.133 s and fall inside the 0.15 s window, while 10
    /// frames are 0.167 s and fall outside it.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(8, true)]
    [InlineData(10, false)]
    [InlineData(60, false)]
    public void A_jump_press_counts_only_during_its_first_fifteen_hundredths_of_a_second(int framesLater, bool reported)
    {
        PlayerScene.Tap(Key.Space);

        EntityScene.Frames(framesLater);

        Assert.Equal(reported, m_inputs.GetJumpDown());
        EntityScene.Frame();
        // False in each case: the press was either used up by the query above or is too old.
        Assert.False(m_inputs.GetJumpDown());
    }

    [Fact]
    public void A_stale_press_never_counts_again_but_a_new_press_does()
    {
        PlayerScene.Tap(Key.Space);
        // Twenty frames are 0.33 s, past the window. They also let the release be seen, so the
        // next tap is a new press.
        EntityScene.Frames(20);
        Assert.False(m_inputs.GetJumpDown());

        PlayerScene.Tap(Key.Space);

        Assert.True(m_inputs.GetJumpDown());
    }

    [Fact]
    public void Switching_the_component_off_and_on_keeps_the_buffered_press_and_records_nothing_while_off()
    {
        PlayerScene.Tap(Key.Space);
        // One frame switched off uses up 0.017 s of the window, so the press is still fresh when
        // the component comes back.
        m_inputs.enabled = false;
        EntityScene.Frame();
        m_inputs.enabled = true;

        Assert.True(m_inputs.GetJumpDown());

        // The buffered press was used up just above, so a true result at the end could come from
        // nothing but the tap made while off.
        m_inputs.enabled = false;
        PlayerScene.Tap(Key.Space);
        m_inputs.enabled = true;
        Assert.False(m_inputs.GetJumpDown());
    }

    [Fact]
    public void While_switched_off_the_actions_read_as_released_and_zero()
    {
        PlayerScene.Press(Key.W);
        PlayerScene.Press(Key.LeftShift);
        EntityScene.Frame();
        Assert.True(m_inputs.GetRun());
        Assert.NotEqual(Vector3.zero, m_inputs.GetMovementDirection());

        // Both keys are still held, so the released and zero readings come from the component
        // being off.
        m_inputs.enabled = false;
        EntityScene.Frame();

        Assert.False(m_inputs.GetRun());
        Assert.Equal(Vector3.zero, m_inputs.GetMovementDirection());
        PlayerScene.Release(Key.W);
        PlayerScene.Release(Key.LeftShift);
    }

    /// <summary>
    /// An axis beyond the dead zone becomes (|v| - 0.2) / (1 - 0.2) with its sign kept, so 0.6
    /// gives 0.5. A value of exactly 0.2 gives zero. In the last case 0.19 is dropped although the
    /// other axis is at full tilt, because each axis is judged alone.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0f, 0.5f, 0f)]
    [InlineData(-0.6f, 0f, -0.5f, 0f)]
    [InlineData(0.2f, 0.2f, 0f, 0f)]
    [InlineData(-0.2f, -0.2f, 0f, 0f)]
    [InlineData(0.1f, 0.6f, 0f, 0.5f)]
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(1f, 0.19f, 1f, 0f)]
    public void The_dead_zone_judges_each_axis_alone_and_rescales_it(float x, float y, float expectedX, float expectedZ)
    {
        InputSystem.settings.defaultDeadzoneMin = 0.2f;

        Vector3 result = m_inputs.GetAxisWithCrossDeadZone(new Vector2(x, y));

        Assert.Equal(expectedX, result.X, 5);
        Assert.Equal(0f, result.Y);
        // The second input axis lands on Z, since movement lies in the ground plane.
        Assert.Equal(expectedZ, result.Z, 5);
    }

    /// <summary>
    /// For example, 0.75 with a dead zone of 0.5 gives (0.75 - 0.5) / (1 - 0.5) = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.2f, 0.5f)]
    [InlineData(0.2f, 0.2f, 0f)]
    [InlineData(1f, 0.5f, 1f)]
    [InlineData(0.75f, 0.5f, 0.5f)]
    public void Remapping_maps_the_range_from_the_dead_zone_to_one_onto_zero_to_one(float value, float deadzone, float expected) =>
        Assert.Equal(expected, PlayerInputManager.RemapToDeadzone(value, deadzone), 5);

    [Fact]
    public void Keyboard_movement_comes_out_in_the_horizontal_plane()
    {
        PlayerScene.Press(Key.D);
        EntityScene.Frame();

        Assert.Equal(new Vector3(1f, 0f, 0f), m_inputs.GetMovementDirection());
        PlayerScene.Release(Key.D);
    }

    /// <summary>
    /// With a yaw of 90 degrees forward input (+z) turns to +x and left input (-x) turns to +z. The
    /// camera is also pitched 20 degrees, and the zero Y shows that the pitch does not leak into
    /// the direction.
    /// </summary>
    [Theory]
    [InlineData(0f, Key.W, 0f, 1f)]
    [InlineData(90f, Key.W, 1f, 0f)]
    [InlineData(90f, Key.A, 0f, 1f)]
    [InlineData(180f, Key.D, -1f, 0f)]
    public void The_camera_direction_turns_the_input_by_the_camera_heading(float yaw, Key key, float x, float z)
    {
        PlayerScene.Camera(yaw);
        // A second manager is built after the camera exists, because the constructor set up the
        // first one before there was a camera. It shares the same actions.
        var go = new GameObject("Second inputs");
        go.SetActive(false);
        PlayerInputManager inputs = go.AddComponent<PlayerInputManager>();
        inputs.actions = m_inputs.actions;
        go.SetActive(true);
        PlayerScene.Press(key);
        EntityScene.Frame();

        Vector3 direction = inputs.GetMovementCameraDirection();

        Assert.Equal(x, direction.X, 4);
        Assert.Equal(0f, direction.Y, 4);
        Assert.Equal(z, direction.Z, 4);
        PlayerScene.Release(key);
    }

    [Fact]
    public void A_weak_stick_outside_the_dead_zone_still_gives_a_unit_camera_direction()
    {
        Gamepad pad = Gamepad.Connect();
        pad.SetStick(true, new Vector2(0.3f, 0.3f));
        EntityScene.Frame();

        Vector3 raw = m_inputs.GetMovementDirection();
        Vector3 direction = m_inputs.GetMovementCameraDirection();

        // Guards the test itself: the input must be clearly shorter than 1, or the unit length
        // below would prove nothing.
        Assert.True(raw.Length() < 0.9f, $"raw {raw}");
        Assert.Equal(1f, direction.Length(), 4);
        pad.SetStick(true, Vector2.Zero);
    }

    [Fact]
    public void A_movement_lock_reads_zero_for_its_duration_then_the_input_again()
    {
        PlayerScene.Camera();
        PlayerScene.Press(Key.W);
        EntityScene.Frame();
        // The lock lasts 15 frames. The checks fall after 14 and 16 frames, which avoids rounding
        // at the exact end, and W stays held so the zeros come from the lock.
        m_inputs.LockMovementDirection(0.25f);

        EntityScene.Frames(14);
        Assert.Equal(Vector3.zero, m_inputs.GetMovementDirection());
        Assert.Equal(Vector3.zero, m_inputs.GetMovementCameraDirection());

        EntityScene.Frames(2);
        Assert.Equal(new Vector3(0f, 0f, 1f), m_inputs.GetMovementDirection());
        PlayerScene.Release(Key.W);
    }

    [Fact]
    public void A_later_lock_replaces_an_earlier_one_even_when_shorter()
    {
        PlayerScene.Press(Key.W);
        EntityScene.Frame();
        m_inputs.LockMovementDirection(5f);
        m_inputs.LockMovementDirection(0.05f);

        // The second lock ends after 3 frames. Had the 5 s lock stayed in force, the direction
        // would still be zero here.
        EntityScene.Frames(4);

        Assert.NotEqual(Vector3.zero, m_inputs.GetMovementDirection());
        PlayerScene.Release(Key.W);
    }

    [Fact]
    public void Mouse_look_bypasses_the_dead_zone_while_the_stick_goes_through_it()
    {
        InputSystem.settings.defaultDeadzoneMin = 0.2f;
        InputAction look = m_inputs.actions.FindAction("Look")!;

        Mouse.current.SetButton(MouseButton.Right, true);
        Mouse.current.SetDelta(new Vector2(0.5f, -0.5f));
        EntityScene.Frame();
        // The expected value is read from the action, so the test holds whatever scaling the
        // action applies to the mouse delta.
        Vector2 mouse = look.ReadValue<Vector2>();
        Assert.True(m_inputs.IsLookingWithMouse());
        Assert.NotEqual(Vector2.Zero, mouse);
        Assert.Equal(new Vector3(mouse.X, 0f, mouse.Y), m_inputs.GetLookDirection());
        // The mouse is cleared and a frame run before the gamepad is used, so that Look is driven
        // by the stick alone.
        Mouse.current.SetButton(MouseButton.Right, false);
        Mouse.current.SetDelta(Vector2.Zero);
        EntityScene.Frame();

        Gamepad pad = Gamepad.Connect();
        // The tiny X lies far below the dead zone and must vanish, while Y passes through it
        // rescaled.
        pad.SetStick(false, new Vector2(0.001f, 0.5f));
        EntityScene.Frame();
        Vector2 stick = look.ReadValue<Vector2>();
        Assert.False(m_inputs.IsLookingWithMouse());
        Assert.Equal(m_inputs.GetAxisWithCrossDeadZone(stick), m_inputs.GetLookDirection());
        Assert.Equal(0f, m_inputs.GetLookDirection().X);
        pad.SetStick(false, Vector2.Zero);
    }

    [Fact]
    public void Button_queries_read_held_pressed_and_released_as_named()
    {
        PlayerScene.Press(Key.LeftShift);
        PlayerScene.Press(Key.E);
        EntityScene.Frame();
        Assert.True(m_inputs.GetRun());
        Assert.True(m_inputs.GetSpinDown());
        Assert.False(m_inputs.GetRunUp());

        // Nothing changes on the keyboard, so this frame separates a held key, still true, from a
        // fresh press, which has expired.
        EntityScene.Frame();
        Assert.True(m_inputs.GetRun());
        Assert.False(m_inputs.GetSpinDown());

        PlayerScene.Release(Key.LeftShift);
        PlayerScene.Release(Key.E);
        EntityScene.Frame();
        Assert.False(m_inputs.GetRun());
        Assert.True(m_inputs.GetRunUp());
    }
}
