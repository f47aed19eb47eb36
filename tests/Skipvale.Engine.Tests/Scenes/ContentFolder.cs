/*
 * Gives scene and asset tests a clean engine and a content folder of their own. The constructor
 * resets the shared state and points Content at a new temporary folder; a test then writes its
 * files, calls Start to list the scenes and loads them, or uses LoadOnly to do all of it for one
 * scene. Dispose clears Assets and the scene registrations and deletes the folder.
 */
using Skipvale.Engine;

namespace Skipvale.Engine.Tests.Scenes;

/// <summary>A fresh engine and a temporary content folder with the files a test writes into it.</summary>
internal sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        SceneManager.ClearRegistrations();
        SceneProbes.journal.Clear();
        root = Path.Combine(Path.GetTempPath(), "skipvale-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Content.root = root;
        Assets.Clear();
    }

    public string root { get; }

    /// <summary>
    /// Creates missing folders, overwrites an existing file and returns this object, so that calls
    /// can be chained.
    /// </summary>
    public ContentFolder Write(string relativePath, string text)
    {
        string path = Path.Combine(root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public ContentFolder Scene(string name, string json) => Write($"scenes/{name}.json", json);

    public ContentFolder Prefab(string name, string json) => Write($"prefabs/{name}.json", json);

    /// <summary>Writes the scene list and starts the content system on this folder.</summary>
    public void Start(params string[] sceneNames)
    {
        // The names go into the JSON unescaped, so they must hold no quotes or backslashes.
        Write("scenes/scenes.json", "{ \"scenes\": [" + string.Join(", ", sceneNames.Select(n => $"\"{n}\"")) + "] }");
        Content.Initialize(root);
    }

    /// <summary>Loads one scene whose file is <paramref name="json"/>.</summary>
    public void LoadOnly(string json)
    {
        Scene("Test", json);
        Start("Test");
        SceneManager.LoadScene("Test");
    }

    /// <summary>
    /// Warnings are left out, so an empty result means that no error or exception was logged, not
    /// that the log is empty.
    /// </summary>
    public static string Errors() =>
        string.Join("\n", Debug.entries.Where(e => e.type is LogType.Error or LogType.Exception).Select(e => e.message));

    public void Dispose()
    {
        Assets.Clear();
        SceneManager.ClearRegistrations();
        // An IOException while deleting does not fail the test.
        try
        {
            Directory.Delete(root, true);
        }
        catch (IOException)
        {
        }
    }
}
