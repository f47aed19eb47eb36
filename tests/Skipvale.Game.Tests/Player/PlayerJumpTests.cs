/*
 * Checks the player's jumping, gravity and air control against frame-exact timing. Most tests use
 * a player on the driver state, which each frame applies gravity, snaps to the ground and then
 * tries to jump, so a tapped key acts as it would in play. OnFloor starts above or on a floor and
 * OffTheEdge starts just past a ledge; both count jump events in one shared counter. Frame counts
 * map to time at 60 frames a second.
 */
using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Entities;

namespace Tarnwick.Skipvale.Tests.Players;

public class PlayerJumpTests
{
    /// <summary>
    /// Adds up jumps from each player a test creates, so a test that builds a second one must reset
    /// it.
    /// </summary>
    private int m_jumps;

    public PlayerJumpTests() => PlayerScene.Fresh();

    /// <summary>
    /// A height above zero starts the player in the air, for tests that call gravity or
    /// acceleration directly.
    /// </summary>
    private Player OnFloor(PlayerStats? stats = null, float height = 0f)
    {
        PlayerScene.Camera();
        EntityScene.Floor();
        Player player = PlayerScene.Driven(new Vector3(0f, height, 0f), stats);
        player.playerEvents.OnJump.AddListener(() => m_jumps++);
        EntityScene.Frames(2);
        return player;
    }

    [Fact]
    public void A_press_on_the_ground_jumps_at_the_full_jump_speed_and_counts_the_jump()
    {
        Player player = OnFloor();
        Assert.True(player.isGrounded);

        PlayerScene.Tap(Key.Space);

        Assert.Equal(1, m_jumps);
        Assert.Equal(1, player.jumpCounter);
        Assert.False(player.isGrounded);
        // The full speed is still there because the driver applies gravity before it jumps, so the
        // jump frame takes nothing off it.
        Assert.Equal(17f, player.velocity.Y, 3);
    }

    [Fact]
    public void A_jump_changes_to_the_fall_state_when_the_player_has_one()
    {
        EntityScene.Floor();
        // Uses the default states, which include the fall state; the driver's list leaves it out
        // so that a jump stays on the driver.
        Player player = PlayerScene.Player(Vector3.zero);
        EntityScene.Frames(2);

        player.Jump(12f);

        Assert.IsType<FallPlayerState>(player.states.current);
        Assert.Equal(12f, player.velocity.Y);
        Assert.Equal(1, player.jumpCounter);
    }

    [Fact]
    public void Every_landing_restores_jumps_air_spins_and_air_dashes()
    {
        Player player = OnFloor();
        PlayerScene.Tap(Key.Space);
        EntityScene.Frames(5);
        // The hook calls Spin inside the driver's step, in the frame that sees the key. The
        // driver's list has no spin state, so the player stays on the driver and the hook can be
        // removed afterwards.
        player.Driver().before = p => p.Spin();
        PlayerScene.Tap(Key.E);
        player.Driver().before = null;
        Assert.Equal(1, player.airSpinCounter);

        // The limit of 120 frames, two seconds, ends the loop if the player never lands, and the
        // next assertion then fails.
        for (int i = 0; i < 120 && !player.isGrounded; i++) EntityScene.Frame();

        Assert.True(player.isGrounded);
        Assert.Equal(0, player.jumpCounter);
        Assert.Equal(0, player.airSpinCounter);
        Assert.Equal(0, player.airDashCounter);
    }

    /// <summary>Frames from the jump until the frame whose ground check lands the player.</summary>
    private int FramesToLandAfterJump()
    {
        Player player = OnFloor();
        PlayerScene.Tap(Key.Space);
        int frames = 0;
        // The jump has already left the ground, so the loop starts airborne. The cap of 300 frames
        // turns a missed landing into a failed assertion instead of an endless loop.
        while (!player.isGrounded && frames < 300)
        {
            EntityScene.Frame();
            frames++;
        }
        Assert.True(player.isGrounded);
        return frames;
    }

    [Theory]
    [InlineData(6, true)]
    [InlineData(12, false)]
    public void A_press_made_shortly_before_landing_jumps_on_landing(int framesEarly, bool jumps)
    {
        // The airtime is measured with a first player, then the scene and the counter are reset
        // for the real run. This keeps the test independent of the exact jump and gravity
        // settings.
        int fall = FramesToLandAfterJump();
        PlayerScene.Fresh();
        m_jumps = 0;
        Player player = OnFloor();
        PlayerScene.Tap(Key.Space);

        // The extra 1 is the frame that Tap runs. If the airtime were 40 frames and the press came
        // 6 early, the frames would add up as 33 + 1 + 6 = 40, ending on the landing frame.
        EntityScene.Frames(fall - framesEarly - 1);
        Assert.False(player.isGrounded);
        PlayerScene.Tap(Key.Space);
        EntityScene.Frames(framesEarly);
        Assert.True(player.isGrounded);
        // Landing is noticed after that frame's jump attempt, so the buffered press takes effect
        // one frame later. It is then 7 frames old (0.117 s) in the first case and 13 (0.217 s) in
        // the second, against a window of 0.15 s.
        Assert.Equal(1, m_jumps);

        EntityScene.Frame();

        Assert.Equal(jumps ? 2 : 1, m_jumps);
        Assert.Equal(!jumps, player.isGrounded);
    }

    private Player OffTheEdge()
    {
        PlayerScene.Camera();
        EntityScene.Block(new Vector3(0f, -0.5f, 0f), new Vector3(2f, 1f, 2f), "Ledge");
        Player player = PlayerScene.Driven(Vector3.zero);
        player.playerEvents.OnJump.AddListener(() => m_jumps++);
        EntityScene.Frames(2);
        Assert.True(player.isGrounded);
        // The ledge ends at x = 1 and the capsule has a radius of 0.5, so a shift of 3 clears it.
        // There is no floor below, so the player cannot land again.
        player.transform.position += new Vector3(3f, 0f, 0f);
        EntityScene.Frame();
        Assert.False(player.isGrounded);
        return player;
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(6, true)]
    [InlineData(12, false)]
    public void Walking_off_an_edge_allows_one_late_jump_within_the_window(int framesLater, bool jumps)
    {
        Player player = OffTheEdge();
        EntityScene.Frames(framesLater);

        PlayerScene.Tap(Key.Space);

        Assert.Equal(jumps ? 1 : 0, m_jumps);
        Assert.Equal(jumps ? 1 : 0, player.jumpCounter);

        // A second press is refused in each case, so the late jump is granted once and does not
        // come back.
        EntityScene.Frames(3);
        PlayerScene.Tap(Key.Space);
        Assert.Equal(jumps ? 1 : 0, m_jumps);
    }

    [Fact]
    public void With_two_jumps_a_second_jump_is_allowed_in_the_air_and_a_third_is_not()
    {
        PlayerStats stats = PlayerScene.Stats();
        stats.multiJumps = 2;
        Player player = OnFloor(stats);

        PlayerScene.Tap(Key.Space);
        EntityScene.Frames(20);
        PlayerScene.Tap(Key.Space);
        Assert.Equal(2, m_jumps);
        // The second jump sets the speed to 17 again and does not add to what was left of the
        // first.
        Assert.Equal(17f, player.velocity.Y, 3);

        EntityScene.Frames(5);
        PlayerScene.Tap(Key.Space);
        Assert.Equal(2, m_jumps);
        Assert.Equal(2, player.jumpCounter);
    }

    [Fact]
    public void With_two_jumps_missing_the_late_jump_window_leaves_no_air_jump_at_all()
    {
        Player player = OffTheEdge();
        // Two jumps are allowed and none has been used, yet once the window has passed the press
        // is refused: the extra air jump is available only after a first jump.
        player.stats.current.multiJumps = 2;
        EntityScene.Frames(15);

        PlayerScene.Tap(Key.Space);

        Assert.Equal(0, m_jumps);
        Assert.Equal(0, player.jumpCounter);
    }

    /// <summary>
    /// The first held frame jumps at 17 and each later one loses 38 / 60. After 3 frames the speed
    /// is about 15.7, above 10, so letting go cuts it. After 16 frames it is 7.5, already below 10,
    /// and gravity alone changes it.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(16, false)]
    public void Letting_go_early_cuts_the_rise_to_the_low_jump_speed(int heldFrames, bool cut)
    {
        Player player = OnFloor();
        PlayerScene.Press(Key.Space);
        EntityScene.Frames(heldFrames);
        float before = player.velocity.Y;

        PlayerScene.Release(Key.Space);
        EntityScene.Frame();

        if (cut)
        {
            Assert.True(before > 10f);
            Assert.Equal(10f, player.velocity.Y);
        }
        else
        {
            Assert.True(before < 10f);
            Assert.Equal(before - 38f * EntityScene.k_frame, player.velocity.Y, 3);
        }
    }

    [Fact]
    public void A_jump_while_carrying_is_refused_without_the_switch_and_the_press_is_kept_for_later()
    {
        Player player = OnFloor();
        player.stats.current.canJumpWhileHolding = false;
        var box = new GameObject("Box").AddComponent<Pickable>();
        player.PickUp(box);
        Assert.True(player.holding);

        PlayerScene.Tap(Key.Space);
        Assert.Equal(0, m_jumps);

        // The refusal did not use up the buffered press, so the next frame jumps without another
        // tap, as long as the press is still inside its window.
        player.stats.current.canJumpWhileHolding = true;
        EntityScene.Frame();
        Assert.Equal(1, m_jumps);
    }

    /// <summary>
    /// Rising uses 38 and falling 65, and a speed of exactly 0 counts as falling. From -49.5 the
    /// step would reach -50.58 and is held at -50, while -70 is already past the limit and is left
    /// as it is, not slowed.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f - 38f / 60f)]
    [InlineData(0f, -65f / 60f)]
    [InlineData(-10f, -10f - 65f / 60f)]
    [InlineData(-49.5f, -50f)]
    [InlineData(-50f, -50f)]
    [InlineData(-70f, -70f)]
    public void Gravity_is_lighter_rising_than_falling_and_never_drives_a_fall_past_the_top_speed(float y, float expected)
    {
        Player player = OnFloor(height: 20f);
        Assert.False(player.isGrounded);
        player.velocity = new Vector3(1f, y, 0f);

        player.Gravity();

        Assert.Equal(expected, player.velocity.Y, 3);
        Assert.Equal(1f, player.velocity.X);
    }

    /// <summary>
    /// With run held, 7.4 + 32 / 60 would be 7.93 and stops at 7.5. Without it, 7.4 is above the
    /// walking limit of 6 and is neither raised nor cut, while 5 still gains 32 / 60.
    /// </summary>
    [Theory]
    [InlineData(true, 7.4f, 7.5f)]
    [InlineData(false, 7.4f, 7.4f)]
    [InlineData(false, 5f, 5f + 32f / 60f)]
    public void In_the_air_holding_run_keeps_the_running_top_speed_with_the_air_acceleration(bool run, float speed, float expected)
    {
        Player player = OnFloor(height: 20f);
        if (run) PlayerScene.Press(Key.LeftShift);
        EntityScene.Frame();
        // Set after the frame, so the driver's own step cannot alter the speed before the direct
        // call.
        player.velocity = new Vector3(0f, 0f, speed);

        player.Accelerate(Vector3.forward);

        Assert.Equal(expected, player.velocity.Z, 3);
        PlayerScene.Release(Key.LeftShift);
    }

    [Fact]
    public void Letting_go_of_run_clamps_the_speed_to_the_walking_top_speed()
    {
        Player player = OnFloor();
        PlayerScene.Press(Key.LeftShift);
        EntityScene.Frame();
        PlayerScene.Release(Key.LeftShift);
        EntityScene.Frame();
        // The release is reported for a single frame, so Accelerate has to be called in this one
        // for the cut from 7.4 to 6 to happen.
        Assert.True(player.inputs.GetRunUp());
        player.velocity = new Vector3(0f, 0f, 7.4f);

        player.Accelerate(Vector3.forward);

        Assert.Equal(6f, player.lateralVelocity.Length(), 3);
    }
}
