namespace Tarnwick.Skipvale;

/// <summary>Base of the enemy's behaviours.</summary>
public abstract class EnemyState : EntityState<Enemy>
{
}
