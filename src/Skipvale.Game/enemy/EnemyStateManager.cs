namespace Tarnwick.Skipvale;

/// <summary>
/// The enemy's state machine. Its states contain no transitions: scenes bind the enemy's events to
/// <see cref="EntityStateManager{T}.Change(int)"/>.
/// </summary>
public class EnemyStateManager : EntityStateManager<Enemy>
{
    /// <summary>Full class names of the enemy's states; the first is the initial one.</summary>
    [ClassTypeName(typeof(EnemyState))]
    public string[] states = [];

    protected override List<EntityState<Enemy>> GetStateList() => EnemyState.CreateListFromStringArray(states);
}
