/*
 * Checks two motions that run without end, Floater's bobbing and Rotator's turning, by their
 * outcome after many frames. Both tests configure the component on an inactive object, switch it
 * on, step the scene and compare the transform with a calculated result.
 */
using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Entities;

namespace Tarnwick.Skipvale.Tests.LevelObjects;

public sealed class EndlessMotionTests
{
    // Total travel 2 × amplitude ÷ speed, along the object's own up axis (tilted 90° about x: along world z).
    [Theory]
    [InlineData(2f, 0.5f, 0f)]
    [InlineData(4f, 1f, 0f)]
    [InlineData(2f, 0.5f, 90f)]
    public void A_floater_bobs_along_its_own_up_axis_with_a_travel_of_twice_its_amplitude_over_its_speed(float speed,
        float amplitude, float tilt)
    {
        EntityScene.Fresh();
        var go = new GameObject("Buoy");
        go.SetActive(false);
        go.transform.rotation = Quaternion.Euler(tilt, 0f, 0f);
        Floater floater = go.AddComponent<Floater>();
        floater.speed = speed;
        floater.amplitude = amplitude;
        go.SetActive(true);
        // Read once before moving, as the fixed axis to measure along. The object starts at the
        // origin, so whatever remains after removing the part along this axis is sideways drift.
        Vector3 up = go.transform.up;

        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 600; i++)
        {
            EntityScene.Frame();
            float along = Vector3.Dot(go.transform.position, up);
            low = MathF.Min(low, along);
            high = MathF.Max(high, along);
            Assert.True((go.transform.position - up * along).Length() < 1e-4f, "it moves along its up axis only");
        }
        // For speed 2 and amplitude 0.5 the travel is 0.5, so 0.485 to 0.505 passes. The lower
        // margin is wider because frames can miss the exact turning points.
        Assert.InRange(high - low, 2f * amplitude / speed * 0.97f, 2f * amplitude / speed * 1.01f);
    }

    [Theory]
    [InlineData(Space.World)]
    [InlineData(Space.Self)]
    public void A_rotator_turns_by_its_eulers_each_second_about_the_axes_of_its_space(Space space)
    {
        EntityScene.Fresh();
        var go = new GameObject("Windmill");
        go.SetActive(false);
        // Lying on its side: its own y axis is the world's −x axis.
        go.transform.rotation = Quaternion.Euler(0f, 0f, 90f);
        Rotator rotator = go.AddComponent<Rotator>();
        rotator.space = space;
        go.SetActive(true);
        Quaternion start = go.transform.rotation;

        EntityScene.Frames(60);

        // Half a turn backwards about the vertical (the default), the world's or its own.
        Vector3 axis = space == Space.World ? Vector3.UnitY : start * Vector3.UnitY;
        // Multiplying on the left applies the turn after the starting rotation, about an axis
        // given in world coordinates.
        Quaternion expected = Quaternion.AngleAxis(-180f, axis) * start;
        // The absolute value is needed because a quaternion and its negative describe the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, go.transform.rotation)) > 0.9999f,
            $"expected {expected.eulerAngles}, got {go.transform.rotation.eulerAngles}");
    }
}
