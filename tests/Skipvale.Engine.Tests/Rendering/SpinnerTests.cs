/*
 * Runs a Spinner beside a second transform turned by hand and compares the two after each frame.
 * Both start from the same pose, and speed, axis and frame length change along the way, so a
 * spinner that kept stale values would drift from the reference. The run is done with and without
 * bobbing.
 */
using System.Numerics;
using Skipvale.Engine;
using Skipvale.Engine.Tests.Core;

namespace Skipvale.Engine.Tests.Rendering;

/// <summary>A spinner turns its object exactly as turning it by hand each frame would, whatever its settings do meanwhile.</summary>
public class SpinnerTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    public void Spinning_matches_turning_by_hand_frame_by_frame_as_speed_axis_and_frame_length_change(float bob)
    {
        EngineTest.Fresh();
        var spun = new GameObject("Spun");
        spun.transform.localPosition = new Vector3(1f, 2f, 3f);
        var child = new GameObject("Child");
        child.transform.SetParent(spun.transform, false);
        Spinner spinner = spun.AddComponent<Spinner>();
        spinner.degreesPerSecond = 180f;
        spinner.bobHeight = bob;
        var byHand = new GameObject("By hand").transform;
        byHand.localPosition = new Vector3(1f, 2f, 3f);
        FrameLoop.Step(1f / 60f);
        // The hand turn follows the step because Time.deltaTime then holds the length of the frame
        // the spinner has just seen.
        byHand.Rotate(spinner.axis, spinner.degreesPerSecond * Time.deltaTime, Space.Self);

        // Includes a frame of no length. With six entries, the speed change at i = 10 falls on it,
        // as 10 % 6 = 4.
        float[] frames = { 1f / 60f, 1f / 60f, 1f / 30f, 1f / 60f, 0f, 1f / 60f };
        for (int i = 0; i < 30; i++)
        {
            if (i == 10) spinner.degreesPerSecond = -45f;
            if (i == 20) spinner.axis = Vector3.Normalize(new Vector3(1f, 1f, 0f));
            // The child's version must change when its parent turns, though nothing touches the
            // child itself.
            int version = child.transform.version;
            FrameLoop.Step(frames[i % frames.Length]);
            byHand.Rotate(spinner.axis, spinner.degreesPerSecond * Time.deltaTime, Space.Self);
            Assert.Equal(byHand.localRotation, spun.transform.localRotation);
            if (bob != 0f)
                Assert.Equal(new Vector3(1f, 2f + bob * MathF.Sin(Time.time * spinner.bobFrequency * 2f * MathF.PI), 3f), spun.transform.localPosition);
            if (Time.deltaTime > 0f) Assert.NotEqual(version, child.transform.version);
        }
    }
}
