using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Moveset;

namespace Tarnwick.Skipvale.Tests.LevelObjects;

public sealed class SpringTests
{
    /// <summary>A 1.6 × 0.6 × 1.6 spring standing on the floor at the origin (top at y = 0.6), with its launch sound.</summary>
    private static Spring Spring() =>
        ObjectsWorld.Block<Spring>(new Vector3(0f, 0.3f, 0f), new Vector3(1.6f, 0.6f, 1.6f), sp => sp.clip = ObjectsWorld.Clip("spring"));

    // Dropped onto it from a sweep of heights and places on its top.
    [Theory]
    [InlineData(0f, 1.5f)]
    [InlineData(0.6f, 3f)]
    [InlineData(-0.5f, 6f)]
    [InlineData(0.2f, 0.7f)]
    public void Coming_down_on_it_launches_the_player_at_its_force_once_with_its_sound_in_the_fall_state(float x, float height)
    {
        MovesetScene s = MovesetScene.Create(new Vector3(x, 0.6f + height, 0.1f));
        Spring spring = Spring();

        Assert.True(s.StepUntil(() => s.player.velocity.Y > 0f, 120), $"never launched; feet at {s.feet}");
        Assert.Equal(25f, s.player.velocity.Y, 3);
        Assert.True(s.Is<FallPlayerState>());
        Assert.Equal(1, s.player.jumpCounter);
        Assert.False(s.player.isGrounded);
        Assert.Equal(["spring"], ObjectsWorld.Heard(spring.GetComponent<AudioSource>()!));
        Assert.Equal(GameTags.Spring, spring.tag);

        // Up it goes, about 25² ÷ (2 × 38) above the spring, and it comes down to be launched again.
        float peak = 0f;
        for (int i = 0; i < 120 && s.player.velocity.Y >= 0f; i++)
        {
            s.Step();
            peak = MathF.Max(peak, s.feet.Y);
        }
        Assert.InRange(peak - 0.6f, 7.5f, 8.6f);
        Assert.True(s.StepUntil(() => s.player.velocity.Y > 20f, 180));
    }

    [Fact]
    public void Walking_against_its_side_does_nothing()
    {
        MovesetScene s = MovesetScene.Create(new Vector3(-3f, 0f, 0f));
        // Taller than the step offset, so the player walks into it.
        ObjectsWorld.Block<Spring>(new Vector3(0f, 0.5f, 0f), new Vector3(1.6f, 1f, 1.6f));
        s.pad.Stick(1f, 0f);
        s.Step(90);
        Assert.True(s.player.position.X < -1f);
        Assert.True(s.player.isGrounded);
        Assert.True(s.player.velocity.Y <= 0f);
    }

    [Fact]
    public void A_dead_player_is_not_launched()
    {
        MovesetScene s = MovesetScene.Create(new Vector3(0f, 2f, 0f), states: ["IdlePlayerState", "FallPlayerState", "DiePlayerState"]);
        Spring spring = Spring();
        s.player.Die();
        s.Step(60);
        Assert.True(s.player.velocity.Y <= 0f);
        Assert.Empty(ObjectsWorld.Heard(spring.GetComponent<AudioSource>()!));
    }

    [Fact]
    public void A_launch_gives_back_the_air_spin_and_the_air_dash_and_leaves_the_air_jump()
    {
        PlayerStats stats = MovesetScene.DefaultStats();
        stats.multiJumps = 2;
        MovesetScene s = MovesetScene.Create(new Vector3(0f, 8f, -9f), stats, floor: false);
        MovesetScene.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        ObjectsWorld.Block<Spring>(new Vector3(0f, 0.3f, 0f), new Vector3(6f, 0.6f, 6f));

        // Falling toward the spring, the player spends its air spin, then dashes over the spring.
        s.Step(5);
        s.Tap("Spin");
        Assert.True(s.StepUntil(() => s.Is<FallPlayerState>(), 60));
        s.Tap("Dash");
        Assert.True(s.Is<DashPlayerState>());
        Assert.Equal(1, s.player.airSpinCounter);
        Assert.Equal(1, s.player.airDashCounter);
        Assert.True(s.StepUntil(() => s.player.velocity.Y > 20f, 240), $"never reached the spring; feet at {s.feet}");

        Assert.Equal(0, s.player.airSpinCounter);
        Assert.Equal(0, s.player.airDashCounter);
        Assert.Equal(1, s.player.jumpCounter);
        // The air jump is still there, and so are the spin and the dash.
        s.Step(10);
        s.Tap("Jump");
        Assert.Equal(2, s.player.jumpCounter);
        s.Tap("Spin");
        Assert.Equal(1, s.player.airSpinCounter);
    }
}
