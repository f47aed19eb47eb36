/*
 * Exercises the player's spin, dash, backflip and push operations by calling them directly and
 * checking state, counters and velocity. The constructor builds one player whose first state is
 * the driver, and the tests read state index 0 as "nothing happened". TapAnd supplies the key
 * press an action needs and reports whether the player left that state, while Airborne lifts the
 * player for the air cases.
 */
using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Entities;

namespace Tarnwick.Skipvale.Tests.Players;

/// <summary>The action entry points the player controller's own operations lean on.</summary>
public class PlayerActionTests
{
    /// <summary>
    /// Order matters: Back and TapAnd rely on the driver being at index 0, with the states that the
    /// actions change to after it.
    /// </summary>
    private static readonly string[] s_states =
    [
        typeof(DriverPlayerState).FullName!, "Tarnwick.Skipvale.SpinPlayerState", "Tarnwick.Skipvale.DashPlayerState",
        "Tarnwick.Skipvale.BackflipPlayerState",
    ];

    private readonly Player m_player;

    public PlayerActionTests()
    {
        PlayerScene.Fresh();
        // The list names the driver by its full type name, so it is registered before the player
        // is built from that list.
        EntityStateRegistry.Register<DriverPlayerState>();
        PlayerScene.Camera();
        EntityScene.Floor();
        m_player = PlayerScene.Player(Vector3.zero, s_states);
        EntityScene.Frames(2);
    }

    private void Airborne()
    {
        // The lift alone does not update isGrounded; the following frame does.
        m_player.transform.position += new Vector3(0f, 20f, 0f);
        EntityScene.Frame();
        Assert.False(m_player.isGrounded);
    }

    private void Back() => m_player.states.Change(0);

    private bool TapAnd(Key key, Action<Player> action)
    {
        Back();
        PlayerScene.Press(key);
        EntityScene.Frame();
        // The action runs right after the frame that sees the press, because a key counts as newly
        // pressed for one frame. The release and the frame after it let the next call make a fresh
        // press.
        action(m_player);
        PlayerScene.Release(key);
        EntityScene.Frame();
        return m_player.states.index != 0;
    }

    [Fact]
    public void One_air_spin_per_airtime_while_ground_spins_do_not_count()
    {
        Assert.True(TapAnd(Key.E, p => p.Spin()));
        Assert.Equal(0, m_player.airSpinCounter);

        Airborne();
        Assert.True(TapAnd(Key.E, p => p.Spin()));
        Assert.Equal(1, m_player.airSpinCounter);
        Assert.False(TapAnd(Key.E, p => p.Spin()));
    }

    [Fact]
    public void No_spin_at_all_with_no_air_spins_allowed_or_while_carrying()
    {
        // The player stands on the floor here, so a limit of zero refuses ground spins too.
        m_player.stats.current.allowedAirSpins = 0;
        Assert.False(TapAnd(Key.E, p => p.Spin()));

        // With the limit back at 1, carrying is the one reason left for the refusal.
        m_player.stats.current.allowedAirSpins = 1;
        m_player.PickUp(new GameObject("Box").AddComponent<Pickable>());
        Assert.False(TapAnd(Key.E, p => p.Spin()));
    }

    [Fact]
    public void A_ground_dash_waits_out_its_cool_down_while_an_air_dash_does_not_but_still_stamps_the_time()
    {
        EntityScene.Frames(40);
        Assert.True(TapAnd(Key.Q, p => p.Dash()));
        float first = m_player.lastDashTime;

        // With the frames inside TapAnd, the second attempt comes 22 frames, about 0.37 s, after
        // the first dash.
        EntityScene.Frames(20);
        Assert.False(TapAnd(Key.Q, p => p.Dash()));

        Airborne();
        Assert.True(TapAnd(Key.Q, p => p.Dash()));
        Assert.Equal(1, m_player.airDashCounter);
        Assert.True(m_player.lastDashTime > first);
        Assert.False(TapAnd(Key.Q, p => p.Dash()));
    }

    [Fact]
    public void A_backflip_throws_the_player_up_and_backwards_unless_it_carries_something()
    {
        // A yaw of 90 degrees turns the facing from +z to +x, so a backward speed of 8 shows up as
        // X = -8.
        m_player.transform.rotation = Quaternion.Euler(0f, 90f, 0f);

        m_player.Backflip(8f);

        Assert.IsType<BackflipPlayerState>(m_player.states.current);
        Assert.Equal(23f, m_player.velocity.Y);
        Assert.Equal(-8f, m_player.velocity.X, 4);

        // Leaves the backflip state first, so that index 0 afterwards proves the second call was
        // refused.
        Back();
        m_player.PickUp(new GameObject("Box").AddComponent<Pickable>());
        m_player.Backflip(8f);
        Assert.Equal(0, m_player.states.index);
    }

    /// <summary>
    /// The player's step offset is 0.3, so 0.25 is not pushed. For the tall crate the result is 4 *
    /// 3 / 2 / 60 = 0.1, where 3 is the player's speed, 2 the mass and 1/60 s the frame.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0f)]
    [InlineData(1f, 4f * 3f / 2f / 60f)]
    public void Only_objects_taller_than_a_step_are_pushed(float height, float expectedSpeed)
    {
        var crate = new GameObject("Crate");
        // Half the height puts the crate's bottom on the floor, and its near face at z = 0.5
        // touches the capsule of radius 0.5.
        crate.transform.position = new Vector3(0f, height / 2f, 1f);
        crate.transform.localScale = new Vector3(1f, height, 1f);
        crate.AddComponent<BoxCollider>();
        Rigidbody body = crate.AddComponent<Rigidbody>();
        body.mass = 2f;
        body.isKinematic = true;
        EntityScene.Frame();
        m_player.velocity = new Vector3(0f, 0f, 3f);

        m_player.PushRigidbody(crate.GetComponent<Collider>()!);

        Assert.Equal(expectedSpeed, body.velocity.Z, 4);
    }
}
