/*
 * Turns the bytes of a JSON object into a new SoundDefinition, one property at a time. Read parses
 * the text, rejects badly encoded strings, then sends waveform and notes to their own readers and
 * looks up the remaining names in a table that pairs a setter with a permitted range. The list of
 * frequencies and the single numbers go through the same ReadNumber check. The first fault ends
 * the read with a FormatException, so a caller gets a whole definition or none. The only shared
 * state is two static tables that the methods just read.
 */
using System.Text.Json;

namespace Skipvale.Engine;

/// <summary>
/// Reads a sound definition file: a JSON object of <see cref="SoundDefinition"/> properties by name
/// (case aside; comments and trailing commas allowed). Like every content file, a property that
/// does not exist, a value of the wrong kind, a number that is not finite or is outside the
/// property's range, and a waveform that is not one of <see cref="SynthWaveform"/> are errors: a
/// <see cref="FormatException"/> naming the file and the field.
/// </summary>
internal static class SoundDefinitionReader
{
    /// <summary>
    /// Only Unit has an upper limit; the other two accept any finite float on their side of zero.
    /// They differ at zero itself: an attack of 0 passes, a duration of 0 does not.
    /// </summary>
    private enum Range
    {
        /// <summary>0 to 1: levels and shares.</summary>
        Unit,
        /// <summary>0 or more: times and rates.</summary>
        NonNegative,
        /// <summary>More than 0: frequencies and the duration.</summary>
        Positive,
    }

    /// <summary>
    /// One entry is enough to make a float property readable: Read finds its setter and range here,
    /// and its name joins the list shown for unknown properties.
    /// </summary>
    private static readonly Dictionary<string, (Action<SoundDefinition, float> set, Range range)> s_numbers =
        new(StringComparer.OrdinalIgnoreCase)
        {
            [nameof(SoundDefinition.pitchStart)] = (static (d, v) => d.pitchStart = v, Range.Positive),
            [nameof(SoundDefinition.pitchEnd)] = (static (d, v) => d.pitchEnd = v, Range.Positive),
            [nameof(SoundDefinition.attack)] = (static (d, v) => d.attack = v, Range.NonNegative),
            [nameof(SoundDefinition.decay)] = (static (d, v) => d.decay = v, Range.NonNegative),
            [nameof(SoundDefinition.sustain)] = (static (d, v) => d.sustain = v, Range.Unit),
            [nameof(SoundDefinition.release)] = (static (d, v) => d.release = v, Range.NonNegative),
            [nameof(SoundDefinition.duration)] = (static (d, v) => d.duration = v, Range.Positive),
            [nameof(SoundDefinition.volume)] = (static (d, v) => d.volume = v, Range.Unit),
            [nameof(SoundDefinition.noise)] = (static (d, v) => d.noise = v, Range.Unit),
            [nameof(SoundDefinition.dutyCycle)] = (static (d, v) => d.dutyCycle = v, Range.Unit),
            [nameof(SoundDefinition.vibratoDepth)] = (static (d, v) => d.vibratoDepth = v, Range.Unit),
            [nameof(SoundDefinition.vibratoRate)] = (static (d, v) => d.vibratoRate = v, Range.NonNegative),
        };

    /// <summary>
    /// Must stay below s_numbers: static fields are initialised in textual order, and this one
    /// reads the table's keys.
    /// </summary>
    private static readonly string s_known = string.Join(", ",
        new[] { nameof(SoundDefinition.waveform), nameof(SoundDefinition.notes) }.Concat(s_numbers.Keys));

    /// <summary>Reads the definition in <paramref name="json"/>; <paramref name="file"/> names it in errors.</summary>
    public static SoundDefinition Read(ReadOnlyMemory<byte> json, string file)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, JsonSceneReader.documentOptions);
        }
        catch (JsonException e)
        {
            // JsonException counts lines and bytes from zero, hence the + 1. The column counts
            // bytes, so it runs ahead of the visible character after non-ASCII text.
            throw new FormatException($"{file}: malformed JSON at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}", e);
        }
        using (document)
        {
            // Comes before any name or string is read, because JsonElement throws
            // InvalidOperationException when it decodes such text, and callers would then miss the
            // file name and position.
            long invalid = JsonText.FindInvalidText(json.Span);
            if (invalid >= 0)
            {
                (long line, long column) = JsonText.Position(json.Span, invalid);
                throw new FormatException($"{file}: text that is not valid UTF-8 or holds a lone UTF-16 surrogate at line {line}, column {column}");
            }
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"{file}: a sound definition is a JSON object of properties");
            var definition = new SoundDefinition();
            // A property left out keeps the value SoundDefinition starts with, so {} is accepted.
            // Spellings that differ only in case set the same field, and the later one wins.
            foreach (JsonProperty property in root.EnumerateObject())
            {
                string name = property.Name;
                JsonElement value = property.Value;
                if (name.Equals(nameof(SoundDefinition.waveform), StringComparison.OrdinalIgnoreCase))
                    definition.waveform = ReadWaveform(value, file, name);
                else if (name.Equals(nameof(SoundDefinition.notes), StringComparison.OrdinalIgnoreCase))
                    definition.notes = ReadNotes(value, file, name);
                else if (s_numbers.TryGetValue(name, out (Action<SoundDefinition, float> set, Range range) number))
                    number.set(definition, ReadNumber(value, number.range, file, name));
                else throw Error(file, name, $"unknown property (expected {s_known})");
            }
            return definition;
        }
    }

    private static SynthWaveform ReadWaveform(JsonElement value, string file, string field)
    {
        string names = string.Join(", ", Enum.GetNames<SynthWaveform>());
        // Compares against the declared names before parsing, since Enum.Parse alone would also
        // accept digits in a string such as "1".
        if (value.ValueKind == JsonValueKind.String &&
            Enum.GetNames<SynthWaveform>().FirstOrDefault(n => n.Equals(value.GetString(), StringComparison.OrdinalIgnoreCase)) is { } match)
            return Enum.Parse<SynthWaveform>(match);
        // A bare number works only as a whole number that is a declared value; 1.5 fails
        // TryGetInt32 and reaches the error.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n) && Enum.IsDefined((SynthWaveform)n))
            return (SynthWaveform)n;
        throw Error(file, field, $"{value.GetRawText()} is not a waveform (one of {names})");
    }

    private static float[]? ReadNotes(JsonElement value, string file, string field)
    {
        // Null clears the notes, while [] gives an empty array.
        if (value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind != JsonValueKind.Array) throw Error(file, field, "expected a list of frequencies in Hz");
        var notes = new float[value.GetArrayLength()];
        int i = 0;
        foreach (JsonElement item in value.EnumerateArray())
        {
            notes[i] = ReadNumber(item, Range.Positive, file, $"{field}[{i}]");
            i++;
        }
        return notes;
    }

    private static float ReadNumber(JsonElement value, Range range, string file, string field)
    {
        if (value.ValueKind != JsonValueKind.Number) throw Error(file, field, $"expected a number, found {value.GetRawText()}");
        // The range is tested after narrowing to float: 1e39 becomes infinity and is refused next,
        // and 1e-50 becomes 0, which Positive rejects.
        float number = (float)value.GetDouble();
        if (!float.IsFinite(number)) throw Error(file, field, $"{value.GetRawText()} is out of range for a float");
        string? problem = range switch
        {
            Range.Unit when number is < 0f or > 1f => "from 0 to 1",
            Range.NonNegative when number < 0f => "0 or more",
            Range.Positive when number <= 0f => "more than 0",
            _ => null,
        };
        return problem is null ? number : throw Error(file, field, $"{value.GetRawText()} is out of range (expected {problem})");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside an
    /// expression.
    /// </summary>
    private static FormatException Error(string file, string field, string problem) => new($"{file}: field '{field}': {problem}");
}
