namespace Skipvale.Engine;

/// <summary>What a collision message tells: the other collider and its object.</summary>
public sealed class Collision
{
    public Collider collider { get; internal set; } = null!;

    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;
}
