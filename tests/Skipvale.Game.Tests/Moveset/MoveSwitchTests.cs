/*
 * Checks that the move switches of a player profile decide whether their moves can start, with two
 * further checks on a missing state and on paused time. s_cases pairs a switch's field name with
 * the state it guards and a scenario, which builds its own MovesetScene from the given stats,
 * plays the input and hands the scene to a callback. Switches feeds each name to one theory twice,
 * on and off; the theory sets the field, runs the scenario and looks for the state in the scene's
 * visited list.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Moveset;

/// <summary>Every profile switch that begins with "can", turned off, removes its move: the scenario that starts it enters nothing.</summary>
public class MoveSwitchTests
{
    private static readonly Dictionary<string, (string state, Action<PlayerStats, Action<MovesetScene>> run)> s_cases = new()
    {
        ["canSpin"] = (nameof(SpinPlayerState), (stats, check) =>
        {
            var s = MovesetScene.Create(Vector3.Zero, stats);
            s.Tap("Spin");
            check(s);
        }),
        ["canAirSpin"] = (nameof(SpinPlayerState), (stats, check) =>
        {
            MovesetScene s = InTheAir(stats);
            s.Tap("Spin");
            check(s);
        }),
        ["canAirDive"] = (nameof(AirDivePlayerState), (stats, check) =>
        {
            MovesetScene s = InTheAir(stats);
            s.Tap("AirDive");
            check(s);
        }),
        ["canStompAttack"] = (nameof(StompPlayerState), (stats, check) =>
        {
            MovesetScene s = InTheAir(stats);
            s.Tap("Stomp");
            check(s);
        }),
        ["canGlide"] = (nameof(GlidingPlayerState), (stats, check) =>
        {
            MovesetScene s = InTheAir(stats);
            s.pad.Hold("Glide");
            s.Step(5);
            check(s);
        }),
        ["canAirDash"] = (nameof(DashPlayerState), (stats, check) =>
        {
            MovesetScene s = InTheAir(stats);
            s.Tap("Dash");
            check(s);
        }),
        ["canGroundDash"] = (nameof(DashPlayerState), (stats, check) =>
        {
            var s = MovesetScene.Create(Vector3.Zero, stats);
            s.pad.Stick(0f, 1f);
            s.Seconds(0.6f);
            s.Tap("Dash");
            check(s);
        }),
        ["canBackflip"] = (nameof(BackflipPlayerState), (stats, check) =>
        {
            var s = MovesetScene.Create(Vector3.Zero, stats);
            s.pad.Hold("Crouch");
            s.Step(2);
            s.Tap("Jump");
            check(s);
        }),
        ["canWallDrag"] = (nameof(WallDragPlayerState), (stats, check) =>
        {
            var s = MovesetScene.Create(new Vector3(0f, 6f, 0f), stats);
            // The wall's face is at z = 1.5 - 0.5 = 1 and the capsule's radius is 0.5, so the
            // player must drift 0.5 forward to touch it.
            MovesetScene.Box("Wall", new Vector3(0f, 6f, 1.5f), new Vector3(6f, 12f, 1f), MovesetScene.k_wallLayer);
            s.pad.Stick(0f, 1f);
            s.Step(40);
            check(s);
        }),
        ["canLedgeHang"] = (nameof(LedgeHangingPlayerState), (stats, check) =>
        {
            MovesetScene s = BesideLedge(stats);
            s.Step(30);
            check(s);
        }),
        ["canClimbLedges"] = (nameof(LedgeClimbingPlayerState), (stats, check) =>
        {
            MovesetScene s = BesideLedge(stats);
            // Asserted for both values of the switch: hanging must work either way, so that only
            // the climb depends on it.
            Assert.True(s.StepUntil<LedgeHangingPlayerState>(60));
            s.pad.Stick(0f, 1f);
            s.Step(5);
            check(s);
        }),
        ["canPoleClimb"] = (nameof(PoleClimbingPlayerState), (stats, check) =>
        {
            var s = MovesetScene.Create(new Vector3(0f, 3f, 0f), stats);
            MovesetScene.Pole(0f, 1f, 8f);
            s.pad.Stick(0f, 1f);
            s.Step(40);
            check(s);
        }),
    };

    /// <summary>
    /// A player some frames into its fall, with no floor below that could end it before the input
    /// arrives.
    /// </summary>
    private static MovesetScene InTheAir(PlayerStats stats)
    {
        var s = MovesetScene.Create(new Vector3(0f, 500f, 0f), stats, floor: false);
        Assert.True(s.StepUntil<FallPlayerState>(5));
        s.Step(5);
        return s;
    }

    private static MovesetScene BesideLedge(PlayerStats stats)
    {
        // Feet at 2.6 put the head at about 4.6, above the block's top at 4, and the capsule's
        // front at 0.9, just short of the face at z = 1, so the player falls past the edge.
        var s = MovesetScene.Create(new Vector3(0f, 2.6f, 0.4f), stats);
        MovesetScene.Box("Ledge", new Vector3(0f, 2f, 1.5f), new Vector3(6f, 4f, 1f), MovesetScene.k_ledgeLayer);
        return s;
    }

    public static TheoryData<string, bool> Switches()
    {
        var data = new TheoryData<string, bool>();
        // The row with true proves that a scenario does reach its state; without it, the row with
        // false would also pass for a scenario that starts nothing.
        foreach (string name in s_cases.Keys)
        {
            data.Add(name, true);
            data.Add(name, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_turned_off_removes_its_move(string field, bool on)
    {
        PlayerStats stats = MovesetScene.DefaultStats();
        // The name must be that of a public field, or GetField returns null and this throws. The
        // scene is built from stats inside run, so the value is set first.
        typeof(PlayerStats).GetField(field)!.SetValue(stats, on);
        (string state, Action<PlayerStats, Action<MovesetScene>> run) = s_cases[field];
        // Catches a scenario that returns without calling check, which would otherwise pass with
        // nothing asserted.
        bool checkedScene = false;
        run(stats, s =>
        {
            Assert.Equal(on, s.visited.Contains(state));
            checkedScene = true;
        });
        Assert.True(checkedScene);
    }

    [Fact]
    public void Without_the_gliding_state_the_player_keeps_falling_with_glide_held()
    {
        string[] states = MovesetScene.s_allStates.Where(n => n != nameof(GlidingPlayerState)).ToArray();
        var s = MovesetScene.Create(new Vector3(0f, 500f, 0f), states: states, floor: false);
        Assert.True(s.StepUntil<FallPlayerState>(5));
        s.pad.Hold("Glide");
        s.Step(30);
        Assert.True(s.Is<FallPlayerState>());
        Assert.True(s.player.velocity.Y < -20f);
    }

    [Fact]
    public void While_paused_the_player_neither_steps_nor_changes_state()
    {
        var s = MovesetScene.Create(Vector3.Zero);
        Time.timeScale = 0f;
        s.pad.Stick(0f, 1f);
        s.pad.Hold("Jump");
        s.Step(10);
        Assert.True(s.Is<IdlePlayerState>());
        Assert.Equal(Vector3.Zero, s.player.lateralVelocity);

        // Stick and jump are still held, so the same input that did nothing for ten frames must
        // now take the player out of idle.
        Time.timeScale = 1f;
        s.Step(2);
        Assert.False(s.Is<IdlePlayerState>());
    }
}
