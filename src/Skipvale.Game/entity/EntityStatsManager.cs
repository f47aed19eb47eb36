using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// The tuning profiles an entity may use; it reads its tuning through <see cref="current"/>. A scene
/// file that gives it no profile, or an empty entry, fails to load: the entity could not run.
/// </summary>
public abstract class EntityStatsManager<T> : MonoBehaviour, ICheckedFields where T : EntityStats<T>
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

    (string field, string problem)? ICheckedFields.CheckFields()
    {
        if (stats is not { Length: > 0 }) return ("stats", "the entity needs at least one stats profile");
        int empty = Array.FindIndex(stats, s => s is null);
        return empty < 0 ? null : ($"stats[{empty}]", "an entry without a stats profile");
    }
}
