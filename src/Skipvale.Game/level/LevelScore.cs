using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// The score of the current run of a level: coins since the last respawn, the stars collected and
/// the level clock. At a finish it merges the run into the level's record, keeping the best
/// values, and has the game saved.
/// </summary>
public class LevelScore : Singleton<LevelScore>
{
    /// <summary>Raised with the new count every time <see cref="coins"/> is assigned.</summary>
    public GameEvent<int> OnCoinsSet = new();

    /// <summary>Raised with the star flags every time a star is collected.</summary>
    public GameEvent<bool[]> OnStarsSet = new();

    /// <summary>Raised once before the first frame, after the stars were taken from the level's record.</summary>
    public GameEvent OnScoreLoaded = new();

    protected int m_coins;
    protected bool[] m_stars = new bool[GameLevel.StarsPerLevel];
    protected Game? m_game;
    protected GameLevel? m_level;

    public int coins
    {
        get => m_coins;
        set
        {
            m_coins = value;
            OnCoinsSet.Invoke(value);
        }
    }

    /// <summary>A copy of the star flags: changing it changes nothing here.</summary>
    public bool[] stars => (bool[])m_stars.Clone();

    /// <summary>Whether star <paramref name="index"/> is collected; false for an index that is no star.</summary>
    public bool HasStar(int index) => index >= 0 && index < m_stars.Length && m_stars[index];

    /// <summary>The level clock in seconds of game time.</summary>
    public float time { get; protected set; }

    /// <summary>Whether the clock stands still; it does until the level starter lets the player go.</summary>
    public bool stopTime { get; set; } = true;

    protected override void Start()
    {
        m_game = Game.instance;
        m_level = m_game ? m_game.GetCurrentLevel() : null;
        // Stars of earlier runs count as collected from the start.
        if (m_level is not null) m_stars = (bool[])m_level.stars.Clone();
        OnScoreLoaded.Invoke();
    }

    protected override void Update()
    {
        if (!stopTime) time += Time.deltaTime;
    }

    /// <summary>Clock and coins back to 0, stars back to the level's record.</summary>
    public virtual void Reset()
    {
        time = 0f;
        coins = 0;
        if (m_level is not null) m_stars = (bool[])m_level.stars.Clone();
    }

    /// <summary>Marks star <paramref name="index"/> (0 to <see cref="GameLevel.StarsPerLevel"/> − 1) as collected.</summary>
    public virtual void CollectStar(int index)
    {
        if (index < 0 || index >= m_stars.Length)
        {
            Debug.LogWarning($"LevelScore: there is no star {index}; a level has stars 0 to {m_stars.Length - 1}.");
            return;
        }
        m_stars[index] = true;
        OnStarsSet.Invoke(stars);
    }

    /// <summary>
    /// Records the run in the level's progress (the lowest time, the highest coin count, the stars)
    /// and saves the game; does nothing in a scene that is not one of the game's levels.
    /// </summary>
    public virtual void Consolidate()
    {
        if (m_level is null) return;
        if (m_level.time == 0f || m_level.time > time) m_level.time = time;
        if (m_level.coins < coins) m_level.coins = coins;
        m_level.stars = (bool[])m_stars.Clone();
        m_game!.RequestSaving();
    }
}
