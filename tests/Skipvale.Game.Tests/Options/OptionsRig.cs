using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Entities;
using Tarnwick.Skipvale.Tests.Players;

namespace Tarnwick.Skipvale.Tests.Options;

/// <summary>A fresh engine with a data folder of its own, for the options and their preference entries.</summary>
internal sealed class OptionsRig : IDisposable
{
    public readonly string dataPath = Path.Combine(Path.GetTempPath(), "skipvale-options-" + Guid.NewGuid().ToString("N"));

    public OptionsRig()
    {
        Directory.CreateDirectory(dataPath);
        Restart();
    }

    /// <summary>As a new run of the program: a fresh engine and content, the preferences read again from the same folder.</summary>
    public void Restart()
    {
        PlayerScene.Fresh();
        Content.root = Content.FindDefaultRoot();
        Application.persistentDataPath = dataPath;
        PlayerPrefs.Reload();
    }

    /// <summary>The game's options on an object of their own, with the game's controls.</summary>
    public static GameOptions Make()
    {
        var go = new GameObject("Game");
        go.SetActive(false);
        GameOptions options = go.AddComponent<GameOptions>();
        options.controls = PlayerScene.Controls();
        go.SetActive(true);
        return options;
    }

    public static BindingSlot Slot(GameOptions options, string action, BindingDevice device, int n = 0) =>
        options.bindings!.rows.First(r => r.SlotsOf(device).Any(s => s.group.actions.Any(a => a.name == action))).SlotsOf(device)[n];

    public static string[] Warnings() => Debug.entries.Where(e => e.type == LogType.Warning).Select(e => e.message).ToArray();

    public void Dispose()
    {
        FrameLoop.Reset();
        Assets.Clear();
        PlayerPrefs.Reload();
        try
        {
            Directory.Delete(dataPath, true);
        }
        catch (IOException)
        {
        }
    }
}
