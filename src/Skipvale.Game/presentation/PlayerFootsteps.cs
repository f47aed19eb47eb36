using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// Footsteps while walking, one every <see cref="stepOffset"/> units of horizontal travel, and a
/// sound on landing, each picked from the clips of the tag of the ground under the player.
/// </summary>
public class PlayerFootsteps : MonoBehaviour
{
    /// <summary>The clips of ground with one tag.</summary>
    [Serializable]
    public class Surface
    {
        /// <summary>The tag of the ground collider, such as "Surface/Grass".</summary>
        public string tag = "";
        public List<AudioClip> footsteps = new();
        public List<AudioClip> landings = new();
    }

    public List<Surface> surfaces = new();

    /// <summary>Footsteps on ground whose tag has no surface.</summary>
    public List<AudioClip> defaultFootsteps = new();

    /// <summary>Landings on ground whose tag has no surface.</summary>
    public List<AudioClip> defaultLandings = new();

    /// <summary>Horizontal distance between two footsteps, in units.</summary>
    public float stepOffset = 1.25f;

    /// <summary>Volume of every footstep and landing sound.</summary>
    public float footstepVolume = 0.5f;

    protected Dictionary<string, List<AudioClip>> m_footsteps = new(StringComparer.Ordinal);
    protected Dictionary<string, List<AudioClip>> m_landings = new(StringComparer.Ordinal);

    /// <summary>Where the last footstep sounded, with Y kept at 0.</summary>
    protected Vector3 m_lastLateralPosition;

    protected Player m_player;
    protected AudioSource m_audio;

    /// <summary>Picks the clips; seeded, so a run sounds the same every time.</summary>
    protected Random m_random = new(0xF007);

    /// <summary>Plays one clip of the list, picked uniformly, at <see cref="footstepVolume"/>.</summary>
    public virtual void PlayRandomClip(List<AudioClip> clips)
    {
        if (clips is null || clips.Count == 0) return;
        m_audio.PlayOneShot(clips[m_random.Next(clips.Count)], footstepVolume);
    }

    /// <summary>On touching ground: a landing sound of the ground's tag, except in water.</summary>
    public virtual void Landing()
    {
        if (m_player.onWater) return;
        PlayRandomClip(ClipsOf(m_landings, defaultLandings));
    }

    protected virtual void HandleFootsteps()
    {
        if (!m_player.isGrounded || !m_player.states.IsCurrentOfType(typeof(WalkPlayerState))) return;
        Vector3 position = transform.position;
        var lateralPosition = new Vector3(position.X, 0f, position.Z);
        if (Vector3.Distance(lateralPosition, m_lastLateralPosition) < stepOffset) return;
        PlayRandomClip(ClipsOf(m_footsteps, defaultFootsteps));
        m_lastLateralPosition = lateralPosition;
    }

    /// <summary>The clips for the tag of the collider under the player, or the defaults.</summary>
    protected List<AudioClip> ClipsOf(Dictionary<string, List<AudioClip>> byTag, List<AudioClip> defaults)
    {
        Collider? ground = m_player.groundHit.collider;
        return ground && byTag.TryGetValue(ground!.tag, out List<AudioClip>? clips) ? clips : defaults;
    }

    protected override void Start()
    {
        if (RequiredPart.PlayerOf(this) is null) return;
        m_player = GetComponent<Player>()!;
        m_player.entityEvents.OnGroundEnter.AddListener(Landing);
        m_audio = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        foreach (Surface surface in surfaces)
        {
            // Tags are meant to be distinct; should two share one, the first listed holds.
            m_footsteps.TryAdd(surface.tag, surface.footsteps);
            m_landings.TryAdd(surface.tag, surface.landings);
        }
    }

    protected override void Update() => HandleFootsteps();
}
