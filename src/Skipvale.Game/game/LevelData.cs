namespace Tarnwick.Skipvale;

/// <summary>The save record of one level: its lock flag and best results.</summary>
[Serializable]
public class LevelData
{
    public bool locked;
    public int coins;
    public float time;
    public bool[] stars = new bool[GameLevel.StarsPerLevel];

    /// <summary>The number of collected stars.</summary>
    public int CollectedStars()
    {
        int count = 0;
        if (stars is null) return 0;
        foreach (bool star in stars)
            if (star) count++;
        return count;
    }
}
