namespace Skipvale.Engine;

/// <summary>The shape of an object for physics.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;
}
