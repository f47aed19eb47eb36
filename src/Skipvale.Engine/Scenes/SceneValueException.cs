namespace Skipvale.Engine;

/// <summary>A field value that could not be read; the reader adds the file, object and component.</summary>
internal sealed class SceneValueException(string fieldPath, string problem) : Exception(problem)
{
    public string fieldPath { get; } = fieldPath;
}

/// <summary>Where references in a file point: the objects of that file.</summary>
internal interface IReferenceScope
{
    /// <summary>The object at <paramref name="path"/> ("." is <paramref name="self"/>, "./A" below it, else from a root), or null.</summary>
    GameObject? FindObject(string path, GameObject? self);

    /// <summary>Loads an asset, or throws <see cref="SceneValueException"/> naming what is missing.</summary>
    EngineObject LoadAsset(Type type, string name, string fieldPath);

    /// <summary>Loads a prefab template, or throws <see cref="SceneValueException"/>.</summary>
    GameObject LoadPrefab(string name, string fieldPath);
}
