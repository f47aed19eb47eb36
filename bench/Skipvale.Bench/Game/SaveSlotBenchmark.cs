using BenchmarkDotNet.Attributes;
using Skipvale.Engine;
using Tarnwick.Skipvale;

namespace Skipvale.Bench.Game;

/// <summary>
/// Saving and loading one slot of a five-level game in each storage mode, through the saver and
/// its storage: each file save is written to a temporary file, flushed to the disk and renamed
/// over the slot; each preference save rewrites the preference file the same way.
/// </summary>
[MemoryDiagnoser]
public class SaveSlotBenchmark
{
    private string m_folder = "";
    private GameSaver m_saver = null!;
    private GameData m_data = null!;
    private GameData m_other = null!;
    private bool m_flip;

    [Params(GameSaver.Mode.Binary, GameSaver.Mode.JSON, GameSaver.Mode.Preferences)]
    public GameSaver.Mode mode;

    [GlobalSetup]
    public void Setup()
    {
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        m_folder = Path.Combine(Path.GetTempPath(), "skipvale-bench-saves-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_folder);
        Application.persistentDataPath = m_folder;
        PlayerPrefs.Reload();
        m_saver = new GameObject("Saver").AddComponent<GameSaver>();
        m_saver.mode = mode;
        m_data = FiveLevels();
        m_other = FiveLevels();
        m_other.retries = 2;
        m_saver.Save(m_data, 0);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        PlayerPrefs.Reload();
        Directory.Delete(m_folder, true);
    }

    internal static GameData FiveLevels() => new()
    {
        retries = 3,
        levels = Enumerable.Range(0, 5).Select(i => new LevelData
        {
            locked = i > 2,
            coins = 10 * i,
            time = 30f + i * 7.25f,
            stars = [i % 2 == 0, i % 3 == 0, false],
        }).ToArray(),
        createdAt = "03/07/2021 15:04:05",
        updatedAt = "12/31/2024 23:59:59",
    };

    /// <summary>Alternates between two records, so that every save changes what is stored (the preference store skips writes that change nothing).</summary>
    [Benchmark]
    public void Save()
    {
        m_flip = !m_flip;
        m_saver.Save(m_flip ? m_other : m_data, 0);
    }

    [Benchmark]
    public GameData? Load() => m_saver.Load(0);
}
