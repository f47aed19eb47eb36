using System.Globalization;

namespace Skipvale.Engine;

/// <summary>One note of a pattern: when it starts and how long it lasts in beats from the pattern's start, its pitch and loudness.</summary>
public readonly record struct MusicNote(double startBeat, double beats, float frequency, float velocity)
{
    private const double k_epsilon = 1e-6;
    private const int k_lowestOctave = 1;
    private const int k_highestOctave = 8;

    /// <summary>
    /// Reads a pattern's note text: tokens separated by spaces, each <c>PITCH:BEATS</c> or
    /// <c>PITCH:BEATS:VELOCITY</c>, where PITCH is a note name and octave (<c>C4</c>, <c>F#3</c>,
    /// <c>Bb2</c>), several joined by <c>+</c> for a chord, or <c>-</c> for a rest; BEATS is a number
    /// (<c>1</c>, <c>0.5</c>) or a fraction (<c>1/3</c>); VELOCITY is 0 to 1 (default 1). A <c>|</c>
    /// marks a bar line and must fall on one. The notes must fill <paramref name="bars"/> bars exactly.
    /// Throws <see cref="SceneValueException"/> for <paramref name="field"/>, naming the note at fault.
    /// </summary>
    internal static List<MusicNote> Parse(string? text, int bars, int beatsPerBar, string field)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new SceneValueException(field, "a pattern needs notes (\"-:4\" for a bar of rest)");
        var notes = new List<MusicNote>();
        double position = 0;
        int index = 0;
        string[] tokens = text.Replace("|", " | ", StringComparison.Ordinal)
            .Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        foreach (string token in tokens)
        {
            if (token == "|")
            {
                double intoBar = position - Math.Round(position / beatsPerBar) * beatsPerBar;
                if (Math.Abs(intoBar) > k_epsilon)
                {
                    int bar = (int)Math.Floor(position / beatsPerBar + k_epsilon) + 1;
                    throw new SceneValueException(field,
                        $"the bar line after note {index} comes {Beats(position - (bar - 1) * beatsPerBar)} into bar {bar}; a bar has {beatsPerBar} beats");
                }
                continue;
            }
            index++;
            string at = $"note {index} '{token}'";
            string[] parts = token.Split(':');
            if (parts.Length is < 2 or > 3)
                throw new SceneValueException(field, $"{at}: a note is PITCH:BEATS or PITCH:BEATS:VELOCITY (for example C4:1, -:2, C4+E4+G4:4:0.5)");
            double beats = ReadBeats(parts[1]) ?? throw new SceneValueException(field,
                $"{at}: '{parts[1]}' is not a length in beats (a number above 0 such as 1, 0.5 or 1/3)");
            float velocity = 1f;
            if (parts.Length == 3 && !(float.TryParse(parts[2], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out velocity) &&
                                       velocity is >= 0f and <= 1f))
                throw new SceneValueException(field, $"{at}: '{parts[2]}' is not a velocity from 0 to 1");
            if (parts[0] != "-")
            {
                foreach (string pitch in parts[0].Split('+'))
                {
                    float frequency = Frequency(pitch) ?? throw new SceneValueException(field,
                        $"{at}: '{pitch}' is not a pitch (a note name C, D, E, F, G, A or B, then # or b if sharp or flat, then an octave {k_lowestOctave} to {k_highestOctave}; '-' is a rest)");
                    notes.Add(new MusicNote(position, beats, frequency, velocity));
                }
            }
            position += beats;
            if (position > bars * beatsPerBar + k_epsilon)
                throw new SceneValueException(field,
                    $"{at} ends {Beats(position)} into the pattern, past its end: {Bars(bars)} of {beatsPerBar} beats are {bars * beatsPerBar} beats");
        }
        if (Math.Abs(position - bars * beatsPerBar) > k_epsilon)
            throw new SceneValueException(field,
                $"the notes last {Beats(position)}; {Bars(bars)} of {beatsPerBar} beats need {bars * beatsPerBar} beats");
        return notes;
    }

    /// <summary>The frequency in Hz of a note name such as <c>A4</c> (440), <c>C#5</c> or <c>Eb3</c>, in equal temperament; null when it is not one.</summary>
    public static float? Frequency(string name)
    {
        if (name.Length is < 2 or > 3) return null;
        int semitone = name[0] switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => -1,
        };
        if (semitone < 0) return null;
        int next = 1;
        if (name.Length == 3)
        {
            if (name[1] == '#') semitone++;
            else if (name[1] == 'b') semitone--;
            else return null;
            next = 2;
        }
        int octave = name[next] - '0';
        if (octave is < k_lowestOctave or > k_highestOctave) return null;
        int midi = 12 * (octave + 1) + semitone;
        return (float)(440.0 * Math.Pow(2.0, (midi - 69) / 12.0));
    }

    private static double? ReadBeats(string text)
    {
        double value;
        int slash = text.IndexOf('/', StringComparison.Ordinal);
        if (slash >= 0)
        {
            if (!int.TryParse(text.AsSpan(0, slash), NumberStyles.None, CultureInfo.InvariantCulture, out int over) ||
                !int.TryParse(text.AsSpan(slash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int under) || under == 0)
                return null;
            value = (double)over / under;
        }
        else if (!double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value)) return null;
        return value > 0 && double.IsFinite(value) ? value : null;
    }

    private static string Beats(double beats) =>
        Math.Abs(beats - 1) < k_epsilon ? "1 beat" : $"{Math.Round(beats, 4).ToString(CultureInfo.InvariantCulture)} beats";

    private static string Bars(int bars) => bars == 1 ? "1 bar" : $"{bars} bars";
}
