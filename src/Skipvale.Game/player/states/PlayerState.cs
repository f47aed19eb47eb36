namespace Tarnwick.Skipvale;

/// <summary>The base of every movement state of the player.</summary>
public abstract class PlayerState : EntityState<Player>
{
}
