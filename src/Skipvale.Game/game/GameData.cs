using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>The save record of one game: retries left, one record per level, and the save's dates as UTC text.</summary>
[Serializable]
public class GameData
{
    public int retries;
    public LevelData[] levels = [];
    public string createdAt = "";
    public string updatedAt = "";

    /// <summary>A new game: the game's initial retries, every level with its editor lock flag and no results, dated now.</summary>
    public static GameData Create()
    {
        Game game = Game.instance;
        var data = new GameData
        {
            retries = game.initialRetries,
            createdAt = SaveDateText.Format(SystemClock.utcNow),
        };
        data.updatedAt = SaveDateText.Format(SystemClock.utcNow);
        data.levels = new LevelData[game.levels.Count];
        for (int i = 0; i < data.levels.Length; i++) data.levels[i] = new LevelData { locked = game.levels[i].locked };
        return data;
    }

    public virtual int TotalStars()
    {
        int total = 0;
        foreach (LevelData level in levels) total += level.CollectedStars();
        return total;
    }

    public virtual int TotalCoins()
    {
        int total = 0;
        foreach (LevelData level in levels) total += level.coins;
        return total;
    }

    /// <summary>The compact JSON form: the fields in declaration order, no white space.</summary>
    public virtual string ToJson() => JsonUtility.ToJson(this);

    /// <summary>A new record read from the JSON form; <see cref="ArgumentException"/> for text that is not a JSON object.</summary>
    public static GameData FromJson(string json) => JsonUtility.FromJson<GameData>(json);
}
