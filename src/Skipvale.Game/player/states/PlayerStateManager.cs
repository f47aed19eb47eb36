namespace Tarnwick.Skipvale;

/// <summary>The player's state machine; its states are named in the scene, the first being the initial one.</summary>
public class PlayerStateManager : EntityStateManager<Player>
{
    [ClassTypeName(typeof(PlayerState))]
    public string[] states = [];

    protected override List<EntityState<Player>> GetStateList() => EntityState<Player>.CreateListFromStringArray(states);
}
