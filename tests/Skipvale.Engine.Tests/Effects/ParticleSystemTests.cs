/*
 * Drives particle systems frame by frame and checks emission, lifetime, stopping, pausing, bursts
 * and the particle cap. Each test resets the frame loop first, builds its systems (mostly through
 * Make, which hands them over stopped and empty), then plays or emits and advances time with
 * FrameLoop.Run. The expected numbers assume frames of 1/60 s, so 30 frames are half a second, the
 * lifetime Make sets.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Skipvale.Engine.Tests.Effects;

public class ParticleSystemTests
{
    /// <summary>
    /// Sets randomness to 0 so that counts and positions can be predicted. A parent is attached
    /// before the component is added, and tests change further settings on the returned system
    /// before they play it.
    /// </summary>
    private static ParticleSystem Make(string name = "Fx", Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        ParticleSystem ps = go.AddComponent<ParticleSystem>();
        ps.emissionRate = 60f;
        ps.startLifetime = 0.5f;
        ps.randomness = 0f;
        // It started on creation (play on awake); these tests start it themselves.
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        return ps;
    }

    [Fact]
    public void ParticlesAreEmittedAtTheRateAndDieAfterTheirLifetime()
    {
        FrameLoop.Reset();
        ParticleSystem ps = Make();
        ps.Play();
        FrameLoop.Run(30);
        // 60 a second for 0.5 s of life: about 30 alive at a time.
        Assert.InRange(ps.particleCount, 28, 31);
        // A plain stop ends emission at once but leaves live particles to age, so the system is
        // neither playing nor stopped-and-empty: it stays alive until the last one dies.
        ps.Stop();
        Assert.False(ps.isPlaying);
        Assert.False(ps.isEmitting);
        Assert.True(ps.particleCount > 0);
        Assert.True(ps.IsAlive());
        // One frame more than the 0.5 s lifetime, so even a particle born just before the stop has
        // expired.
        FrameLoop.Run(31);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void StopAndClearRemovesTheLiveParticlesOfTheSystemAndItsChildren()
    {
        FrameLoop.Reset();
        ParticleSystem parent = Make("Parent");
        ParticleSystem child = Make("Child", parent.transform);
        // Play on the parent reaches the child too, which Make had left stopped.
        parent.Play();
        Assert.True(child.isPlaying);
        FrameLoop.Run(10);
        Assert.True(child.particleCount > 0);
        parent.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, parent.particleCount);
        Assert.Equal(0, child.particleCount);
        Assert.False(child.isPlaying);
    }

    [Fact]
    public void StopWithoutChildrenLeavesTheChildEmitting()
    {
        FrameLoop.Reset();
        ParticleSystem parent = Make("Parent");
        ParticleSystem child = Make("Child", parent.transform);
        parent.Play();
        parent.Stop(withChildren: false);
        Assert.True(child.isEmitting);
        Assert.False(parent.isEmitting);
    }

    [Fact]
    public void ANonLoopingSystemEmitsItsBurstAndStopsAfterItsDuration()
    {
        FrameLoop.Reset();
        ParticleSystem ps = Make();
        ps.loop = false;
        ps.duration = 0.25f;
        ps.emissionRate = 0f;
        ps.burstCount = 12;
        // The burst spawns inside Play itself: all 12 are there before any frame has run.
        ps.Play();
        Assert.Equal(12, ps.particleCount);
        // 20 frames are 0.33 s, past the 0.25 s duration but within the 0.5 s lifetime. Emission
        // is over, yet the system counts as playing while its burst lives; 20 more frames reach
        // 0.67 s and end both.
        FrameLoop.Run(20);
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying);
        FrameLoop.Run(20);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void GravityPullsParticlesDownAndSpeedCarriesThemForward()
    {
        FrameLoop.Reset();
        ParticleSystem ps = Make();
        ps.shapeAngle = 0f;
        ps.shapeRadius = 0f;
        ps.startSpeed = 4f;
        ps.gravityModifier = 1f;
        ps.startLifetime = 2f;
        ps.transform.position = new Vector3(0f, 10f, 0f);
        ps.Emit(1);
        FrameLoop.Run(30);
        Particle p = ps.particles[0];
        // A speed of 4 for 30 frames (0.5 s) gives 2 units along Z, the forward axis; zero angle
        // and radius keep the particle from starting off that line.
        Assert.Equal(2f, p.position.Z, 1);
        Assert.True(p.position.Y < 10f - 1f, $"fell to {p.position.Y}");
    }

    [Fact]
    public void PauseFreezesAndAPausedGameFreezesToo()
    {
        FrameLoop.Reset();
        ParticleSystem ps = Make();
        ps.Play();
        FrameLoop.Run(10);
        int count = ps.particleCount;
        ps.Pause();
        // 40 frames outlast the 0.5 s lifetime, so an unchanged count shows that ageing stops
        // along with emission.
        FrameLoop.Run(40);
        Assert.Equal(count, ps.particleCount);
        ps.Play();
        Time.timeScale = 0f;
        FrameLoop.Run(40);
        Assert.Equal(count, ps.particleCount);
        // The time scale is static, so it goes back to 1 rather than staying at 0 after this test.
        Time.timeScale = 1f;
    }

    [Fact]
    public void MaxParticlesCapsTheCount()
    {
        FrameLoop.Reset();
        ParticleSystem ps = Make();
        ps.maxParticles = 5;
        ps.Emit(50);
        Assert.Equal(5, ps.particleCount);
    }

    /// <summary>The room a system makes when first enabled follows its settings then; bursts set larger later still spawn whole, up to the cap.</summary>
    [Theory]
    [InlineData(3, 1000)]
    [InlineData(40, 1000)]
    [InlineData(2000, 1000)]
    [InlineData(40, 0)]
    public void A_burst_spawns_whole_up_to_the_cap_whatever_room_the_system_made_first(int burst, int max)
    {
        FrameLoop.Reset();
        ParticleSystem ps = Make();
        ps.loop = false;
        ps.emissionRate = 0f;
        ps.burstCount = burst;
        ps.maxParticles = max;
        ps.Play();
        // A burst of 2000 under a cap of 1000 gives 1000, and a cap of 0 gives none.
        Assert.Equal(Math.Min(burst, max), ps.particleCount);

        // Here the component is added to an inactive object, so its settings are in place before
        // it is first enabled. Play on awake is off, which leaves the explicit Play as the source
        // of the burst.
        var inactive = new GameObject("Later");
        inactive.SetActive(false);
        ParticleSystem later = inactive.AddComponent<ParticleSystem>();
        (later.loop, later.emissionRate, later.burstCount, later.maxParticles, later.playOnAwake) = (false, 0f, burst, max, false);
        inactive.SetActive(true);
        later.Play();
        Assert.Equal(Math.Min(burst, max), later.particleCount);
    }

    [Fact]
    public void PlayOnAwakeStartsOnlyOnce()
    {
        FrameLoop.Reset();
        var go = new GameObject("Auto");
        ParticleSystem ps = go.AddComponent<ParticleSystem>();
        Assert.True(ps.isPlaying);
        ps.Stop();
        go.SetActive(false);
        go.SetActive(true);
        Assert.False(ps.isPlaying);
    }
}
