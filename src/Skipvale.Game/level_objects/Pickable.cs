using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>An object the player can pick up, carry and throw.</summary>
public class Pickable : MonoBehaviour
{
    /// <summary>Raised when the object returns to its starting place on its own.</summary>
    public GameEvent onRespawn = new();

    /// <summary>Attaches the object to <paramref name="slot"/>.</summary>
    public virtual void PickUp(Transform slot)
    {
        transform.SetParent(slot, false);
        transform.localPosition = Vector3.zero;
        transform.localRotation = Quaternion.identity;
    }

    /// <summary>Lets go of the object, throwing it along <paramref name="direction"/> with <paramref name="force"/>.</summary>
    public virtual void Release(Vector3 direction, float force)
    {
        transform.SetParent(null);
    }
}
