using System.Globalization;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// One level of the game as the editor lists it (scene, title, text, picture, lock flag) with the
/// best results recorded for it.
/// </summary>
[Serializable]
public class GameLevel
{
    /// <summary>The number of entries of every stars array in the game.</summary>
    public static int StarsPerLevel => 3;

    public bool locked;
    public string scene;
    public string name;
    public string description;
    public Texture2D image;

    /// <summary>Highest coin count with which the level was finished.</summary>
    public int coins { get; set; }

    /// <summary>Lowest finishing time in seconds; 0 means none recorded yet.</summary>
    public float time { get; set; }

    /// <summary>Which of the level's stars have been collected.</summary>
    public bool[] stars { get; set; } = new bool[StarsPerLevel];

    /// <summary>Takes the lock flag and results of <paramref name="data"/>, sharing nothing with it.</summary>
    public virtual void LoadState(LevelData data)
    {
        locked = data.locked;
        coins = data.coins;
        time = data.time;
        stars = CopyStars(data.stars);
    }

    /// <summary>A new record of the lock flag and results, sharing nothing with this level.</summary>
    public virtual LevelData ToData() => new()
    {
        locked = locked,
        coins = coins,
        time = time,
        stars = CopyStars(stars),
    };

    /// <summary>
    /// A level time as minutes, a prime, seconds to two digits, a double quotation mark and
    /// hundredths to two digits; each part is truncated and the minutes are not limited.
    /// </summary>
    public static string FormattedTime(float time)
    {
        Span<char> text = stackalloc char[k_formattedTimeLength];
        return new string(text[..FormatTime(time, text)]);
    }

    /// <summary>The most characters <see cref="FormatTime"/> writes.</summary>
    public const int k_formattedTimeLength = 64;

    /// <summary>
    /// Writes <see cref="FormattedTime"/> of <paramref name="time"/> into <paramref name="destination"/>
    /// (at least <see cref="k_formattedTimeLength"/> characters) and returns how many it wrote.
    /// </summary>
    public static int FormatTime(float time, Span<char> destination)
    {
        float minutes = MathF.Floor(time / 60f);
        float seconds = MathF.Floor(time % 60f);
        float hundredths = MathF.Floor(time * 100f % 100f);
        int n = 0;
        n += Write(minutes, "0", destination);
        destination[n++] = '\'';
        n += Write(seconds, "00", destination[n..]);
        destination[n++] = '"';
        n += Write(hundredths, "00", destination[n..]);
        return n;

        // Any float's whole part, and so any part here, fits in the length promised.
        static int Write(float value, string format, Span<char> to) =>
            value.TryFormat(to, out int written, format, CultureInfo.InvariantCulture)
                ? written
                : throw new ArgumentException($"Needs {k_formattedTimeLength} characters.", "destination");
    }

    internal static bool[] CopyStars(bool[]? stars) => stars is null ? new bool[StarsPerLevel] : (bool[])stars.Clone();
}
