/*
 * Drives a simulated player through its airborne moves and checks the resulting state, velocity,
 * counters and events. A test builds a fresh MovesetScene, sends input with Tap or the pad,
 * advances the clock with Step, Seconds or StepUntil, and asserts on the player. Event listeners
 * must be attached before the input whose events they count. The expected numbers rest on 60 steps
 * per second, so 6 steps stand for 0.1 s. StepUntil takes a step limit, which makes a state that
 * is not reached in time fail the assertion around it.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Moveset;

public class AirMovesTests
{
    /// <summary>A player high above nothing, falling in the fall state.</summary>
    private static MovesetScene Falling(PlayerStats? stats = null)
    {
        // Without a floor the player cannot land, and landing would reset the air counters that
        // the callers check.
        var s = MovesetScene.Create(new Vector3(0f, 500f, 0f), stats, floor: false);
        Assert.True(s.StepUntil<FallPlayerState>(5));
        return s;
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void Air_spins_are_limited_by_allowedAirSpins_per_airtime(int allowed, int expected)
    {
        PlayerStats stats = MovesetScene.DefaultStats();
        stats.allowedAirSpins = allowed;
        var s = Falling(stats);
        int spins = 0;
        s.player.playerEvents.OnSpin.AddListener(() => spins++);

        // Four attempts exceed the largest allowance of 2, so refused presses are covered too.
        // With an allowance of 1, the first tap spins and the other three leave the player
        // falling, so the event count stays at 1.
        for (int i = 0; i < 4; i++)
        {
            s.Tap("Spin");
            if (s.Is<SpinPlayerState>())
            {
                // An air spin sets the upward speed to 10 even though the player was falling
                // before it.
                Assert.Equal(10f, s.player.velocity.Y, 3);
                // The spin has to end before the next tap, or that tap would arrive in the middle
                // of a spin and say nothing about the limit.
                Assert.True(s.StepUntil<FallPlayerState>(40));
            }
        }
        Assert.Equal(expected, spins);
        Assert.Equal(expected, s.player.airSpinCounter);
    }

    [Fact]
    public void A_ground_spin_does_not_lift_lasts_half_a_second_and_is_forbidden_by_zero_air_spins()
    {
        var s = MovesetScene.Create(Vector3.Zero);
        s.Tap("Spin");
        Assert.True(s.Is<SpinPlayerState>());
        Assert.True(s.player.velocity.Y <= 0f);
        // 0.45 s is just short of the half second, and the wait below allows only 6 more steps
        // (0.1 s), so the pair brackets the spin's length.
        s.Seconds(0.45f);
        Assert.True(s.Is<SpinPlayerState>());
        Assert.True(s.StepUntil<IdlePlayerState>(6));
        // A spin started on the ground is not charged to the airtime allowance.
        Assert.Equal(0, s.player.airSpinCounter);

        PlayerStats none = MovesetScene.DefaultStats();
        // The allowance also gates the ground: with 0 the tap leaves the player in idle.
        none.allowedAirSpins = 0;
        s = MovesetScene.Create(Vector3.Zero, none);
        s.Tap("Spin");
        Assert.True(s.Is<IdlePlayerState>());
    }

    [Fact]
    public void Landing_restores_the_air_spin()
    {
        var s = MovesetScene.Create(Vector3.Zero);
        s.Tap("Jump");
        s.Tap("Spin");
        Assert.True(s.Is<SpinPlayerState>());
        // The count of 1 also proves that the player had left the ground, since a ground spin
        // would leave it at 0.
        Assert.Equal(1, s.player.airSpinCounter);
        Assert.True(s.StepUntil(() => s.player.isGrounded, 180));
        Assert.Equal(0, s.player.airSpinCounter);
    }

    [Theory]
    [InlineData(0.35f, false)]
    [InlineData(0.6f, true)]
    public void A_ground_dash_needs_more_than_the_cool_down_since_the_last_dash_started(float after, bool dashes)
    {
        var s = MovesetScene.Create(Vector3.Zero);
        s.pad.Stick(0f, 1f);
        // The walk has to be under way first, because the dash is expected to return to the walk
        // state and its top speed.
        s.Seconds(0.6f);
        Assert.True(s.Is<WalkPlayerState>());

        s.Tap("Dash");
        Assert.True(s.Is<DashPlayerState>());
        // Read while the dash is running, so the waiting time below counts from the start of the
        // dash and not from its end.
        float started = s.player.lastDashTime;
        s.Step();
        Assert.Equal(25f, s.player.lateralVelocity.Length(), 2);

        // The first dash must be over before the second press, otherwise the final state check
        // could see the old dash.
        Assert.True(s.StepUntil<WalkPlayerState>(30));
        Assert.True(s.player.lateralVelocity.Length() <= 6f + 1e-3f, "a dash ends at the walking top speed");

        // Together the two cases place the cool-down between about 0.35 s and 0.6 s after the
        // start.
        s.StepUntil(() => Time.time - started >= after, 60);
        s.Tap("Dash");
        Assert.Equal(dashes, s.Is<DashPlayerState>());
    }

    [Fact]
    public void An_air_dash_flies_level_once_per_airtime_and_ends_in_the_fall_state()
    {
        var s = Falling();
        // Ten steps of falling build up downward speed, so a vertical speed of exactly 0 shows
        // that the dash cancels it.
        s.Step(10);
        s.Tap("Dash");
        Assert.True(s.Is<DashPlayerState>());
        Assert.Equal(0f, s.player.velocity.Y);
        float height = s.player.position.Y;
        s.Seconds(0.25f);
        // An unchanged height after a quarter second shows that gravity does not act during the
        // dash.
        Assert.Equal(height, s.player.position.Y, 3);

        Assert.True(s.StepUntil<FallPlayerState>(10));
        Assert.Equal(1, s.player.airDashCounter);
        Assert.True(s.player.lateralVelocity.Length() <= 6f + 1e-3f);

        // 40 steps are about 0.67 s, longer than the 0.6 s that suffices for a second ground dash.
        // The refusal below therefore comes from the airtime count and not from the cool-down.
        s.Step(40);
        s.Tap("Dash");
        Assert.True(s.Is<FallPlayerState>());
    }

    [Fact]
    public void An_air_dive_lands_slides_slows_and_hops_into_the_fall_state()
    {
        var s = MovesetScene.Create(Vector3.Zero);
        s.Tap("Jump");
        s.Step(10);
        s.Tap("AirDive");
        Assert.True(s.Is<AirDivePlayerState>());
        Assert.Equal(16f, s.player.lateralVelocity.Length(), 2);

        Assert.True(s.StepUntil(() => s.player.isGrounded, 120));
        Assert.True(s.Is<AirDivePlayerState>(), "a landed dive slides on");
        float speed = s.player.lateralVelocity.Length();
        s.Step(6);
        // The slide loses 32 units per second each second, and 6 steps are 0.1 s, so 3.2 is lost:
        // a slide at 16 would be down to 12.8.
        Assert.Equal(speed - 32f * 0.1f, s.player.lateralVelocity.Length(), 1);

        float hop = 0f;
        Assert.True(s.StepUntil(() =>
        {
            // The speed is taken inside the condition, on the very step that enters the fall
            // state, before further steps of gravity change it.
            if (s.Is<FallPlayerState>()) hop = s.player.velocity.Y;
            return s.Is<FallPlayerState>();
        }, 60));
        // The hop starts at 10, and at most one step of falling gravity, 65 / 60 = 1.08, may
        // already have been taken off, which gives a range from about 8.91 to 10.
        Assert.InRange(hop, 10f - 65f / 60f - 0.01f, 10f);
        Assert.True(s.StepUntil<IdlePlayerState>(60));
    }

    [Fact]
    public void A_dive_onto_a_slope_slides_on_down_it_and_stops_only_on_flat_ground()
    {
        var s = MovesetScene.Create(new Vector3(0f, 20f, -40f));
        // A ramp descending towards +z at 25 degrees, its low end on the floor near z = 19.
        GameObject ramp = MovesetScene.Box("Ramp", new Vector3(0f, 3.77f, 10f), new Vector3(10f, 1f, 20f));
        ramp.transform.rotation = Quaternion.Euler(25f, 0f, 0f);
        // A point on the top face, 8 units uphill from the centre and 2 short of the upper edge.
        Vector3 top = ramp.transform.TransformPoint(new Vector3(0f, 0.5f, -8f));
        s.player.transform.position = top + new Vector3(0f, 1.6f, 0f);
        // The ramp and the player were moved through their transforms, so the physics must take
        // over the new poses before the next step tests for ground.
        Physics.SyncTransforms();
        Assert.True(s.StepUntil<FallPlayerState>(5));

        s.Tap("AirDive");
        Assert.True(s.Is<AirDivePlayerState>());
        Assert.True(s.StepUntil(() => s.player.isGrounded, 60));
        s.Seconds(0.3f);
        Assert.True(s.Is<AirDivePlayerState>());
        // A dive starts at 16, so any higher speed must have come from the slope.
        Assert.True(s.player.lateralVelocity.Length() > 16f, "the slope speeds the slide up");

        Assert.True(s.StepUntil<FallPlayerState>(300), "the slide hops once stopped on the floor");
        // The ramp ends near z = 19, so the hop did not happen part-way down the slope.
        Assert.True(s.player.position.Z > 18f);
        Assert.True(s.StepUntil<IdlePlayerState>(60));
    }

    [Fact]
    public void A_slide_off_an_edge_stays_a_dive_and_falls()
    {
        var s = MovesetScene.Create(Vector3.Zero, floor: false);
        // The top is at height 0 and the far edge at z = 1 + 4 = 5, in the direction of the dive.
        MovesetScene.Box("Platform", new Vector3(0f, -0.5f, 1f), new Vector3(4f, 1f, 8f));
        s.Settle();
        s.Tap("Jump");
        s.Step(5);
        s.Tap("AirDive");
        Assert.True(s.StepUntil(() => s.player.isGrounded, 60));
        Assert.True(s.StepUntil(() => !s.player.isGrounded, 60), "the slide reaches the edge");
        s.Step(20);
        Assert.True(s.Is<AirDivePlayerState>());
        Assert.True(s.player.velocity.Y < -10f);
        Assert.True(s.player.position.Y < -1f);
    }

    [Fact]
    public void Sideways_input_steers_a_belly_slide()
    {
        var s = MovesetScene.Create(Vector3.Zero);
        s.Tap("Jump");
        s.Step(10);
        s.Tap("AirDive");
        Assert.True(s.StepUntil(() => s.player.isGrounded, 120));
        s.pad.Stick(1f, 0f);
        s.Step(10);
        // The dive starts straight along z, so sideways speed can only come from the stick.
        Assert.True(s.player.velocity.X > 0.3f, "right input turns the slide to the right");
        Assert.True(s.Is<AirDivePlayerState>());
    }

    [Fact]
    public void A_stomp_hangs_plunges_waits_on_the_ground_and_leaps_with_its_events_in_order()
    {
        var s = MovesetScene.Create(Vector3.Zero);
        // One shared list records the order of the events, which separate counters could not show.
        var events = new List<string>();
        PlayerEvents e = s.player.playerEvents;
        e.OnStompStarted.AddListener(() => events.Add("started"));
        e.OnStompFalling.AddListener(() => events.Add("falling"));
        e.OnStompLanding.AddListener(() => events.Add("landing"));
        e.OnStompEnding.AddListener(() => events.Add("ending"));

        s.Tap("Jump");
        s.Step(12);
        s.Tap("Stomp");
        Assert.True(s.Is<StompPlayerState>());
        Vector3 hang = s.player.transform.position;
        s.Seconds(0.7f);
        // The hang holds the position exactly, with no drift, for at least 0.7 s.
        Assert.Equal(hang, s.player.transform.position);
        Assert.Equal(["started"], events);

        // This makes 0.85 s since the press, so the plunge has to begin between 0.7 s and 0.85 s.
        s.Seconds(0.15f);
        Assert.Equal(["started", "falling"], events);
        Assert.True(s.player.velocity.Y <= -20f);
        float before = s.player.velocity.Y;
        s.Step();
        // The plunge gains 20 on each step. The check is skipped if this step already reached the
        // ground, because landing ends the gain.
        if (!s.player.isGrounded) Assert.Equal(before - 20f, s.player.velocity.Y, 3);

        Assert.True(s.StepUntil(() => s.player.isGrounded, 60));
        float landed = Time.time;
        // The landing event is looked for one step after the first contact.
        s.Step();
        Assert.Equal(["started", "falling", "landing"], events);
        Assert.True(s.StepUntil<FallPlayerState>(60));
        Assert.InRange(Time.time - landed, 0.5f, 0.6f);
        Assert.Equal(["started", "falling", "landing", "ending"], events);
        Assert.True(s.player.velocity.Y > 5f, "the stomp ends with a leap");
    }

    [Fact]
    public void Gliding_caps_the_fall_at_2_and_ends_when_the_glide_is_released()
    {
        int starts = 0, stops = 0;
        var s = Falling();
        s.player.playerEvents.OnGlidingStart.AddListener(() => starts++);
        s.player.playerEvents.OnGlidingStop.AddListener(() => stops++);
        // The fall must be well past the glide's limit of 2, so that the cap has to slow the
        // player down.
        s.Step(30);
        Assert.True(s.player.velocity.Y < -10f);

        s.pad.Hold("Glide");
        s.Step();
        Assert.True(s.Is<GlidingPlayerState>());
        for (int i = 0; i < 120; i++)
        {
            // The limit is checked after each of the 120 steps, not just at the end, so a short
            // overshoot would fail too.
            s.Step();
            Assert.True(s.player.velocity.Y >= -2f - 1e-4f);
        }
        Assert.Equal(-2f, s.player.velocity.Y, 3);

        s.pad.Release("Glide");
        s.Step();
        Assert.True(s.Is<FallPlayerState>());
        Assert.Equal((1, 1), (starts, stops));
    }

    [Fact]
    public void Gliding_starts_only_while_descending()
    {
        var s = MovesetScene.Create(Vector3.Zero);
        s.pad.Hold("Jump");
        // Glide is held from the start, so the only thing that can delay the glide is the rise
        // itself.
        s.pad.Hold("Glide");
        s.Step(5);
        Assert.True(s.player.velocity.Y > 0f);
        Assert.True(s.Is<FallPlayerState>());
        Assert.True(s.StepUntil<GlidingPlayerState>(60));
        Assert.True(s.player.velocity.Y <= 0f);
        Assert.True(s.StepUntil<IdlePlayerState>(240), "a glide ends on landing");
    }

    [Fact]
    public void A_backflip_locks_the_stick_for_a_quarter_second_and_lands_dead_still()
    {
        var s = MovesetScene.Create(Vector3.Zero);
        s.pad.Hold("Crouch");
        s.Step(2);
        s.Tap("Jump");
        Assert.True(s.Is<BackflipPlayerState>());
        s.pad.Release("Crouch");
        s.pad.Stick(1f, 0f);
        // 0.2 s lies inside the quarter-second lock and the 0.4 s reached below lies outside it,
        // with the stick held right throughout.
        s.Seconds(0.2f);
        Assert.Equal(0f, s.player.velocity.X, 3);
        s.Seconds(0.2f);
        Assert.True(s.player.velocity.X > 0.5f, "after the lock the stick steers the backflip");
        Assert.True(s.StepUntil<IdlePlayerState>(180));
        // The stick is still held right here, so the zero speed comes from the landing and not
        // from missing input.
        Assert.Equal(Vector3.Zero, s.player.lateralVelocity);
    }
}
