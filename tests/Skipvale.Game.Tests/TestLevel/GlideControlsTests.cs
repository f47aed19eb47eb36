/*
 * Plays the same jump-and-glide scenario once for each kind of input device. Hold translates "jump
 * or glide, down or up" into that device's own input, so the test body stays free of device
 * details. The body first holds jump through a whole jump and expects no glide, then makes a short
 * jump and holds glide once the player is falling. Device state is static, so the finally block
 * lets go of everything even when an assertion fails.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.TestLevel;

/// <summary>
/// With the default controls a held jump is only a jump, and gliding has a key, a gamepad control
/// and an on-screen button of its own.
/// </summary>
public class GlideControlsTests
{
    /// <summary>
    /// The first two names must match the cases in Hold, as any other string ends up in its
    /// on-screen branch.
    /// </summary>
    public static TheoryData<string> Devices() => new() { "keyboard", "gamepad", "on-screen" };

    private static void Hold(TestLevelRun run, string device, bool glide, bool down)
    {
        switch (device)
        {
            case "keyboard":
                Keyboard.current.SetKey(glide ? Key.G : Key.Space, down);
                break;
            case "gamepad":
                // Connected on first use, so the other two devices run without a gamepad present.
                Gamepad pad = Gamepad.current ?? Gamepad.Connect();
                if (glide) pad.SetTrigger(true, down ? 1f : 0f);
                else pad.SetButton(GamepadButton.South, down);
                break;
            default:
                Transform rig = EngineObject.FindObjectOfType<MobileRig>()!.transform;
                string control = glide ? "leftTrigger" : "buttonSouth";
                OnScreenButton button = rig.GetComponentsInChildren<OnScreenButton>().Single(b => b.controlName == control);
                Mouse.current.SetPosition(button.rectTransform.GetScreenRect().center);
                // The pointer rests on the button for a frame before the mouse button changes.
                // Only this branch advances time, by one frame per call.
                run.Frames(1);
                Mouse.current.SetButton(MouseButton.Left, down);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void Holding_jump_through_a_full_jump_never_glides_and_holding_glide_while_falling_does(string device)
    {
        TestLevelRun run = TestLevelRun.Load();
        try
        {
            run.Frames(5);
            Hold(run, device, glide: false, down: true);
            run.Seconds(1.5f);
            Assert.Contains(nameof(FallPlayerState), run.states);
            Assert.DoesNotContain(nameof(GlidingPlayerState), run.states);
            // Being grounded shows that the 1.5 s covered the landing, so the whole fall was made
            // with jump held.
            Assert.True(run.player.isGrounded, $"at {run.player.position}");
            Hold(run, device, glide: false, down: false);
            run.Frames(5);

            Hold(run, device, glide: false, down: true);
            run.Frames(3);
            Hold(run, device, glide: false, down: false);
            Assert.True(run.Until<FallPlayerState>(30));
            float top = float.MinValue;
            // Steps until the vertical speed turns negative, for at most 120 frames, and keeps the
            // greatest height seen. Glide is pressed only after that, when the player is really
            // falling.
            for (int i = 0; i < 120 && run.player.velocity.Y >= 0f; i++)
            {
                run.Frames(1);
                top = MathF.Max(top, run.player.position.Y);
            }
            Hold(run, device, glide: true, down: true);
            Assert.True(run.Until<GlidingPlayerState>(20), string.Join(" → ", run.states));
            run.Seconds(0.5f);
            Assert.True(run.player.states.IsCurrentOfType(typeof(GlidingPlayerState)));
            // After half a second of gliding the player must be lower than the peak but not yet
            // near the ground.
            Assert.True(run.player.position.Y > 1.5f && run.player.position.Y < top, $"at {run.player.position}");
            Hold(run, device, glide: true, down: false);
            Assert.True(run.Until<FallPlayerState>(10));
        }
        finally
        {
            // Inputs of all three devices are released, whichever one ran.
            Keyboard.current.SetKey(Key.Space, false);
            Keyboard.current.SetKey(Key.G, false);
            Mouse.current.SetButton(MouseButton.Left, false);
            if (Gamepad.current is not null) Gamepad.Disconnect();
        }
    }
}
