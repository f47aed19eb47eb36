/*
 * Gives a storage test a reset engine and an empty data folder of its own for as long as it is
 * held, normally by a using declaration. The path is changed before PlayerPrefs is reloaded, so
 * that preferences come from the new folder.
 */
using Skipvale.Engine;

namespace Skipvale.Engine.Tests.Storage;

/// <summary>A fresh engine with the persistent data folder pointed at an empty temporary folder.</summary>
internal sealed class DataDirectory : IDisposable
{
    public DataDirectory()
    {
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        path = Path.Combine(Path.GetTempPath(), "skipvale-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        Application.persistentDataPath = path;
        PlayerPrefs.Reload();
    }

    public string path { get; }

    public string prefsFile => Path.Combine(path, PlayerPrefs.FileName);

    /// <summary>
    /// Returns an empty string when no error or exception was logged.
    /// </summary>
    public static string Errors() =>
        string.Join("\n", Debug.entries.Where(e => e.type is LogType.Error or LogType.Exception).Select(e => e.message));

    public void Dispose()
    {
        PlayerPrefs.Reload();
        // A folder that cannot be deleted, for example because a file is open, must not fail the
        // test.
        try
        {
            Directory.Delete(path, true);
        }
        catch (IOException)
        {
        }
    }
}
