/*
 * Checks the arithmetic of the entity's movement operations: acceleration, deceleration, gravity,
 * ground snap, turning, resizing and slope force. The flat-ground tests share a body that has
 * stood on a floor for one frame; they set its velocity, call one operation directly and compare
 * the result, without running another frame. Rates are per second, so each call changes a value by
 * the rate times 1/60. The slope tests build their own ramp and let the body settle on it first.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Entities;

/// <summary>The movement operations, run on a body after a frame so that the frame time is 1/60 s.</summary>
public class EntityMotionTests
{
    private const float k_dt = EntityScene.k_frame;
    private readonly Body m_body;

    /// <summary>
    /// The frame leaves the body grounded with a frame time of 1/60. Tests that need it airborne
    /// clear the flag themselves.
    /// </summary>
    public EntityMotionTests()
    {
        EntityScene.Fresh();
        EntityScene.Floor();
        m_body = EntityScene.Body(Vector3.zero);
        EntityScene.Frame();
        m_body.controller.enabled = false;
    }

    private static void Near(Vector3 expected, Vector3 actual, int digits = 4)
    {
        Assert.Equal(expected.X, actual.X, digits);
        Assert.Equal(expected.Y, actual.Y, digits);
        Assert.Equal(expected.Z, actual.Z, digits);
    }

    [Fact]
    public void Writing_the_lateral_or_vertical_part_leaves_the_other_untouched()
    {
        m_body.velocity = new Vector3(1f, 2f, 3f);

        // The 99s stand on the axes each setter must ignore; if one leaked through, the comparison
        // would show it.
        m_body.lateralVelocity = new Vector3(4f, 99f, 5f);
        Assert.Equal(new Vector3(4f, 2f, 5f), m_body.velocity);

        m_body.verticalVelocity = new Vector3(99f, 7f, 99f);
        Assert.Equal(new Vector3(4f, 7f, 5f), m_body.velocity);
        Assert.Equal(new Vector3(4f, 0f, 5f), m_body.lateralVelocity);
        Assert.Equal(new Vector3(0f, 7f, 0f), m_body.verticalVelocity);
    }

    [Theory]
    // start speed along +x, sideways z, top speed, expected speed along x, expected sideways z
    [InlineData(0f, 0f, 6f, 10f * k_dt, 0f)]
    [InlineData(5.9f, 0f, 6f, 6f, 0f)]
    [InlineData(8f, 0f, 6f, 8f, 0f)]
    [InlineData(8f, 2f, 6f, 8f, 2f - 3f * k_dt)]
    [InlineData(6f, 0f, 6f, 6f, 0f)]
    [InlineData(-8f, 0f, 6f, -6f, 0f)]
    [InlineData(-1f, 0f, 6f, -1f + 10f * k_dt, 0f)]
    public void Accelerate_clamps_to_the_top_speed_but_keeps_an_over_top_speed_not_against_the_direction(
        float along, float sideways, float top, float expectedAlong, float expectedSideways)
    {
        m_body.velocity = new Vector3(along, -1f, sideways);

        // The arguments after the direction are turning drag 3, acceleration 10 and top speed. The
        // drag takes 3/60 = 0.05 off the sideways speed, from 2 to 1.95.
        m_body.Accelerate(Vector3.right, 3f, 10f, top);

        Near(new Vector3(expectedAlong, -1f, expectedSideways), m_body.velocity);
    }

    [Fact]
    public void Accelerate_does_nothing_without_a_direction()
    {
        m_body.velocity = new Vector3(3f, 1f, 2f);

        m_body.Accelerate(Vector3.zero, 3f, 10f, 6f);

        Assert.Equal(new Vector3(3f, 1f, 2f), m_body.velocity);
    }

    [Fact]
    public void The_multipliers_scale_top_speed_acceleration_and_turning_drag()
    {
        m_body.topSpeedMultiplier = 2f;
        m_body.accelerationMultiplier = 3f;
        m_body.turningDragMultiplier = 0.5f;
        m_body.velocity = new Vector3(7f, 0f, 1f);

        // Scaled, these become drag 3, acceleration 30 and top speed 12. The start speed of 7 is
        // above the unscaled limit of 6, so it can only grow to 7.5 if the top speed multiplier is
        // applied.
        m_body.Accelerate(Vector3.right, 6f, 10f, 6f);

        Near(new Vector3(7f + 30f * k_dt, 0f, 1f - 3f * k_dt), m_body.velocity);
    }

    [Fact]
    public void Decelerate_brings_the_lateral_speed_towards_zero_and_never_past_it()
    {
        m_body.velocity = new Vector3(3f, -2f, 4f);
        m_body.decelerationMultiplier = 2f;

        m_body.Decelerate(30f);
        // The lateral speed is 5 along (0.6, 0.8), and 30 × 2 / 60 takes off 1, which leaves (2.4,
        // 3.2). The vertical -2 is untouched.
        Near(new Vector3(3f, -2f, 4f) * 1f + new Vector3(-0.6f, 0f, -0.8f) * 60f * k_dt, m_body.velocity);

        // Four calls use up the remaining speed of 4; the other six would show a reversal if the
        // speed could pass zero.
        for (int i = 0; i < 10; i++) m_body.Decelerate(30f);
        Assert.Equal(new Vector3(0f, -2f, 0f), m_body.velocity);
    }

    [Fact]
    public void Gravity_pulls_only_while_airborne()
    {
        m_body.velocity = new Vector3(1f, 0f, 0f);
        m_body.Gravity(30f);
        Assert.Equal(new Vector3(1f, 0f, 0f), m_body.velocity);

        m_body.SetGrounded(false);
        m_body.gravityMultiplier = 2f;
        m_body.Gravity(30f);
        // 30 × 2 / 60 gives a downward speed of 1 after one call.
        Near(new Vector3(1f, -60f * k_dt, 0f), m_body.velocity);
    }

    [Theory]
    [InlineData(true, 0f, -5f)]
    [InlineData(true, -1f, -5f)]
    [InlineData(true, 0.5f, 0.5f)]
    [InlineData(false, -1f, -1f)]
    public void SnapToGround_presses_down_only_while_grounded_and_not_rising(bool grounded, float y, float expected)
    {
        m_body.SetGrounded(grounded);
        m_body.velocity = new Vector3(2f, y, 0f);

        m_body.SnapToGround(5f);

        Assert.Equal(new Vector3(2f, expected, 0f), m_body.velocity);
    }

    [Fact]
    public void FaceDirection_turns_at_once_or_by_at_most_the_given_rate()
    {
        m_body.FaceDirection(Vector3.right);
        Near(Vector3.right, m_body.transform.forward);

        // A zero direction has no heading, so the body keeps the one it has.
        m_body.FaceDirection(Vector3.zero);
        Near(Vector3.right, m_body.transform.forward);

        // 600 degrees per second over 1/60 s allows 10 degrees per call. The 80 left after this
        // one need eight calls, so the 20 below also show that it stops at the target.
        m_body.FaceDirection(Vector3.forward, 600f);
        Assert.Equal(10f, Vector3.Angle(Vector3.right, m_body.transform.forward), 2);

        for (int i = 0; i < 20; i++) m_body.FaceDirection(Vector3.forward, 600f);
        Near(Vector3.forward, m_body.transform.forward);
    }

    [Fact]
    public void Resizing_keeps_the_bottom_of_the_capsule_in_place()
    {
        float bottom = m_body.position.Y - m_body.height / 2f;

        m_body.ResizeCollider(1f);

        Assert.Equal(1f, m_body.height);
        Assert.Equal(bottom, m_body.position.Y - m_body.height / 2f, 5);
        Assert.Equal(2f, m_body.originalHeight);
        // Halving the height lowers the capsule's centre, but the unsized position remains where
        // the centre of the full height of 2 would be, 1 above the bottom.
        Assert.Equal(bottom + 1f, m_body.unsizedPosition.Y, 5);
        Assert.Equal(bottom + m_body.controller.stepOffset, m_body.stepPosition.Y, 5);
    }
}

public class EntitySlopeTests
{
    public EntitySlopeTests() => EntityScene.Fresh();

    [Theory]
    [InlineData(1f, 28f)]
    [InlineData(-1f, 25f)]
    public void On_sloping_ground_both_uphill_and_downhill_motion_is_pushed_downhill(float downhill, float force)
    {
        EntityScene.Ramp(30f);
        Body body = EntityScene.Body(new Vector3(0f, 0.05f, 0f), slopeLimit: 60f);
        // Presses the body onto the ramp during the two frames, so that it is grounded with a
        // slope direction before the force is tested.
        body.script = b => b.SnapToGround(5f);
        EntityScene.Frames(2);
        Assert.True(body.OnSlopingGround());
        Vector3 slope = body.localSlopeDirection;
        body.lateralVelocity = slope * downhill;

        body.SlopeFactor(25f, 28f);

        // The force is scaled by the cosine of the angle and points downhill in both rows.
        // Downhill, 1 + 0.866 × 28 / 60 ≈ 1.404; uphill, -1 + 0.866 × 25 / 60 ≈ -0.639, so the
        // climb slows.
        float expected = downhill + MathF.Cos(30f * Mathf.Deg2Rad) * force * EntityScene.k_frame;
        Assert.Equal(expected, Vector3.Dot(body.lateralVelocity, slope), 3);
    }

    [Fact]
    public void On_gentle_ground_the_slope_does_nothing()
    {
        // 10 degrees is under the 20 above which ground counts as sloping, so the velocity must
        // come back exactly as set.
        EntityScene.Ramp(10f);
        Body body = EntityScene.Body(new Vector3(0f, 0.05f, 0f));
        body.script = b => b.SnapToGround(5f);
        EntityScene.Frames(2);
        body.lateralVelocity = new Vector3(1f, 0f, 0f);

        body.SlopeFactor(25f, 28f);

        Assert.Equal(new Vector3(1f, 0f, 0f), body.lateralVelocity);
    }
}
