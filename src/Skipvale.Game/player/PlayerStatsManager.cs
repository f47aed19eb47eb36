namespace Tarnwick.Skipvale;

/// <summary>The player's tuning profiles; the player reads them as <c>stats.current</c>.</summary>
public class PlayerStatsManager : EntityStatsManager<PlayerStats>
{
}
