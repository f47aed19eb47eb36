using System.Numerics;

namespace Skipvale.Engine;

/// <summary>
/// An emitter of coloured billboard particles, simulated by the engine each frame in world space
/// and game time (a paused game freezes them). Playing, stopping and clearing also apply to the
/// particle systems on the object's descendants (child effects) unless asked otherwise. A system
/// plays for <see cref="duration"/> seconds, again and again when it loops; it emits
/// <see cref="burstCount"/> particles at the start of each cycle and <see cref="emissionRate"/>
/// a second during it.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private Particle[] m_particles = [];
    private int m_count;
    private bool m_playing;
    private bool m_emitting;
    private bool m_paused;
    private bool m_autoPlayed;
    private float m_time;
    private float m_emitDebt;
    private uint m_random = 0x9E3779B9u;

    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;
    public float startLifetime = 1f;
    public float startSpeed = 5f;
    public float startSize = 0.2f;
    public Color startColor = Color.white;
    /// <summary>Colour at the end of a particle's life; its alpha fades towards this one's.</summary>
    public Color endColor = new(1f, 1f, 1f, 0f);
    /// <summary>Size at the end of a particle's life, as a multiple of its start size.</summary>
    public float endSizeMultiplier = 1f;
    /// <summary>Random spread of lifetime, speed and size, as a fraction of each (0 for none).</summary>
    public float randomness = 0.25f;
    /// <summary>How much the world's gravity (9.81 units/s² down) pulls the particles.</summary>
    public float gravityModifier;
    /// <summary>Particles a second while emitting.</summary>
    public float emissionRate = 10f;
    /// <summary>Particles emitted at once at the start of each cycle.</summary>
    public int burstCount;
    public int maxParticles = 1000;
    public ParticleSystemShape shape = ParticleSystemShape.Cone;
    public float shapeRadius = 0.5f;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float shapeAngle = 25f;

    /// <summary>
    /// Played and not stopped or paused: true while it emits, and after a non-looping cycle ends
    /// until its last particle dies. False at once after <see cref="Stop"/>, even while stopped
    /// particles fade out (see <see cref="IsAlive"/>).
    /// </summary>
    public bool isPlaying => m_playing && !m_paused;

    public bool isEmitting => m_playing && m_emitting && !m_paused;

    public bool isPaused => m_paused;

    /// <summary>Neither emitting nor holding live particles.</summary>
    public bool isStopped => !m_playing && m_count == 0;

    public int particleCount => m_count;

    /// <summary>Playing or still holding live particles.</summary>
    public bool IsAlive() => m_playing || m_count > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => m_time;

    /// <summary>The live particles, oldest first; valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> particles => new(m_particles, 0, m_count);

    /// <summary>Copies the live particles into <paramref name="buffer"/> and returns how many were copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        int n = Math.Min(buffer.Length, m_count);
        Array.Copy(m_particles, buffer, n);
        return n;
    }

    protected internal override void OnEnable()
    {
        if (m_particles.Length == 0) m_particles = new Particle[MostAlive()];
        PresentationRegistry.Add(World.current.presentation.particleSystems, this);
        m_random ^= (uint)GetInstanceID() * 2654435761u;
        if (playOnAwake && !m_autoPlayed)
        {
            m_autoPlayed = true;
            PlaySelf();
        }
    }

    protected internal override void OnDisable() => World.current.presentation.particleSystems.Remove(this);

    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) ForChildren(transform, static ps => ps.PlaySelf());
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear)
        {
            StopSelf(true);
            if (withChildren) ForChildren(transform, static ps => ps.StopSelf(true));
        }
        else
        {
            StopSelf(false);
            if (withChildren) ForChildren(transform, static ps => ps.StopSelf(false));
        }
    }

    /// <summary>Removes the live particles without changing whether the system plays.</summary>
    public void Clear(bool withChildren = true)
    {
        m_count = 0;
        if (withChildren) ForChildren(transform, static ps => ps.m_count = 0);
    }

    public void Pause(bool withChildren = true)
    {
        m_paused = true;
        if (withChildren) ForChildren(transform, static ps => ps.m_paused = true);
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    /// <summary>Advances the system by <paramref name="deltaTime"/> seconds; the frame step calls it with the frame time.</summary>
    public void Simulate(float deltaTime)
    {
        if (m_paused || deltaTime <= 0f) return;
        Age(deltaTime);
        if (!m_playing) return;
        if (m_emitting) EmitOver(deltaTime);
        if (!m_emitting && m_count == 0) m_playing = false;
    }

    protected internal override void Update() => Simulate(Time.deltaTime);

    private void PlaySelf()
    {
        if (m_paused)
        {
            m_paused = false;
            if (m_playing) return;
        }
        if (m_playing && m_emitting) return;
        m_playing = true;
        m_emitting = true;
        m_time = 0f;
        m_emitDebt = 0f;
        for (int i = 0; i < burstCount; i++) Spawn();
    }

    private void StopSelf(bool clear)
    {
        m_emitting = false;
        m_playing = false;
        m_paused = false;
        if (clear) m_count = 0;
    }

    private void EmitOver(float deltaTime)
    {
        float remaining = deltaTime;
        while (remaining > 0f && m_emitting)
        {
            float step = MathF.Min(remaining, MathF.Max(0f, duration - m_time));
            m_emitDebt += emissionRate * step;
            int n = (int)m_emitDebt;
            m_emitDebt -= n;
            for (int i = 0; i < n; i++) Spawn();
            m_time += step;
            remaining -= step;
            if (m_time >= duration)
            {
                if (!loop)
                {
                    m_emitting = false;
                    break;
                }
                m_time = 0f;
                for (int i = 0; i < burstCount; i++) Spawn();
                if (duration <= 0f) break;
            }
        }
    }

    private void Age(float deltaTime)
    {
        Vector3 gravity = new Vector3(0f, -9.81f, 0f) * gravityModifier;
        int write = 0;
        for (int i = 0; i < m_count; i++)
        {
            Particle p = m_particles[i];
            p.age += deltaTime;
            if (p.age >= p.startLifetime) continue;
            p.velocity += gravity * deltaTime;
            p.position += p.velocity * deltaTime;
            m_particles[write++] = p;
        }
        m_count = write;
    }

    private void Spawn()
    {
        if (m_count >= maxParticles) return;
        if (m_count == m_particles.Length)
        {
            int size = Math.Min(Math.Max(16, m_particles.Length * 2), Math.Max(1, maxParticles));
            Array.Resize(ref m_particles, size);
        }
        Transform t = transform;
        Vector3 localPosition;
        Vector3 localDirection;
        if (shape == ParticleSystemShape.Sphere)
        {
            localDirection = RandomUnitVector();
            localPosition = localDirection * shapeRadius * MathF.Cbrt(NextFloat());
        }
        else
        {
            float angle = NextFloat() * 2f * MathF.PI;
            float radius = shapeRadius * MathF.Sqrt(NextFloat());
            var disc = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
            localPosition = disc * radius;
            float spread = shapeAngle * Mathf.Deg2Rad * (shapeRadius > 0f ? radius / shapeRadius : NextFloat());
            localDirection = Vector3.Normalize(new Vector3(disc.X * MathF.Sin(spread), disc.Y * MathF.Sin(spread), MathF.Cos(spread)));
        }
        m_particles[m_count++] = new Particle
        {
            position = t.TransformPoint(localPosition),
            velocity = t.rotation * localDirection * (startSpeed * Vary()),
            age = 0f,
            startLifetime = MathF.Max(0.01f, startLifetime * Vary()),
            startSize = startSize * Vary(),
            startColor = startColor,
        };
    }

    /// <summary>Colour of a particle now, from its start colour towards <see cref="endColor"/>.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(p.startColor, endColor, p.normalizedAge);

    /// <summary>Size of a particle now.</summary>
    public float SizeOf(in Particle p) => p.startSize * Mathf.LerpUnclamped(1f, endSizeMultiplier, p.normalizedAge);

    private float Vary() => 1f + (NextFloat() * 2f - 1f) * randomness;

    private Vector3 RandomUnitVector()
    {
        float z = NextFloat() * 2f - 1f;
        float a = NextFloat() * 2f * MathF.PI;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private float NextFloat()
    {
        m_random ^= m_random << 13;
        m_random ^= m_random >> 17;
        m_random ^= m_random << 5;
        return (m_random & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>
    /// About the most particles the settings keep alive at once (the burst and what the emission adds
    /// over the longest life), within <see cref="maxParticles"/>: room made when the system is first
    /// enabled, so playing it does not grow its store.
    /// </summary>
    private int MostAlive()
    {
        double longestLife = Math.Max(0.01, startLifetime * (1.0 + Math.Abs(randomness)));
        double alive = Math.Max(0, burstCount) + Math.Max(0.0, emissionRate) * longestLife + 1.0;
        if (!double.IsFinite(alive)) alive = maxParticles;
        return (int)Math.Clamp(Math.Ceiling(alive), 0.0, Math.Max(0, maxParticles));
    }

    private static void ForChildren(Transform parent, Action<ParticleSystem> action)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            Transform child = parent.GetChild(i);
            ParticleSystem? ps = child.gameObject.GetComponent<ParticleSystem>();
            if (ps is not null) action(ps);
            ForChildren(child, action);
        }
    }
}
