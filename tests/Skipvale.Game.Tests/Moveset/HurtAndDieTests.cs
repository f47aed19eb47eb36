/*
 * Checks what damage does to the player: the knock-back, the cool-down between hits, and a death
 * that is reported at once but played only after landing. Tests call ApplyDamage directly and then
 * step the scene. A hit always goes through the hurt state first; when no health is left, landing
 * leads to the die state, which only Respawn is shown to end.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Moveset;

public class HurtAndDieTests
{
    [Fact]
    public void A_hit_on_the_ground_knocks_the_player_back_and_up_without_control_until_it_lands()
    {
        var s = MovesetScene.Create(Vector3.Zero);
        int hurts = 0;
        s.player.playerEvents.OnHurt.AddListener(() => hurts++);

        s.player.ApplyDamage(1);
        Assert.True(s.Is<HurtPlayerState>());
        Assert.Equal(1, hurts);
        Assert.Equal(2, s.player.health.current);
        // The player faces +z, so the knock-back is 5 towards -z together with 10 upwards.
        Assert.Equal(new Vector3(0f, 10f, -5f), s.player.velocity);

        s.pad.Stick(1f, 1f);
        s.pad.Hold("Jump");
        s.Step(10);
        Assert.True(s.Is<HurtPlayerState>());
        // Unchanged lateral speed after ten steps of stick and jump shows that input has no effect
        // in the air.
        Assert.Equal(new Vector3(0f, 0f, -5f), s.player.lateralVelocity);

        Assert.True(s.StepUntil(() => !s.Is<HurtPlayerState>(), 120));
        Assert.True(s.player.isGrounded);
        Assert.Contains("IdlePlayerState", s.visited);
    }

    [Fact]
    public void A_hit_during_the_cool_down_changes_nothing_and_one_after_it_reenters_the_hurt_state()
    {
        var s = MovesetScene.Create(Vector3.Zero);
        // Shortened so that the cool-down runs out while the player is still in the air from the
        // first hit.
        s.player.health.coolDown = 0.15f;
        s.player.ApplyDamage(1);
        // 3 steps are 0.05 s, inside the 0.15 s. The wait of 0.2 s further down then brings the
        // total to 0.25 s, outside it.
        s.Step(3);
        Vector3 v = s.player.velocity;
        s.player.ApplyDamage(1);
        Assert.Equal(2, s.player.health.current);
        Assert.Equal(v, s.player.velocity);

        s.Seconds(0.2f);
        Assert.True(s.Is<HurtPlayerState>());
        Assert.False(s.player.isGrounded);
        s.player.ApplyDamage(1);
        Assert.Equal(1, s.player.health.current);
        Assert.Equal(10f, s.player.velocity.Y);
        // Entering the hurt state from itself counts as a new visit, so the second hit restarts
        // the knock-back.
        Assert.Equal(2, s.visited.Count(n => n == "HurtPlayerState"));
    }

    [Fact]
    public void A_fatal_hit_reports_the_death_at_once_and_the_die_state_starts_on_landing()
    {
        var s = MovesetScene.Create(Vector3.Zero);
        s.player.health.Set(1);
        int deaths = 0;
        s.player.playerEvents.OnDie.AddListener(() => deaths++);

        s.player.ApplyDamage(1);
        // The event comes with the hit itself, while the player is still in the hurt state.
        Assert.Equal(1, deaths);
        Assert.True(s.Is<HurtPlayerState>());
        Assert.False(s.player.isAlive);

        Assert.True(s.StepUntil<DiePlayerState>(120));
        Assert.True(s.player.isGrounded);

        // A second is allowed for the body to come to rest before the input is tried.
        s.Seconds(1f);
        Assert.True(s.Is<DiePlayerState>());
        Assert.Equal(Vector3.Zero, s.player.lateralVelocity);
        s.pad.Hold("Jump");
        s.pad.Stick(0f, 1f);
        s.Seconds(0.5f);
        Assert.True(s.Is<DiePlayerState>(), "no input brings a dead player back");

        s.player.Respawn();
        Assert.True(s.Is<IdlePlayerState>());
        Assert.True(s.player.isAlive);
    }

    [Fact]
    public void A_dead_player_does_not_enter_water()
    {
        var s = MovesetScene.Create(Vector3.Zero);
        s.player.health.Set(1);
        s.player.ApplyDamage(1);
        Assert.True(s.StepUntil<DiePlayerState>(120));
        // The water covers the spot where the body lies, so a living player would start to swim.
        MovesetScene.Water(new Vector3(0f, 1.5f, 0f), new Vector3(6f, 3f, 6f));
        s.Step(10);
        Assert.True(s.Is<DiePlayerState>());
        Assert.False(s.player.onWater);
    }
}
