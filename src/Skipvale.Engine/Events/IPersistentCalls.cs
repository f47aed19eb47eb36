namespace Skipvale.Engine;

/// <summary>What every kind of event keeps of the bindings its file gave it, for the readers and copiers of events.</summary>
internal interface IPersistentCalls
{
    List<PersistentCall> persistentCalls { get; }
}
