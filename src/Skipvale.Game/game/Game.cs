using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// The game's progress across levels: the levels with their lock flags and best results, the
/// retries left, the save slot in use and that save's creation time. One instance lives for the
/// whole run: the first keeps its object across scene loads, later copies remove themselves.
/// </summary>
public class Game : Singleton<Game>
{
    /// <summary>Invoked with the new value every time <see cref="retries"/> is assigned.</summary>
    public GameEvent<int> OnRetriesSet = new();

    /// <summary>Invoked after every save request.</summary>
    public GameEvent OnSavingRequested = new();

    public int initialRetries = 3;

    /// <summary>Every level of the game, in unlock order.</summary>
    public List<GameLevel> levels = new();

    protected int m_retries;
    protected int m_dataIndex;
    protected DateTime m_createdAt = DateTime.MinValue;
    protected DateTime m_updatedAt = DateTime.MinValue;

    public int retries
    {
        get => m_retries;
        set
        {
            m_retries = value;
            OnRetriesSet.Invoke(value);
        }
    }

    /// <summary>Locks the pointer while a level is played; on a touch screen there is nothing to lock.</summary>
    public static void LockCursor(bool value) { }

    protected override void Awake()
    {
        base.Awake();
        // A copy that arrived with a later scene is on its way out: it must not announce its own retries.
        if (instance != this) return;
        retries = initialRetries;
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>Makes <paramref name="data"/> the current progress and <paramref name="index"/> the slot in use.</summary>
    public virtual void LoadState(int index, GameData data)
    {
        m_dataIndex = index;
        m_retries = data.retries;
        m_createdAt = SaveDateText.Parse(data.createdAt);
        m_updatedAt = SaveDateText.Parse(data.updatedAt);
        // Records beyond the last level have no level to go to; levels beyond the last record keep their state.
        int count = Math.Min(data.levels?.Length ?? 0, levels.Count);
        for (int i = 0; i < count; i++) levels[i].LoadState(data.levels![i]);
    }

    public virtual LevelData[] LevelsData()
    {
        var data = new LevelData[levels.Count];
        for (int i = 0; i < data.Length; i++) data[i] = levels[i].ToData();
        return data;
    }

    /// <summary>The level of the active scene, or null.</summary>
    public virtual GameLevel? GetCurrentLevel()
    {
        int index = GetCurrentLevelIndex();
        return index < 0 ? null : levels[index];
    }

    /// <summary>The position in <see cref="levels"/> of the active scene's level, or -1.</summary>
    public virtual int GetCurrentLevelIndex()
    {
        string scene = SceneManager.GetActiveScene().name;
        return levels.FindIndex(level => level.scene == scene);
    }

    /// <summary>Writes the current progress into the slot in use.</summary>
    public virtual void RequestSaving()
    {
        GameSaver.instance.Save(ToData(), m_dataIndex);
        OnSavingRequested.Invoke();
    }

    public virtual void UnlockLevelBySceneName(string sceneName)
    {
        GameLevel? level = levels.Find(l => l.scene == sceneName);
        if (level is not null) level.locked = false;
    }

    /// <summary>Unlocks the level after the current one; outside the game's levels, the first.</summary>
    public virtual void UnlockNextLevel()
    {
        int next = GetCurrentLevelIndex() + 1;
        if (next >= 0 && next < levels.Count) levels[next].locked = false;
    }

    /// <summary>The save record of the current progress, stamped as updated now.</summary>
    public virtual GameData ToData() => new()
    {
        retries = m_retries,
        levels = LevelsData(),
        createdAt = SaveDateText.Format(m_createdAt),
        updatedAt = SaveDateText.Format(SystemClock.utcNow),
    };
}
