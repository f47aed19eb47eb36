using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>Dust under the running player, a puff on hard landings, a burst when hurt, and the dash's dust and speed trails.</summary>
public class PlayerParticles : MonoBehaviour
{
    /// <summary>Lateral speed above which walking raises dust, in units per second.</summary>
    public float walkDustMinSpeed = 3.5f;

    /// <summary>Vertical speed from which a landing raises dust, in units per second.</summary>
    public float landingParticleMinSpeed = 5f;

    public ParticleSystem? walkDust;
    public ParticleSystem? landDust;
    public ParticleSystem? hurtDust;
    public ParticleSystem? dashDust;
    public ParticleSystem? speedTrails;

    protected Player m_player;

    /// <summary>Starts the effect unless it is already playing.</summary>
    public virtual void Play(ParticleSystem? particle)
    {
        if (particle && !particle!.isPlaying) particle.Play();
    }

    /// <summary>
    /// Stops a playing effect and its child effects; with <paramref name="clear"/> its live particles
    /// go at once, without it they fade out.
    /// </summary>
    public virtual void Stop(ParticleSystem? particle, bool clear = false)
    {
        if (!particle || !particle!.isPlaying) return;
        particle.Stop(true, clear ? ParticleSystemStopBehavior.StopEmittingAndClear : ParticleSystemStopBehavior.StopEmitting);
    }

    protected virtual void HandleWalkParticle()
    {
        if (m_player.isGrounded && !m_player.onWater && m_player.lateralVelocity.magnitude > walkDustMinSpeed) Play(walkDust);
        else Stop(walkDust);
    }

    protected virtual void HandleLandParticle()
    {
        if (!m_player.onWater && MathF.Abs(m_player.velocity.Y) >= landingParticleMinSpeed) Play(landDust);
    }

    protected virtual void HandleHurtParticle() => Play(hurtDust);

    protected virtual void OnDashStarted()
    {
        Play(dashDust);
        Play(speedTrails);
    }

    protected override void Start()
    {
        if (RequiredPart.PlayerOf(this) is null) return;
        m_player = GetComponent<Player>()!;
        m_player.entityEvents.OnGroundEnter.AddListener(HandleLandParticle);
        m_player.playerEvents.OnHurt.AddListener(HandleHurtParticle);
        m_player.playerEvents.OnDashStarted.AddListener(OnDashStarted);
        m_player.playerEvents.OnDashEnded.AddListener(() => Stop(speedTrails, true));
    }

    protected override void Update() => HandleWalkParticle();
}
