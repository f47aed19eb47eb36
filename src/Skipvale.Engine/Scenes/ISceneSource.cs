namespace Skipvale.Engine;

/// <summary>Something that can build a scene's objects by name: the scene-file reader, or code in tests.</summary>
public interface ISceneSource
{
    bool Contains(string sceneName);

    /// <summary>
    /// Creates the scene's objects. New root objects land in the scene being built; creation
    /// steps run only after this returns. Throw <see cref="SceneLoadException"/> to reject the scene.
    /// </summary>
    void Build(string sceneName);
}

/// <summary>A scene that could not be built; the message names the file, the object and the field.</summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string message) : base(message) { }

    public SceneLoadException(string message, Exception inner) : base(message, inner) { }

    public SceneLoadException() { }
}
