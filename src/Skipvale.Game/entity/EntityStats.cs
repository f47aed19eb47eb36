using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>A tuning profile of an entity kind: a data asset shared read-only by every entity that refers to it.</summary>
public abstract class EntityStats<T> : DataAsset where T : EntityStats<T>
{
}
