using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>What an enemy announces; scenes bind these to state changes, sounds and effects.</summary>
[Serializable]
public class EnemyEvents
{
    public GameEvent OnPlayerSpotted = new();

    /// <summary>The spotted player got away (or died).</summary>
    public GameEvent OnPlayerScaped = new();

    public GameEvent OnPlayerContact = new();
    public GameEvent OnDamage = new();
    public GameEvent OnDie = new();
}
