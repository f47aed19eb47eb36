namespace Skipvale.Engine;

/// <summary>
/// A component whose fields must hold together once a scene or prefab file has set them (a list
/// that must not be empty, say). The file's reader asks every such component the file makes, before
/// anything wakes; a problem fails the load like a bad field value, naming the file, the object and
/// the field. Objects built in code are not asked.
/// </summary>
public interface ICheckedFields
{
    /// <summary>The field at fault and what is wrong with it, or null when the fields are usable.</summary>
    (string field, string problem)? CheckFields();
}
