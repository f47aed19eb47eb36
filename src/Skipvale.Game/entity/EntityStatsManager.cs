using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>The tuning profiles an entity may use; it reads its tuning through <see cref="current"/>.</summary>
public abstract class EntityStatsManager<T> : MonoBehaviour where T : EntityStats<T>
{
    public T[] stats = [];

    public T current { get; private set; }

    public virtual void Change(int to)
    {
        if (stats is null || to < 0 || to >= stats.Length) return;
        if (stats[to] != current) current = stats[to];
    }

    protected sealed override void Start()
    {
        if (stats is { Length: > 0 }) current = stats[0];
    }
}
