namespace Tarnwick.Skipvale;

/// <summary>The base of every player state.</summary>
public abstract class PlayerState : EntityState<Player>
{
}
