namespace Skipvale.Engine;

/// <summary>
/// A setting of the scene: how far down anything may fall. An object moved by a capsule mover, or a
/// simulated rigid body, that gets below <see cref="height"/> is switched off, with one line in the
/// log, instead of falling for ever. Put it well below every kill zone. A scene without one has its
/// floor at <see cref="defaultHeight"/>.
/// </summary>
public sealed class WorldFloor : Behaviour
{
    public const float defaultHeight = -1000f;

    public float height = -100f;

    protected internal override void OnEnable() => World.current.physics.floor = this;

    protected internal override void OnDisable()
    {
        PhysicsWorld physics = World.current.physics;
        if (ReferenceEquals(physics.floor, this)) physics.floor = null;
    }
}
