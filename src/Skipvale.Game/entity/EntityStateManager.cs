using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>Any entity's state manager, for components that do not know the entity type.</summary>
public abstract class EntityStateManager : MonoBehaviour
{
    public EntityStateManagerEvents events = new();
}
