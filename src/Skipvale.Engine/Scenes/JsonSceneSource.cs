/*
 * Maps a scene name to a JSON file directly inside one folder and hands it to JsonSceneReader; a
 * name PathOf refuses makes Contains false and Build throw.
 */
namespace Skipvale.Engine;

/// <summary>Builds scenes from the JSON files of a folder (<c>content/scenes/&lt;Name&gt;.json</c>).</summary>
public sealed class JsonSceneSource(string folder) : ISceneSource
{
    /// <summary>
    /// Made absolute once, so a later change of working directory does not move it.
    /// </summary>
    public string folder { get; } = Path.GetFullPath(folder);

    public bool Contains(string sceneName) => PathOf(sceneName) is { } path && File.Exists(path);

    public void Build(string sceneName)
    {
        string path = PathOf(sceneName) ?? throw new SceneLoadException($"'{sceneName}' is not a scene name");
        JsonSceneReader.ReadScene(path, sceneName + ".json");
    }

    private string? PathOf(string sceneName)
    {
        if (string.IsNullOrWhiteSpace(sceneName) || sceneName == "scenes" ||
            sceneName.IndexOfAny(['/', '\\', ':']) >= 0 || sceneName.Contains("..", StringComparison.Ordinal))
            return null;
        return Path.Combine(folder, sceneName + ".json");
    }
}
