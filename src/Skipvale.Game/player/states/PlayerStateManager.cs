namespace Tarnwick.Skipvale;

/// <summary>The player's state machine, built from the scene's list of full state class names.</summary>
public class PlayerStateManager : EntityStateManager<Player>
{
    [ClassTypeName(typeof(PlayerState))]
    public string[] states = [];

    protected override List<EntityState<Player>> GetStateList() => EntityState<Player>.CreateListFromStringArray(states);
}
