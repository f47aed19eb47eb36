using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>The events a state manager raises around its changes.</summary>
[Serializable]
public class EntityStateManagerEvents
{
    /// <summary>Raised after every completed change.</summary>
    public GameEvent onChange = new();

    /// <summary>Raised on entering a state, with the state class entered.</summary>
    public GameEvent<Type> onEnter = new();

    /// <summary>Raised on leaving a state, with the state class left.</summary>
    public GameEvent<Type> onExit = new();
}
