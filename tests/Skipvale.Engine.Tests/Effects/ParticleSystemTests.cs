using System.Numerics;
using Skipvale.Engine;

namespace Skipvale.Engine.Tests.Effects;

public class ParticleSystemTests
{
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
        Engine.Reset();
        ParticleSystem ps = Make();
        ps.Play();
        Engine.Run(30);
        // 60 a second for 0.5 s of life: about 30 alive at a time.
        Assert.InRange(ps.particleCount, 28, 31);
        ps.Stop();
        Assert.False(ps.isPlaying);
        Assert.False(ps.isEmitting);
        Assert.True(ps.particleCount > 0);
        Assert.True(ps.IsAlive());
        Engine.Run(31);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void StopAndClearRemovesTheLiveParticlesOfTheSystemAndItsChildren()
    {
        Engine.Reset();
        ParticleSystem parent = Make("Parent");
        ParticleSystem child = Make("Child", parent.transform);
        parent.Play();
        Assert.True(child.isPlaying);
        Engine.Run(10);
        Assert.True(child.particleCount > 0);
        parent.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, parent.particleCount);
        Assert.Equal(0, child.particleCount);
        Assert.False(child.isPlaying);
    }

    [Fact]
    public void StopWithoutChildrenLeavesTheChildEmitting()
    {
        Engine.Reset();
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
        Engine.Reset();
        ParticleSystem ps = Make();
        ps.loop = false;
        ps.duration = 0.25f;
        ps.emissionRate = 0f;
        ps.burstCount = 12;
        ps.Play();
        Assert.Equal(12, ps.particleCount);
        Engine.Run(20);
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying);
        Engine.Run(20);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void GravityPullsParticlesDownAndSpeedCarriesThemForward()
    {
        Engine.Reset();
        ParticleSystem ps = Make();
        ps.shapeAngle = 0f;
        ps.shapeRadius = 0f;
        ps.startSpeed = 4f;
        ps.gravityModifier = 1f;
        ps.startLifetime = 2f;
        ps.transform.position = new Vector3(0f, 10f, 0f);
        ps.Emit(1);
        Engine.Run(30);
        Particle p = ps.particles[0];
        Assert.Equal(2f, p.position.Z, 1);
        Assert.True(p.position.Y < 10f - 1f, $"fell to {p.position.Y}");
    }

    [Fact]
    public void PauseFreezesAndAPausedGameFreezesToo()
    {
        Engine.Reset();
        ParticleSystem ps = Make();
        ps.Play();
        Engine.Run(10);
        int count = ps.particleCount;
        ps.Pause();
        Engine.Run(40);
        Assert.Equal(count, ps.particleCount);
        ps.Play();
        Time.timeScale = 0f;
        Engine.Run(40);
        Assert.Equal(count, ps.particleCount);
        Time.timeScale = 1f;
    }

    [Fact]
    public void MaxParticlesCapsTheCount()
    {
        Engine.Reset();
        ParticleSystem ps = Make();
        ps.maxParticles = 5;
        ps.Emit(50);
        Assert.Equal(5, ps.particleCount);
    }

    [Fact]
    public void PlayOnAwakeStartsOnlyOnce()
    {
        Engine.Reset();
        var go = new GameObject("Auto");
        ParticleSystem ps = go.AddComponent<ParticleSystem>();
        Assert.True(ps.isPlaying);
        ps.Stop();
        go.SetActive(false);
        go.SetActive(true);
        Assert.False(ps.isPlaying);
    }
}
