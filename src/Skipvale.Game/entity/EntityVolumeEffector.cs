using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// A level volume that changes how entities inside it move: on entry it scales the entity's velocity
/// once and sets the entity's five speed multipliers to its own values. An entity that leaves takes
/// the values of the volume it entered last among those it is still inside, or 1 when it is in none,
/// so overlapping volumes hand over to each other; switching a volume off lets go of the entities in it.
/// </summary>
public class EntityVolumeEffector : MonoBehaviour
{
    public float velocityConversion = 1f;
    public float accelerationMultiplier = 1f;
    public float topSpeedMultiplier = 1f;
    public float decelerationMultiplier = 1f;
    public float turningDragMultiplier = 1f;
    public float gravityMultiplier = 1f;

    private static readonly List<EntityVolumeEffector> s_live = new();
    private static long s_entries;

    protected Collider m_collider;

    // The entities inside this volume, each with the order of its entry among all volumes.
    private readonly List<Entity> m_inside = new(2);
    private readonly List<long> m_entryOrder = new(2);

    /// <summary>Whether <paramref name="entity"/> is inside this volume.</summary>
    public bool Contains(Entity entity) => m_inside.IndexOf(entity) >= 0;

    protected override void Start()
    {
        m_collider = GetComponent<Collider>()!;
        if (m_collider) m_collider.isTrigger = true;
    }

    protected override void OnEnable()
    {
        if (!s_live.Contains(this)) s_live.Add(this);
    }

    protected override void OnDisable()
    {
        s_live.Remove(this);
        while (m_inside.Count > 0)
        {
            Entity entity = m_inside[^1];
            m_inside.RemoveAt(m_inside.Count - 1);
            m_entryOrder.RemoveAt(m_entryOrder.Count - 1);
            if (entity) Restore(entity);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.TryGetComponent(out Entity entity)) return;
        entity.velocity *= velocityConversion;
        Apply(entity);

        int index = m_inside.IndexOf(entity);
        if (index < 0)
        {
            m_inside.Add(entity);
            m_entryOrder.Add(++s_entries);
        }
        else m_entryOrder[index] = ++s_entries;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.TryGetComponent(out Entity entity)) return;
        int index = m_inside.IndexOf(entity);
        if (index >= 0)
        {
            m_inside.RemoveAt(index);
            m_entryOrder.RemoveAt(index);
        }
        Restore(entity);
    }

    /// <summary>Sets the entity's five multipliers to this volume's values.</summary>
    protected virtual void Apply(Entity entity)
    {
        entity.accelerationMultiplier = accelerationMultiplier;
        entity.topSpeedMultiplier = topSpeedMultiplier;
        entity.decelerationMultiplier = decelerationMultiplier;
        entity.turningDragMultiplier = turningDragMultiplier;
        entity.gravityMultiplier = gravityMultiplier;
    }

    /// <summary>Gives a leaving entity the values of the volume it entered last among those it is still in, or 1.</summary>
    private static void Restore(Entity entity)
    {
        EntityVolumeEffector? latest = null;
        long latestOrder = long.MinValue;
        for (int i = s_live.Count - 1; i >= 0; i--)
        {
            EntityVolumeEffector effector = s_live[i];
            if (!effector)
            {
                s_live.RemoveAt(i);
                continue;
            }
            int index = effector.m_inside.IndexOf(entity);
            if (index < 0 || effector.m_entryOrder[index] <= latestOrder) continue;
            latest = effector;
            latestOrder = effector.m_entryOrder[index];
        }

        if (latest is not null)
        {
            latest.Apply(entity);
            return;
        }
        entity.accelerationMultiplier = 1f;
        entity.topSpeedMultiplier = 1f;
        entity.decelerationMultiplier = 1f;
        entity.turningDragMultiplier = 1f;
        entity.gravityMultiplier = 1f;
    }
}
