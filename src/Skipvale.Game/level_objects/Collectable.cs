using System.Collections;
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// Something the player gathers by touching it. It waits in place, or (<see cref="hidden"/>) shows
/// itself briefly when collected, or (<see cref="usePhysics"/>) flies out under its own velocity and
/// gravity and bounces off the level. It refuses to be collected for <see cref="ghostingDuration"/>
/// after it comes to life. What a collect earns is up to the scene: each collect repetition plays
/// <see cref="clip"/> and invokes <see cref="onCollect"/> with the collecting player.
/// </summary>
public class Collectable : MonoBehaviour
{
    protected const int k_verticalMinRotation = 0;
    protected const int k_verticalMaxRotation = 30;
    protected const int k_horizontalMinRotation = 0;
    protected const int k_horizontalMaxRotation = 360;

    /// <summary>Collect when the player stays inside its trigger volume.</summary>
    public bool collectOnContact = true;

    /// <summary>How many times the collect effect (sound and event) is repeated, 0.1 s apart, for one collect.</summary>
    public int times = 1;

    public float ghostingDuration = 0.5f;

    /// <summary>The visible part; switched on and off.</summary>
    public GameObject display;

    public AudioClip? clip;

    /// <summary>Played when a visible collectable is collected; optional.</summary>
    public ParticleSystem? particle;

    [Header("Hidden")]
    public bool hidden;
    public float quickShowHeight = 2f;
    public float quickShowDuration = 0.25f;
    public float hideDuration = 0.5f;

    [Header("Life time")]
    public bool hasLifeTime;
    public float lifeTimeDuration = 5f;

    [Header("Physics")]
    public bool usePhysics;
    public float collisionRadius = 0.5f;
    public float gravity = 15f;
    public float bounciness = 0.98f;
    public float maxBounceYVelocity = 10f;
    public bool randomizeInitialDirection = true;
    public Vector3 initialVelocity = new(0f, 12f, 0f);
    public AudioClip? collisionClip;

    public PlayerEvent onCollect = new();

    protected Collider m_collider;
    protected AudioSource m_audio;
    protected bool m_vanished;
    protected bool m_ghosting = true;
    protected float m_elapsedLifeTime;
    protected float m_elapsedGhostingTime;
    protected Vector3 m_velocity;

    /// <summary>Hidden and disabled for good.</summary>
    public bool vanished => m_vanished;

    /// <summary>Still refusing to be collected after coming to life.</summary>
    public bool ghosting => m_ghosting;

    public Vector3 velocity => m_velocity;

    protected virtual void InitializeAudio() =>
        m_audio = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();

    protected virtual void InitializeCollider()
    {
        m_collider = GetComponent<Collider>()!;
        if (m_collider) m_collider.isTrigger = true;
        else Debug.LogWarning($"Collectable on '{name}' has no collider and cannot be touched.");
    }

    /// <summary>Leaves its parent where it stands in the world, upright, so a box or platform it was placed on no longer moves it.</summary>
    protected virtual void InitializeTransform()
    {
        transform.SetParent(null, true);
        transform.rotation = Quaternion.identity;
    }

    protected virtual void InitializeDisplay()
    {
        if (display) display.SetActive(!hidden);
    }

    /// <summary>The initial velocity, turned by a random tilt off its direction and a random heading about the vertical.</summary>
    protected virtual void InitializeVelocity()
    {
        float speed = initialVelocity.Length();
        Vector3 direction = speed > 0f ? initialVelocity / speed : Vector3.Zero;
        if (randomizeInitialDirection)
        {
            int tilt = GameRandom.Range(k_verticalMinRotation, k_verticalMaxRotation);
            int heading = GameRandom.Range(k_horizontalMinRotation, k_horizontalMaxRotation);
            direction = Quaternion.AngleAxis(tilt, Vector3.UnitZ) * direction;
            direction = Quaternion.AngleAxis(heading, Vector3.UnitY) * direction;
        }
        m_velocity = direction * speed;
    }

    protected virtual void HandleGhosting()
    {
        if (!m_ghosting) return;
        m_elapsedGhostingTime += Time.deltaTime;
        if (m_elapsedGhostingTime < ghostingDuration) return;
        m_elapsedGhostingTime = 0f;
        m_ghosting = false;
    }

    protected virtual void HandleLifeTime()
    {
        if (!hasLifeTime) return;
        m_elapsedLifeTime += Time.deltaTime;
        if (m_elapsedLifeTime >= lifeTimeDuration) Vanish();
    }

    protected virtual void HandleMovement() => m_velocity.Y -= gravity * Time.deltaTime;

    /// <summary>
    /// Sweeps a sphere along this frame's motion and bounces off what it hits (but not off the
    /// player), then moves by the velocity.
    /// </summary>
    protected virtual void HandleSweep()
    {
        float speed = m_velocity.Length();
        if (speed > 0f)
        {
            Vector3 direction = m_velocity / speed;
            if (Physics.SphereCast(transform.position, collisionRadius, direction, out RaycastHit hit, speed * Time.deltaTime,
                    Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore) && !hit.collider!.CompareTag(GameTags.Player))
            {
                Vector3 reflected = Vector3.Reflect(direction, hit.normal);
                m_velocity = reflected * (speed * bounciness);
                m_velocity.Y = MathF.Min(m_velocity.Y, maxBounceYVelocity);
                m_audio.PlayOneShot(collisionClip);
            }
        }
        transform.position += m_velocity * Time.deltaTime;
    }

    /// <summary>Collects now on behalf of <paramref name="player"/>; refused while vanished or ghosting.</summary>
    public virtual void Collect(Player player)
    {
        if (m_vanished || m_ghosting) return;

        if (hidden) StartCoroutine(QuickShowRoutine());
        else
        {
            Vanish();
            if (particle) particle!.Play();
        }
        StartCoroutine(CollectRoutine(player));
    }

    /// <summary>Hides and disables it for good; it stops all its per-frame work.</summary>
    public virtual void Vanish()
    {
        if (m_vanished) return;
        m_vanished = true;
        m_elapsedLifeTime = 0f;
        if (display) display.SetActive(false);
        if (m_collider) m_collider.enabled = false;
    }

    // A wait holds nothing but its length: every collect effect shares one.
    private static readonly WaitForSeconds s_collectInterval = new(0.1f);

    /// <summary>The collect effect, <see cref="times"/> times 0.1 s apart; it goes on after the collectable has vanished.</summary>
    protected virtual IEnumerator CollectRoutine(Player player)
    {
        // The kept run serves every collect; a collect while it is still going runs beside it, as a run of its own.
        if (m_collectRun is null || m_collectRun.running) return new CollectRun(this, player);
        m_collectRun.player = player;
        return m_collectRun;
    }

    // Made at the start, so that a collect during play allocates nothing.
    private CollectRun? m_collectRun;

    private sealed class CollectRun(Collectable collectable, Player? player) : RepeatableRoutine
    {
        public Player? player = player;

        public override bool MoveNext()
        {
            if (step >= collectable.times)
            {
                Current = null;
                player = null;
                return false;
            }
            step++;
            collectable.m_audio.Stop();
            collectable.m_audio.PlayOneShot(collectable.clip);
            collectable.onCollect.Invoke(player!);
            Current = s_collectInterval;
            return true;
        }
    }

    /// <summary>A hidden collectable rises into view, stays a moment, and vanishes back at its place.</summary>
    protected virtual IEnumerator QuickShowRoutine()
    {
        Vector3 start = transform.position;
        Vector3 target = start + Vector3.up * quickShowHeight;
        if (display) display.SetActive(true);
        if (m_collider) m_collider.enabled = false;

        float elapsed = 0f;
        while (elapsed < quickShowDuration)
        {
            transform.position = Vector3.Lerp(start, target, Mathf.Clamp01(elapsed / quickShowDuration));
            elapsed += Time.deltaTime;
            yield return null;
        }

        transform.position = target;
        yield return new WaitForSeconds(hideDuration);
        transform.position = start;
        Vanish();
    }

    protected override void Awake()
    {
        m_collectRun = new CollectRun(this, null);
        InitializeAudio();
        InitializeCollider();
        InitializeTransform();
        InitializeDisplay();
        InitializeVelocity();
    }

    protected override void Update()
    {
        if (m_vanished) return;
        HandleGhosting();
        HandleLifeTime();
        if (!usePhysics) return;
        HandleMovement();
        HandleSweep();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!collectOnContact || !other.CompareTag(GameTags.Player) || !other.TryGetComponent(out Player player)) return;
        Collect(player);
    }
}
