/*
 * Checks when PlayerParticles starts, stops and clears the player's dust and trail effects. Dusty
 * finds the effects on the character model by name and assigns them before the first step. The
 * tests bring about walking, landing, damage and dashing in the running scene, and read the
 * particle systems. Two kinds of stop matter: walking dust stops emitting but keeps its live
 * particles, while speed trails are emptied at once.
 */
using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Moveset;

namespace Tarnwick.Skipvale.Tests.Presentation;

public class PlayerParticlesTests
{
    /// <summary>The player wearing the figure, with its effects wired as in the levels.</summary>
    private static (PresentationScene p, PlayerParticles particles) Dusty(Vector3 feet, PlayerStats? stats = null, Action? world = null)
    {
        PresentationScene p = PresentationScene.Create(feet, stats, feed: false);
        world?.Invoke();
        PlayerParticles particles = p.Add<PlayerParticles>();
        // The names must match the children under the model's Effects object; a missing one fails
        // here with a null reference.
        ParticleSystem Effect(string name) => p.model.transform.Find("Effects/" + name)!.GetComponent<ParticleSystem>()!;
        particles.walkDust = Effect("Walk Dust");
        particles.landDust = Effect("Land Dust");
        particles.hurtDust = Effect("Hurt Dust");
        particles.dashDust = Effect("Dash Dust");
        particles.speedTrails = Effect("Speed Trails");
        p.s.Step();
        return (p, particles);
    }

    [Theory]
    [InlineData(4f, true)]
    [InlineData(3.6f, true)]
    [InlineData(3f, false)]
    [InlineData(2f, false)]
    public void Walking_faster_than_the_threshold_raises_dust_and_slower_lets_it_settle(float topSpeed, bool dusty)
    {
        // The walking speed is set through the top speed, so the stats are changed before the
        // scene is created with them.
        PlayerStats stats = MovesetScene.DefaultStats();
        stats.topSpeed = topSpeed;
        var (p, particles) = Dusty(Vector3.Zero, stats);

        p.s.pad.Stick(0f, 1f);
        p.s.Seconds(1f);

        // Confirms that the player has reached the top speed, so the dust is judged at the
        // intended speed and not during acceleration.
        Assert.Equal(topSpeed, p.player.lateralVelocity.magnitude, 2);
        Assert.Equal(dusty, particles.walkDust!.isEmitting);
    }

    [Fact]
    public void When_the_player_slows_down_the_dust_stops_emitting_but_the_puffs_in_the_air_fade_out()
    {
        PlayerStats stats = MovesetScene.DefaultStats();
        stats.topSpeed = 4f;
        var (p, particles) = Dusty(Vector3.Zero, stats);
        p.s.pad.Stick(0f, 1f);
        p.s.Seconds(1f);
        // There must be puffs in the air beforehand, or the later check that they remain could not
        // hold.
        Assert.True(particles.walkDust!.particleCount > 0);

        p.s.pad.CenterStick();
        Assert.True(p.s.StepUntil(() => p.player.lateralVelocity.magnitude <= 3.5f, 60));
        // One more frame lets the effects react to the lower speed, whichever of the two was
        // updated first in the frame that reached it.
        p.s.Step();

        Assert.False(particles.walkDust.isEmitting);
        Assert.True(particles.walkDust.particleCount > 0);
    }

    [Theory]
    [InlineData(0.4f, false)]
    [InlineData(0.5f, false)]
    [InlineData(0.6f, true)]
    [InlineData(0.8f, true)]
    [InlineData(3f, true)]
    public void A_landing_raises_dust_from_the_threshold_speed_on(float dropHeight, bool dusty)
    {
        var (p, particles) = Dusty(new Vector3(0f, dropHeight, 0f));
        float landingSpeed = 0f;
        // Takes the vertical speed inside the landing event, as the speed of the impact; its being
        // above 0 also ends the wait below.
        p.player.entityEvents.OnGroundEnter.AddListener(() => landingSpeed = MathF.Abs(p.player.velocity.Y));

        Assert.True(p.s.StepUntil(() => landingSpeed > 0f, 120));

        // Ties the drop heights to the speed threshold of 5: drops up to 0.5 must land slower and
        // those from 0.6 at least that fast. If gravity changes, this fails and shows that the
        // heights need new values.
        Assert.True((landingSpeed >= 5f) == dusty, $"landed at {landingSpeed}");
        Assert.Equal(dusty, particles.landDust!.isPlaying);
    }

    [Fact]
    public void Landing_in_water_raises_no_dust()
    {
        var (p, particles) = Dusty(new Vector3(0f, 0.5f, 0f), world: () => MovesetScene.Water(new Vector3(0f, 1.5f, 0f), new Vector3(6f, 3f, 6f)));
        Assert.True(p.s.StepUntil<SwimPlayerState>(30));
        int landings = 0;
        p.player.entityEvents.OnGroundEnter.AddListener(() => landings++);
        p.s.pad.Hold("Dive");
        p.s.StepUntil(() => landings > 0, 120);

        Assert.True(landings > 0);
        Assert.False(particles.landDust!.isPlaying);
        // A burst that had already finished would not be playing, so the count is checked as well.
        Assert.Equal(0, particles.landDust.particleCount);
    }

    [Fact]
    public void Hurt_bursts_and_a_dash_raises_dust_and_speed_trails_that_its_end_clears_at_once()
    {
        var (p, particles) = Dusty(Vector3.Zero);

        p.player.ApplyDamage(1);
        Assert.True(particles.hurtDust!.isPlaying);
        Assert.True(particles.hurtDust.particleCount > 0);

        // Lets the hurt reaction end, so the player can walk and dash again.
        p.s.Settle();
        p.s.pad.Stick(0f, 1f);
        p.s.Seconds(0.7f);
        p.s.Tap("Dash");
        Assert.True(p.s.Is<DashPlayerState>());
        Assert.True(particles.dashDust!.isPlaying);
        // A few frames give the trails time to emit; the later count of 0 then proves that they
        // were cleared.
        p.s.Step(5);
        Assert.True(particles.speedTrails!.particleCount > 0);

        Assert.True(p.s.StepUntil(() => !p.s.Is<DashPlayerState>(), 60));
        Assert.False(particles.speedTrails.isPlaying);
        Assert.Equal(0, particles.speedTrails.particleCount);
    }
}
