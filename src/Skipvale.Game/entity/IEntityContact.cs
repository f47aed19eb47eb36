namespace Tarnwick.Skipvale;

/// <summary>
/// An object that reacts to an entity's capsule touching it. Called every frame while the touch
/// lasts, so implementers must expect repeated calls.
/// </summary>
public interface IEntityContact
{
    void OnEntityContact(Entity entity);
}
