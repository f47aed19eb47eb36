/*
 * Checks a tune's settings once and turns its named parts into indexed data: parsed notes for each
 * pattern, and a flat list of placements saying which pattern starts at which bar on which
 * instrument. Loading from a file reaches Prepare through Validate, while code-built tunes reach
 * it through Check, which bars calls; the two differ in the exception they raise. Prepare must
 * have succeeded before placements and NotesOf hold anything. Its results are kept, so changes
 * made to the public fields afterwards are not checked or arranged again.
 */
using System.Globalization;

namespace Skipvale.Engine;

/// <summary>
/// A looping tune as content: a tempo, instruments (synthesiser voices), patterns of notes for
/// them, and a song that arranges the patterns into sections. A data asset,
/// <c>content/music/Name.json</c>, described in <c>docs/music-format.md</c>. It is checked when it
/// loads (or when first used, when built in code), and a fault names the field; its clip is
/// synthesised when first asked for.
/// </summary>
public sealed class MusicDefinition : DataAsset
{
    public const float minTempo = 40f;
    public const float maxTempo = 240f;
    public const int maxBeatsPerBar = 12;
    /// <summary>
    /// Limits a single pattern; the whole song is limited by its length in seconds instead.
    /// </summary>
    public const int maxBars = 64;
    public const int maxRepeat = 64;
    /// <summary>The longest loop in seconds.</summary>
    public const float maxLength = 120f;
    /// <summary>The longest a single note may sound, release included, in seconds.</summary>
    public const float maxNoteLength = 10f;

    /// <summary>Beats a minute.</summary>
    public float tempo = 100f;
    public int beatsPerBar = 4;
    /// <summary>Loudness of the whole tune, 0 to 1.</summary>
    public float volume = 0.8f;
    public List<MusicInstrument> instruments = new();
    /// <summary>
    /// Parts refer to each other by name: a pattern names its instrument, and a section names its
    /// patterns.
    /// </summary>
    public List<MusicPattern> patterns = new();
    public List<MusicSection> song = new();

    /// <summary>A pattern placed in the song: which pattern, on which instrument, from which bar of the loop.</summary>
    internal readonly record struct Placement(int pattern, int instrument, int startBar);

    /// <summary>
    /// Set as the last step of Prepare, so a definition that failed is checked afresh on the next
    /// call.
    /// </summary>
    private bool m_prepared;
    private List<MusicNote>[] m_notes = [];
    private Placement[] m_placements = [];
    private int m_bars;
    private AudioClip? m_clip;

    /// <summary>Bars in one pass of the song.</summary>
    public int bars
    {
        get
        {
            // Does the work on first use only; a faulty definition makes this property throw
            // InvalidDataException.
            Check();
            return m_bars;
        }
    }

    /// <summary>Seconds before the tune loops: bars × beats a bar × 60 / tempo.</summary>
    public float length => (float)(bars * (double)beatsPerBar * 60.0 / tempo);

    /// <summary>The tune synthesised as one looping clip, made on first use and kept.</summary>
    public AudioClip clip => m_clip ??= MusicSynth.Synthesize(this);

    /// <summary>
    /// Empty until Prepare has succeeded.
    /// </summary>
    internal IReadOnlyList<Placement> placements => m_placements;

    /// <summary>
    /// Takes the position in patterns, the same number that Placement.pattern holds.
    /// </summary>
    internal IReadOnlyList<MusicNote> NotesOf(int pattern) => m_notes[pattern];

    /// <summary>
    /// Lets SceneValueException through, because DataAssetReader adds the file and object to it.
    /// </summary>
    internal override void Validate() => Prepare();

    /// <summary>
    /// Checks the definition and reads its notes; an <see cref="InvalidDataException"/> names the
    /// field at fault. Definitions read from files are checked as they load.
    /// </summary>
    public void Check()
    {
        try
        {
            Prepare();
        }
        catch (SceneValueException e)
        {
            // A caller outside file loading has no file to name, so the tune's name and the field
            // path go into the message.
            throw new InvalidDataException($"music '{name}', field '{e.fieldPath}': {e.Message}");
        }
    }

    /// <summary>Checks the definition and reads its notes; throws <see cref="SceneValueException"/> naming the field at fault.</summary>
    internal void Prepare()
    {
        if (m_prepared) return;
        // Written as a negated range so that NaN, which fails every comparison, is refused too.
        if (!(tempo is >= minTempo and <= maxTempo)) throw Range("tempo", minTempo, maxTempo, "beats a minute");
        if (beatsPerBar is < 1 or > maxBeatsPerBar) throw Range("beatsPerBar", 1, maxBeatsPerBar, "beats");
        if (!(volume is >= 0f and <= 1f)) throw Range("volume", 0f, 1f);
        // Comes before the patterns, which look up their instruments in this index.
        var instrumentIndex = CheckInstruments();
        var patternIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        // Maps each pattern's position to its instrument's position. The null-tolerant count is
        // needed because patterns is checked for null only afterwards.
        var patternInstrument = new int[patterns?.Count ?? 0];
        var notes = new List<MusicNote>[patternInstrument.Length];
        if (patterns is null || patterns.Count == 0) throw new SceneValueException("patterns", "a tune needs at least one pattern");
        for (int i = 0; i < patterns.Count; i++)
        {
            string field = $"patterns[{i}]";
            MusicPattern pattern = patterns[i] ?? throw new SceneValueException(field, "expected a pattern");
            CheckName(pattern.name, field, patternIndex, "a pattern");
            // A null name is replaced first, since TryGetValue throws on a null key; it is then
            // reported as an unknown instrument.
            if (!instrumentIndex.TryGetValue(pattern.instrument ?? "", out patternInstrument[i]))
                throw new SceneValueException(field + ".instrument", $"no instrument '{pattern.instrument}' in this tune");
            // Must come before parsing, which is given the number of bars.
            if (pattern.bars is < 1 or > maxBars) throw Range(field + ".bars", 1, maxBars, "bars");
            notes[i] = MusicNote.Parse(pattern.notes, pattern.bars, beatsPerBar, field + ".notes");
            CheckNoteLengths(notes[i], instruments[patternInstrument[i]], field + ".notes");
            patternIndex[pattern.name] = i;
        }
        // The fields are filled only here, after every pattern has passed, so a fault leaves no
        // half-built arrangement behind.
        m_placements = ArrangeSong(patternIndex, patternInstrument, out m_bars);
        m_notes = notes;
        m_prepared = true;
    }

    /// <summary>
    /// Returns each instrument's position by name. The first fault found ends the check.
    /// </summary>
    private Dictionary<string, int> CheckInstruments()
    {
        if (instruments is null || instruments.Count == 0) throw new SceneValueException("instruments", "a tune needs at least one instrument");
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < instruments.Count; i++)
        {
            string field = $"instruments[{i}]";
            MusicInstrument instrument = instruments[i] ?? throw new SceneValueException(field, "expected an instrument");
            CheckName(instrument.name, field, index, "an instrument");
            // Refuses a number cast to the enum that matches none of its members.
            if (!Enum.IsDefined(instrument.waveform)) throw new SceneValueException(field + ".waveform", "not a waveform");
            CheckRange(instrument.attack, 0.001f, 2f, field + ".attack", "seconds");
            CheckRange(instrument.decay, 0f, 4f, field + ".decay", "seconds");
            CheckRange(instrument.sustain, 0f, 1f, field + ".sustain");
            CheckRange(instrument.release, 0.005f, 4f, field + ".release", "seconds");
            CheckRange(instrument.volume, 0f, 1f, field + ".volume");
            CheckRange(instrument.noise, 0f, 1f, field + ".noise");
            CheckRange(instrument.dutyCycle, 0.05f, 0.95f, field + ".dutyCycle");
            CheckRange(instrument.vibratoDepth, 0f, 0.1f, field + ".vibratoDepth");
            CheckRange(instrument.vibratoRate, 0f, 20f, field + ".vibratoRate", "Hz");
            CheckRange(instrument.pitchSweep, 0.25f, 4f, field + ".pitchSweep");
            CheckRange(instrument.gate, 0.05f, 1f, field + ".gate");
            index[instrument.name] = i;
        }
        return index;
    }

    private void CheckNoteLengths(List<MusicNote> notes, MusicInstrument instrument, string field)
    {
        foreach (MusicNote note in notes)
        {
            // The gate shortens the held part and the release is added in full. Four beats at
            // tempo 100 last 2.4 seconds; with gate 0.5 and release 0.3 the note sounds for 1.5.
            // Sixteen beats at tempo 60 with gate 1 already exceed the limit.
            double sounds = note.beats * 60.0 / tempo * instrument.gate + instrument.release;
            if (sounds > maxNoteLength)
                throw new SceneValueException(field,
                    $"a note of {note.beats.ToString(CultureInfo.InvariantCulture)} beats at {tempo.ToString(CultureInfo.InvariantCulture)} beats a minute sounds for {Seconds((float)sounds)} with its release; a note sounds for at most {maxNoteLength} seconds");
        }
    }

    /// <summary>
    /// Lays the sections end to end. A section is as long as its longest pattern, shorter ones
    /// repeat to fill it, and the whole is then repeated.
    /// </summary>
    private Placement[] ArrangeSong(Dictionary<string, int> patternIndex, int[] patternInstrument, out int totalBars)
    {
        if (song is null || song.Count == 0) throw new SceneValueException("song", "a tune needs at least one section in its song");
        var placements = new List<Placement>();
        int bar = 0;
        for (int s = 0; s < song.Count; s++)
        {
            string field = $"song[{s}]";
            MusicSection section = song[s] ?? throw new SceneValueException(field, "expected a section");
            if (section.patterns is null || section.patterns.Count == 0)
                throw new SceneValueException(field + ".patterns", "a section plays at least one pattern");
            if (section.repeat is < 1 or > maxRepeat) throw Range(field + ".repeat", 1, maxRepeat, "times");
            int longest = 0;
            // Positions in patterns, looked up once and used by the loops below.
            var used = new int[section.patterns.Count];
            for (int p = 0; p < section.patterns.Count; p++)
            {
                if (!patternIndex.TryGetValue(section.patterns[p] ?? "", out used[p]))
                    throw new SceneValueException($"{field}.patterns[{p}]", $"no pattern '{section.patterns[p]}' in this tune");
                longest = Math.Max(longest, patterns[used[p]].bars);
            }
            // Needs a pass of its own, because the longest pattern is known only once all have
            // been seen.
            for (int p = 0; p < used.Length; p++)
            {
                int patternBars = patterns[used[p]].bars;
                // With a longest of 4, a 2-bar pattern fits twice, but 3 bars leave a remainder of
                // 1 and are refused. The divisor is at least 1, as Prepare has already checked
                // every pattern's bars.
                if (longest % patternBars != 0)
                    throw new SceneValueException($"{field}.patterns[{p}]",
                        $"'{section.patterns[p]}' has {patternBars} bars, which do not divide the section's {longest}; a shorter pattern repeats to fill its section");
            }
            // For example, from bar 4 with longest 4 and repeat 2, a 2-bar pattern is placed at
            // bars 4, 6, 8 and 10, and bar ends at 12. A pattern listed twice in a section is
            // placed twice.
            for (int r = 0; r < section.repeat; r++)
            {
                foreach (int pattern in used)
                    for (int start = 0; start < longest; start += patterns[pattern].bars)
                        placements.Add(new Placement(pattern, patternInstrument[pattern], bar + start));
                bar += longest;
            }
            // Checked after each section, so an overlong song stops early; that is why the message
            // says "or more". At tempo 120 with 4 beats a bar lasts 2 seconds, so 60 bars make
            // exactly 120 and pass, with a small allowance for rounding.
            double seconds = bar * (double)beatsPerBar * 60.0 / tempo;
            if (seconds > maxLength + 1e-6)
                throw new SceneValueException("song",
                    $"the song lasts {Seconds((float)seconds)} or more before it loops; a tune lasts at most {maxLength} seconds");
        }
        totalBars = bar;
        return placements.ToArray();
    }

    /// <summary>
    /// Only tests the name; the caller adds it to seen once the rest of the item has passed. Both
    /// dictionaries compare ordinally, so "Lead" and "lead" are different names.
    /// </summary>
    private static void CheckName<T>(string? itemName, string field, Dictionary<string, T> seen, string kind)
    {
        if (string.IsNullOrEmpty(itemName)) throw new SceneValueException(field + ".name", $"{kind} needs a name");
        if (seen.ContainsKey(itemName)) throw new SceneValueException(field + ".name", $"the tune already has {kind} called '{itemName}'");
    }

    private static void CheckRange(float value, float min, float max, string field, string unit = "")
    {
        // Negated for the same reason as in Prepare: NaN must not slip past.
        if (!(value >= min && value <= max)) throw Range(field, min, max, unit);
    }

    /// <summary>
    /// Builds the exception and leaves the throw to the caller, so the compiler sees that the path
    /// ends there.
    /// </summary>
    private static SceneValueException Range(string field, float min, float max, string unit = "") =>
        new(field, $"must be {Number(min)} to {Number(max)}{(unit.Length > 0 ? " " + unit : "")}");

    /// <summary>
    /// Invariant culture keeps the decimal point the same as in the JSON, whatever the machine's
    /// language.
    /// </summary>
    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Seconds(float seconds) => $"{Math.Round(seconds, 2).ToString(CultureInfo.InvariantCulture)} seconds";
}
