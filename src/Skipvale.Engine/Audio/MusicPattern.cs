namespace Skipvale.Engine;

/// <summary>
/// A few bars of notes for one instrument, written as text (see <c>docs/music-format.md</c>):
/// <c>"C4:1 E4:1 G4:2 | -:2 C4+E4+G4:2"</c>, each note a pitch (or chord, or <c>-</c> for a rest),
/// its length in beats, and optionally its loudness.
/// </summary>
[Serializable]
public sealed class MusicPattern
{
    public string name = "";
    /// <summary>The name of the instrument that plays it.</summary>
    public string instrument = "";
    /// <summary>How many bars the notes fill exactly.</summary>
    public int bars = 1;
    public string notes = "";
}
