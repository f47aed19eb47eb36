namespace Skipvale.Engine;

/// <summary>
/// A data asset: a record of settings that lives in <c>content/</c> rather than on a scene object
/// (a stats profile, for instance). Scene fields reference it by name; its public fields are read
/// from its JSON file.
/// </summary>
public abstract class DataAsset : EngineObject
{
    public static T CreateInstance<T>() where T : DataAsset, new() => new();

    /// <summary>
    /// Called once its fields are read from its file: a kind of asset whose fields must agree with
    /// each other checks them here, throwing <see cref="SceneValueException"/> for the field at fault.
    /// </summary>
    internal virtual void Validate() { }
}
