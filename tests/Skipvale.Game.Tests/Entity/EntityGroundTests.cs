/*
 * Checks when an entity gains, keeps and loses its ground, and which values follow from that. A
 * body starts out flagged as grounded, so one placed in the air raises the exit event on its first
 * active frame, and an enter event needs an earlier exit. Tests count both events through Watched
 * and usually drive the body with Fall, then run frames on floors, ledges, platforms and ramps.
 * Landing happens in one frame; the ground normal, angle and platform parent are filled in on the
 * next.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Entities;

public class EntityGroundTests
{
    /// <summary>
    /// Both start at zero in every test, since xUnit creates a new instance for each case.
    /// </summary>
    private int m_enters;
    private int m_exits;

    public EntityGroundTests() => EntityScene.Fresh();

    /// <summary>
    /// Call it before the first frame, because a body placed in the air raises its exit there and a
    /// later listener would miss it.
    /// </summary>
    private Body Watched(Body body)
    {
        body.entityEvents.OnGroundEnter.AddListener(() => m_enters++);
        body.entityEvents.OnGroundExit.AddListener(() => m_exits++);
        return body;
    }

    /// <summary>
    /// Replaces any script already set. Gravity acts only in the air and the snap only on the
    /// ground, so running both each step suits either condition.
    /// </summary>
    private static void Fall(Body body) => body.script = b =>
    {
        b.Gravity(30f);
        b.SnapToGround(5f);
    };

    [Fact]
    public void A_new_entity_on_the_floor_is_grounded_without_ever_raising_ground_enter()
    {
        EntityScene.Floor();
        Body body = Watched(EntityScene.Body(Vector3.zero));
        Fall(body);

        EntityScene.Frames(30);

        Assert.True(body.isGrounded);
        Assert.Equal(0, m_enters);
        Assert.Equal(0, m_exits);
        // With the default centre the position is the capsule's middle, 1 above its bottom, so the
        // difference is the height of the feet over the floor.
        Assert.Equal(0f, body.position.Y - 1f, 2);
    }

    [Fact]
    public void An_entity_that_starts_in_the_air_leaves_the_ground_on_its_first_frame()
    {
        EntityScene.Floor();
        // Lets the clock run on first, so that lastGroundTime cannot match Time.time merely by
        // both being zero.
        EntityScene.Frames(5);
        Body body = Watched(EntityScene.Body(new Vector3(0f, 3f, 0f)));

        EntityScene.Frame();

        Assert.False(body.isGrounded);
        Assert.Equal(1, m_exits);
        Assert.Equal(Time.time, body.lastGroundTime);
    }

    [Fact]
    public void A_falling_entity_lands_once_and_its_ground_values_follow_on_the_next_frame()
    {
        GameObject floor = EntityScene.Floor();
        floor.tag = GameTags.Platform;
        Body body = Watched(EntityScene.Body(new Vector3(0f, 1f, 0f)));
        Fall(body);
        // These checks run inside the event: the hit is already known there, but the normal and
        // the parent are not yet set.
        body.entityEvents.OnGroundEnter.AddListener(() =>
        {
            Assert.Equal(Vector3.zero, body.groundNormal);
            Assert.Null(body.transform.parent);
            Assert.Same(floor.GetComponent<BoxCollider>(), body.groundHit.collider);
        });

        // Falling 1 unit at 30 per second squared takes about 0.26 s, or 16 frames; the cap of 120
        // only keeps a body that misses the floor from looping for ever.
        for (int i = 0; i < 120 && m_enters == 0; i++) EntityScene.Frame();
        Assert.Equal(1, m_enters);
        Assert.Equal(Vector3.zero, body.groundNormal);
        Assert.Null(body.transform.parent);

        EntityScene.Frame();

        Assert.Equal(1, m_enters);
        Assert.True(body.isGrounded);
        Assert.Equal(0f, body.groundAngle, 3);
        Assert.Equal(1f, body.groundNormal.Y, 4);
        Assert.Equal(Vector3.zero, body.localSlopeDirection);
        Assert.Same(floor.transform, body.transform.parent);
    }

    [Fact]
    public void Moving_up_always_leaves_the_ground_even_when_the_probe_still_hits()
    {
        EntityScene.Floor();
        Body body = Watched(EntityScene.Body(Vector3.zero));
        EntityScene.Frame();
        body.script = b => b.verticalVelocity = new Vector3(0f, 2f, 0f);

        EntityScene.Frame();

        // A rise of 2 per second lifts the body about 0.033 in one frame, so it is the upward
        // velocity and not the distance that ends the grounding.
        Assert.True(body.position.Y - 1f < 0.05f, "the probe still reaches the floor");
        Assert.False(body.isGrounded);
        Assert.Equal(1, m_exits);
        Assert.Equal(2f, body.velocity.Y);
    }

    [Fact]
    public void Leaving_the_ground_clamps_a_downward_velocity_to_zero_and_leaves_the_platform()
    {
        GameObject floor = EntityScene.Block(new Vector3(0f, -0.5f, 0f), new Vector3(2f, 1f, 2f), "Ledge");
        floor.tag = GameTags.Platform;
        Body body = Watched(EntityScene.Body(Vector3.zero));
        EntityScene.Frames(2);
        Assert.Same(floor.transform, body.transform.parent);

        // The ledge reaches only to x = 1, so at x = 5 there is nothing left under the body.
        body.transform.position += new Vector3(5f, 0f, 0f);
        body.script = b => b.verticalVelocity = new Vector3(0f, -3f, 0f);
        EntityScene.Frame();

        Assert.False(body.isGrounded);
        Assert.Equal(0f, body.velocity.Y);
        Assert.Null(body.transform.parent);
        Assert.Equal(1, m_exits);
    }

    [Fact]
    public void Riding_a_platform_carries_the_entity_with_it()
    {
        GameObject platform = EntityScene.Block(new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f), "Lift");
        platform.tag = GameTags.Platform;
        Body body = EntityScene.Body(Vector3.zero);
        Fall(body);
        // The body must have become a child of the platform before it starts to move, or the first
        // shifts would not carry it.
        EntityScene.Frames(2);

        for (int i = 0; i < 30; i++)
        {
            platform.transform.position += new Vector3(0.02f, 0f, 0f);
            EntityScene.Frame();
        }

        Assert.True(body.isGrounded);
        // 30 moves of 0.02 make 0.6, with no lateral velocity of the body's own.
        Assert.Equal(0.6f, body.transform.position.X, 2);
    }

    /// <summary>
    /// Measures the ramp's angle with a sphere of the capsule's radius instead of relying on the
    /// nominal 30 degrees. Tests that set the limit equal to the angle need the value physics
    /// reports, as a rounding difference would tip the comparison.
    /// </summary>
    private static float SlopeAngleOf(GameObject ramp)
    {
        // No frame has run since the ramp was placed, so its transform must be passed to physics
        // before the cast.
        Physics.SyncTransforms();
        Vector3 up = ramp.transform.up;
        Assert.True(Physics.SphereCast(up * 3f, 0.5f, -up, out RaycastHit hit, 5f));
        return Vector3.Angle(hit.normal, Vector3.up);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(-0.5f, false)]
    [InlineData(0.5f, true)]
    public void Landing_needs_ground_strictly_flatter_than_the_slope_limit(float limitOffset, bool lands)
    {
        GameObject ramp = EntityScene.Ramp(30f);
        float angle = SlopeAngleOf(ramp);
        Body body = Watched(EntityScene.Body(new Vector3(0f, 1.5f, 0f), slopeLimit: angle + limitOffset));
        // Runs without a script so that the body first leaves the ground; otherwise its initial
        // grounded flag would hide whether it landed.
        EntityScene.Frame();
        Fall(body);

        EntityScene.Frames(40);

        Assert.Equal(lands, body.isGrounded);
        // At an offset of 0 the angle equals the limit and the landing is refused; with 0.5 to
        // spare it succeeds once.
        Assert.Equal(lands ? 1 : 0, m_enters);
        if (!lands) Assert.True(body.highLedgeCalls > 0, "a refused landing is handed to the high-ledge hook");
    }

    [Fact]
    public void Grounded_on_ground_as_steep_as_the_limit_the_slope_limit_hook_runs_and_the_entity_stays_grounded()
    {
        GameObject ramp = EntityScene.Ramp(30f);
        float angle = SlopeAngleOf(ramp);
        // The body has not left the ground here, so the same angle that refuses a landing only
        // triggers the hook and does not end the grounding.
        Body body = Watched(EntityScene.Body(new Vector3(0f, 0.02f, 0f), slopeLimit: angle));
        Fall(body);

        EntityScene.Frame();

        Assert.True(body.isGrounded);
        Assert.True(body.slopeLimitCalls > 0);
        Assert.Equal(angle, body.groundAngle, 3);
        Assert.Equal(0, m_exits);
    }

    [Fact]
    public void On_a_slope_the_slope_direction_points_down_it_horizontally()
    {
        EntityScene.Ramp(30f);
        // The centre of the capsule's lower end is 0.55 above the origin, or 0.55 × cos 30° ≈
        // 0.476 from the surface. That is less than the radius of 0.5, so the body starts in
        // contact.
        Body body = EntityScene.Body(new Vector3(0f, 0.05f, 0f), slopeLimit: 60f);
        Fall(body);

        EntityScene.Frames(2);

        // Tilted about x by +30 degrees, the surface falls towards -z.
        Assert.True(body.isGrounded);
        Assert.Equal(30f, body.groundAngle, 1);
        Assert.Equal(0f, body.localSlopeDirection.X, 4);
        Assert.Equal(0f, body.localSlopeDirection.Y, 4);
        Assert.Equal(1f, MathF.Abs(body.localSlopeDirection.Z), 4);
        // The normal leans towards the downhill side, so a positive dot product with a horizontal
        // direction means that it points downhill.
        Assert.True(Vector3.Dot(body.localSlopeDirection, body.groundNormal) > 0f);
    }

    [Fact]
    public void A_grounded_entity_whose_probe_meets_an_edge_above_step_height_keeps_its_ground()
    {
        // Nothing below but an edge 0.23 above the capsule's bottom, inside its radius yet clear of its rounded end.
        EntityScene.Block(new Vector3(0.45f + 1f, 0.23f - 1f, 0f), new Vector3(2f, 2f, 4f), "Ledge");
        // The step offset of 0.1 is below the edge at 0.23. The edge is about 0.525 from the
        // centre of the rounded end (0.45 across, 0.27 down), just outside the radius of 0.5.
        Body body = Watched(EntityScene.Body(Vector3.zero, stepOffset: 0.1f));

        EntityScene.Frame();

        Assert.True(body.highLedgeCalls > 0);
        Assert.True(body.isGrounded);
        Assert.Equal(0, m_exits);
    }

    [Fact]
    public void With_the_mover_disabled_the_entity_is_frozen()
    {
        EntityScene.Floor();
        Body body = Watched(EntityScene.Body(new Vector3(0f, 3f, 0f)));
        body.velocity = new Vector3(1f, 0f, 0f);
        body.controller.enabled = false;
        Vector3 start = body.transform.position;

        EntityScene.Frames(10);

        Assert.Equal(start, body.transform.position);
        // Still the initial flag: with the mover off the ground is not probed, even though the
        // floor is 3 below the feet.
        Assert.True(body.isGrounded);
        Assert.Equal(0, m_exits);
        Assert.Equal(0, body.updateCalls);
        Assert.DoesNotContain("step", body.State<StandState>().log);
    }

    [Fact]
    public void While_paused_the_entity_does_not_move_or_step_but_still_finds_its_ground()
    {
        EntityScene.Floor();
        EntityScene.Frame();
        // Paused before the body exists, so even its first frame is a paused one.
        Time.timeScale = 0f;
        Body body = Watched(EntityScene.Body(new Vector3(0f, 3f, 0f)));
        body.velocity = new Vector3(2f, -1f, 0f);
        Vector3 start = body.transform.position;

        EntityScene.Frames(3);

        Assert.Equal(start, body.transform.position);
        Assert.False(body.isGrounded);
        Assert.Equal(1, m_exits);
        // The update hook runs in paused frames too; only movement and the state's step are held
        // back.
        Assert.Equal(3, body.updateCalls);
        Assert.DoesNotContain("step", body.State<StandState>().log);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(10f, false)]
    public void Sloping_ground_is_ground_steeper_than_twenty_degrees_under_the_pivot(float angle, bool sloping)
    {
        EntityScene.Ramp(angle);
        Body body = EntityScene.Body(new Vector3(0f, 0.05f, 0f), slopeLimit: 60f);
        Fall(body);

        EntityScene.Frames(2);

        Assert.True(body.isGrounded);
        Assert.Equal(sloping, body.OnSlopingGround());
    }

    [Theory]
    [InlineData(false, 30f, true)]
    [InlineData(true, 30f, false)]
    [InlineData(false, 20f, false)]
    public void A_steep_ground_angle_counts_as_sloping_unless_the_long_ray_under_the_pivot_finds_flat_ground(
        bool flatBelow, float groundAngle, bool sloping)
    {
        // The floor's top at 8 is 2 below the feet and 3 below the pivot, out of standing reach
        // but within that of the ray.
        if (flatBelow) EntityScene.Floor(8f);
        Body body = EntityScene.Body(new Vector3(0f, 10f, 0f));
        // With the mover off the body stays grounded in mid-air and the frame does not replace the
        // ground values set by hand below.
        body.controller.enabled = false;
        EntityScene.Frame();
        body.SetGround(Vector3.up, groundAngle, Vector3.zero);

        Assert.Equal(sloping, body.OnSlopingGround());

        // Without ground the answer is false whatever angle is stored.
        body.SetGrounded(false);
        Assert.False(body.OnSlopingGround());
    }
}
