namespace Skipvale.Engine;

/// <summary>
/// A stretch of a song: patterns that play together, as long as the longest of them; a shorter
/// pattern repeats to fill it (its bars must divide the longest one's). The section plays
/// <see cref="repeat"/> times before the next one.
/// </summary>
[Serializable]
public sealed class MusicSection
{
    public List<string> patterns = new();
    public int repeat = 1;
}
