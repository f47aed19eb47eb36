using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>An event whose listeners receive the player as their one argument.</summary>
[Serializable]
public class PlayerEvent : GameEvent<Player>
{
}
