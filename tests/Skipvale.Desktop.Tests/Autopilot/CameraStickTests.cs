/*
 * Turns a camera to each heading, lets CameraStick choose a stick for fourteen directions around
 * it, and feeds that stick back through an input script and a real frame. What PlayerInputManager
 * then reports must lie within 0.05 degrees of the direction asked for. The dead zone passed to
 * CameraStick comes from the input settings, so both sides work from the same setting.
 */
using System.Globalization;
using System.Numerics;
using Skipvale.Desktop.Autopilot;
using Skipvale.Engine;
using Tarnwick.Skipvale;

namespace Skipvale.Desktop.Tests.Autopilot;

/// <summary>
/// The stick the autopilot holds for a world direction, read back through the player's own input
/// (its cross-shaped dead zone and the camera's heading), points exactly that way, for every camera
/// heading and direction, and is one a real stick can give.
/// </summary>
public sealed class CameraStickTests
{
    public static TheoryData<float> Headings => new() { 0f, 37f, 90f, -63f, 180f, 211.5f, -179f };

    [Theory]
    [MemberData(nameof(Headings))]
    public void The_player_s_input_turns_the_stick_into_the_direction_it_was_chosen_for(float heading)
    {
        FrameLoop.Reset();
        Content.Initialize(Content.FindDefaultRoot());
        var camera = new GameObject("Camera") { tag = "MainCamera" };
        camera.transform.rotation = Quaternion.Euler(25f, heading, 0f);
        var owner = new GameObject("Inputs");
        // The object stays inactive until the component has its actions, so it is not enabled
        // without them.
        owner.SetActive(false);
        PlayerInputManager inputs = owner.AddComponent<PlayerInputManager>();
        inputs.actions = Assets.Load<InputActionAsset>("input/PlayerControls")!;
        owner.SetActive(true);
        FrameLoop.Step(1f / 60f);

        float[] angles = [0f, 0.5f, 13f, 45f, 89.5f, 90f, 101f, 135f, 179f, 180f, 200f, 270f, 300.25f, 359f];
        foreach (float angle in angles)
        {
            // A length of 3 and a rise of 2 must not matter: only the horizontal heading of the
            // direction may decide the stick.
            Vector3 direction = Quaternion.Euler(0f, angle, 0f) * Vector3.UnitZ * 3f + Vector3.up * 2f;
            Vector2 stick = CameraStick.Toward(direction, camera.transform.rotation.eulerAngles.Y, InputSystem.settings.defaultDeadzoneMin);
            // The script names the frame about to run, hence the count plus one; the step below
            // plays it.
            InputSystem.script = InputScript.Parse(string.Create(CultureInfo.InvariantCulture,
                $$"""[{ "frame": {{Time.frameCount + 1}}, "action": "Movement", "value": [{{stick.X}}, {{stick.Y}}] }]"""));
            FrameLoop.Step(1f / 60f);

            Vector3 moved = inputs.GetMovementCameraDirection();
            Vector3 flat = Vector3.Normalize(direction with { Y = 0f });
            Assert.True(Vector3.Angle(moved, flat) < 0.05f, $"heading {heading}, direction {angle}: stick {stick} moves along {moved}");
            Assert.True(stick.Length() <= 1.0001f, $"heading {heading}, direction {angle}: stick {stick} is longer than a stick reaches");
        }
    }

    [Fact]
    public void No_direction_is_no_stick()
    {
        Assert.Equal(Vector2.Zero, CameraStick.Toward(Vector3.Zero, 30f, 0.125f));
        // A purely vertical direction has no heading on the ground, so it counts as none.
        Assert.Equal(Vector2.Zero, CameraStick.Toward(Vector3.up * 4f, 30f, 0.125f));
    }
}
