/*
 * Checks how PlayerLean rolls the player's skin while the player turns, and in which states it may
 * do so. Leaning attaches the component with the skin as its target. The tests then steer with the
 * stick and read the roll as a signed angle, or set a state and ask CanLean directly.
 */
using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Moveset;

namespace Tarnwick.Skipvale.Tests.Presentation;

public class PlayerLeanTests
{
    private static (MovesetScene s, PlayerLean lean) Leaning()
    {
        MovesetScene s = MovesetScene.Create(Vector3.Zero);
        PlayerLean lean = s.player.gameObject.AddComponent<PlayerLean>();
        lean.target = s.player.skin!;
        s.Step();
        return (s, lean);
    }

    /// <summary>
    /// Turns an angle from 0 to 360 into a signed one, so a Z of 350 reads as -10 and can be
    /// compared with the limit on either side.
    /// </summary>
    private static float Roll(PlayerLean lean) => Mathf.DeltaAngle(0f, lean.target.localEulerAngles.Z);

    [Theory]
    [InlineData(1f, -1f)]
    [InlineData(-1f, 1f)]
    public void A_player_turning_while_walking_leans_at_most_the_limit_and_straightens_smoothly_when_it_stops(float side, float sign)
    {
        var (s, lean) = Leaning();
        s.pad.Stick(0f, 1f);
        s.Seconds(0.6f);

        // Walking round a circle: the stick turns 6 degrees a frame and the velocity follows behind it.
        float strongest = 0f;
        for (int i = 0; i < 60; i++)
        {
            // The heading grows from 6 degrees in the first frame to 360 in the last, one full
            // circle; side chooses the direction, and a positive side is expected to give a
            // negative roll.
            float heading = side * 6f * (i + 1) * Mathf.Deg2Rad;
            s.pad.Stick(MathF.Sin(heading), MathF.Cos(heading));
            s.Step();
            float roll = Roll(lean);
            Assert.InRange(MathF.Abs(roll), 0f, lean.maxTiltAngle + 1e-3f);
            // Keeps the signed value of the largest lean, so both its size and its direction can
            // be checked after the loop.
            if (MathF.Abs(roll) > MathF.Abs(strongest)) strongest = roll;
        }
        Assert.True(MathF.Abs(strongest) > lean.maxTiltAngle - 0.5f, $"leaned {strongest}");
        Assert.Equal(sign, MathF.Sign(strongest));

        s.pad.CenterStick();
        float before = Roll(lean);
        // Each frame is compared with the one before: the lean may not grow, and may change by
        // less than 3 degrees, which rules out a snap to upright.
        for (int i = 0; i < 90; i++)
        {
            s.Step();
            float roll = Roll(lean);
            Assert.True(MathF.Abs(roll) <= MathF.Abs(before) + 1e-3f, "straightening never swings past upright");
            Assert.True(MathF.Abs(roll - before) < 3f, "straightening is smooth");
            before = roll;
        }
        Assert.Equal(0f, Roll(lean), 1);
        Assert.False(s.Is<WalkPlayerState>());
    }

    [Fact]
    public void The_lean_keeps_the_model_s_other_angles()
    {
        var (s, lean) = Leaning();
        // X and Y get values other than zero, so a lean that overwrote them would show.
        lean.target.localRotation = Quaternion.Euler(10f, 30f, 0f);
        s.pad.Stick(0f, 1f);
        s.Seconds(0.6f);
        for (int i = 0; i < 20; i++)
        {
            s.pad.Stick(MathF.Sin(0.1f * (i + 1)), MathF.Cos(0.1f * (i + 1)));
            s.Step();
        }

        Vector3 euler = lean.target.localEulerAngles;
        Assert.Equal(10f, euler.X, 2);
        Assert.Equal(30f, euler.Y, 2);
        // Proves that the lean did write a roll; without it, the unchanged angles above would
        // prove nothing.
        Assert.True(MathF.Abs(Mathf.DeltaAngle(0f, euler.Z)) > 1f);
    }

    public static TheoryData<Type, bool> states => new()
    {
        { typeof(WalkPlayerState), true }, { typeof(SwimPlayerState), true }, { typeof(GlidingPlayerState), true },
        { typeof(IdlePlayerState), false }, { typeof(FallPlayerState), false }, { typeof(BrakePlayerState), false },
        { typeof(CrawlingPlayerState), false }, { typeof(DashPlayerState), false },
    };

    [Theory]
    [MemberData(nameof(states))]
    public void Only_walking_swimming_and_gliding_lean(Type state, bool leans)
    {
        var (s, lean) = Leaning();
        PlayerStateManager manager = s.player.GetComponent<PlayerStateManager>()!;
        // Change takes an index, so s_allStates must be in the order of the manager's own list. No
        // step follows, so the state cannot move on before CanLean is asked.
        manager.Change(Array.IndexOf(MovesetScene.s_allStates, state.Name));

        Assert.Equal(leans, lean.CanLean());
    }
}
