/*
 * Writes a JSON scene into a temporary folder of its own, registers that folder as a scene source
 * and loads the scene, all in the constructor. Disposing undoes the registration and deletes the
 * folder.
 */
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Enemy;

/// <summary>Loads a scene file written by a test, with assets from the game's content folder.</summary>
internal sealed class SceneFile : IDisposable
{
    /// <summary>
    /// The random suffix keeps scenes from parallel or earlier runs apart.
    /// </summary>
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "skipvale-enemy-scenes-" + Guid.NewGuid().ToString("N"));
    private readonly JsonSceneSource m_source;

    public SceneFile(string name, string json)
    {
        Directory.CreateDirectory(m_folder);
        File.WriteAllText(Path.Combine(m_folder, name + ".json"), json);
        m_source = new JsonSceneSource(m_folder);
        SceneManager.AddSource(m_source);
        SceneManager.LoadScene(name);
    }

    public static string Errors() =>
        string.Join("\n", Debug.entries.Where(e => e.type is LogType.Error or LogType.Exception).Select(e => e.message));

    public void Dispose()
    {
        SceneManager.RemoveSource(m_source);
        try
        {
            // A folder that cannot be deleted because of an IOException is left behind, so cleanup
            // does not fail a test.
            Directory.Delete(m_folder, true);
        }
        catch (IOException)
        {
        }
    }
}
