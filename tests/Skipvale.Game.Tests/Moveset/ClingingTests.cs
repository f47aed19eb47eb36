/*
 * Checks that an air dash into a wall or a pole ends in the matching clinging state, stops the
 * lateral movement and clears the jump, spin and dash counters.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Moveset;

public class ClingingTests
{
    [Theory]
    [InlineData("wall", nameof(WallDragPlayerState))]
    [InlineData("pole", nameof(PoleClimbingPlayerState))]
    public void An_air_dash_into_a_wall_or_pole_clings_to_it_and_restores_the_air_moves(string target, string state)
    {
        var s = MovesetScene.Create(new Vector3(0f, 6f, 0f));
        if (target == "wall")
            MovesetScene.Box("Wall", new Vector3(0f, 6f, 4.5f), new Vector3(6f, 12f, 1f), MovesetScene.k_wallLayer);
        else
            MovesetScene.Pole(0f, 4f, 12f);
        Assert.True(s.StepUntil<FallPlayerState>(5));
        // Spin and dash are both used up first, so that the zeros at the end prove a reset.
        s.Tap("Spin");
        Assert.True(s.StepUntil<FallPlayerState>(40));
        s.Tap("Dash");
        Assert.True(s.Is<DashPlayerState>());
        Assert.Equal((1, 1), (s.player.airSpinCounter, s.player.airDashCounter));

        Assert.True(s.StepUntil(() => s.visited.Contains(state), 30));
        // Being the last state visited shows that the player still clings and did not just pass
        // through.
        Assert.Equal(state, s.visited[^1]);
        Assert.Equal((0, 0, 0), (s.player.jumpCounter, s.player.airSpinCounter, s.player.airDashCounter));
        Assert.Equal(0f, s.player.lateralVelocity.Length(), 3);
    }
}
