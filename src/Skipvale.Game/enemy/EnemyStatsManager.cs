namespace Tarnwick.Skipvale;

/// <summary>Switches an enemy between its tuning profiles.</summary>
public class EnemyStatsManager : EntityStatsManager<EnemyStats>
{
}
