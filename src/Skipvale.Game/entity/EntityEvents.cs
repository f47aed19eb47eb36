using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>The ground events an entity raises.</summary>
[Serializable]
public class EntityEvents
{
    /// <summary>Raised when the entity lands on accepted ground.</summary>
    public GameEvent OnGroundEnter = new();

    /// <summary>Raised when the entity leaves the ground.</summary>
    public GameEvent OnGroundExit = new();
}
