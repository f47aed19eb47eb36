namespace Skipvale.Engine;

/// <summary>Static triangle geometry for levels. Mesh colliders never move with a rigid body.</summary>
public sealed class MeshCollider : Collider
{
    public Mesh? sharedMesh;
}
