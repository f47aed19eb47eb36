/*
 * Keeps one in-memory dictionary of typed entries and mirrors it to a JSON file with a section for
 * each kind. Public members reach the dictionary through Entries, which loads the file on first
 * use and again when the data folder's path has changed. Changes go through Write, which rewrites
 * the whole file. Loading must come before writing, or an empty store would replace the saved one.
 * The static fields are shared without a lock, and disk failures are logged rather than thrown to
 * the caller.
 */
using System.Globalization;
using System.Text.Json;

namespace Skipvale.Engine;

/// <summary>
/// The preference store: ints, floats and strings by key, kept in <c>prefs.json</c> in the
/// persistent data folder. Read on first use; every change is written at once, atomically, so
/// nothing is lost if the program stops without <see cref="Save"/>. A file that cannot be read
/// is logged, set aside as <c>prefs.json.corrupt</c>, and the store starts empty. When the data
/// folder cannot be made, or <c>prefs.json</c> is not a regular file, that is logged once and the
/// preferences are kept in memory for the run. Temporary files of writes that were killed are
/// removed when the store is first read.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";

    private enum Kind
    {
        Int,
        Float,
        String,
    }

    /// <summary>
    /// Only the slot that belongs to the kind carries a value; the others stay 0 or null, so
    /// comparing two entries compares kind and value. A float survives the trip through the double
    /// unchanged.
    /// </summary>
    private readonly record struct Entry(Kind kind, long integer, double number, string? text);

    /// <summary>
    /// A key has one entry across the kinds, so SetString on a key that held an int replaces the
    /// int. Ordinal comparison makes keys case-sensitive.
    /// </summary>
    private static readonly Dictionary<string, Entry> s_entries = new(StringComparer.Ordinal);
    /// <summary>
    /// The path the entries belong to, or null before the first load and after Reload.
    /// </summary>
    private static string? s_loadedFrom;
    /// <summary>
    /// Set when the path cannot hold the file; Write then does nothing until Reload or a change of
    /// path clears it.
    /// </summary>
    private static bool s_inMemoryOnly;

    public static bool HasKey(string key) => Entries().ContainsKey(key);

    /// <summary>
    /// A key stored as another kind counts as absent: after SetFloat("a", 2), GetInt("a") gives the
    /// default. The cast loses nothing, because entries are made only from 32-bit values.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) =>
        Entries().TryGetValue(key, out Entry e) && e.kind == Kind.Int ? (int)e.integer : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Entries().TryGetValue(key, out Entry e) && e.kind == Kind.Float ? (float)e.number : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Entries().TryGetValue(key, out Entry e) && e.kind == Kind.String ? e.text! : defaultValue;

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));

    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    public static void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0, value ?? ""));

    public static void DeleteKey(string key)
    {
        // Removing an absent key does not touch the disk.
        if (Entries().Remove(key)) Write();
    }

    public static void DeleteAll()
    {
        Dictionary<string, Entry> entries = Entries();
        // With nothing stored and no file there is nothing to clear, so no file is created. An
        // existing file is rewritten even if the store is empty, for example when its entries
        // could not be read.
        if (entries.Count == 0 && !File.Exists(FilePath())) return;
        entries.Clear();
        Write();
    }

    /// <summary>Writes the store to disk. Changes are already written as they are made; this writes again.</summary>
    public static void Save()
    {
        // Loads the store if that has not happened yet; without this, Write would replace the file
        // with empty sections.
        Entries();
        Write();
    }

    /// <summary>Forgets what is in memory; the next use reads the file of the current data folder.</summary>
    public static void Reload()
    {
        // Entries that never reached the disk, such as those of a memory-only run, are lost here.
        s_entries.Clear();
        s_loadedFrom = null;
        s_inMemoryOnly = false;
    }

    private static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        Dictionary<string, Entry> entries = Entries();
        // Setting the same value again costs no disk write. A value whose write failed is also
        // equal here, so it goes out with the next real change or Save.
        if (entries.TryGetValue(key, out Entry old) && old == entry) return;
        entries[key] = entry;
        Write();
    }

    private static string FilePath() => Path.Combine(Application.persistentDataPath, FileName);

    private static Dictionary<string, Entry> Entries()
    {
        string path = FilePath();
        // The path is compared on each use, so moving the data folder drops the old entries and
        // loads those of the new place.
        if (s_loadedFrom == path) return s_entries;
        s_entries.Clear();
        // Set before the loading is tried, so a failure below is logged once and not repeated at
        // each later access.
        s_loadedFrom = path;
        s_inMemoryOnly = false;
        string folder = Path.GetDirectoryName(path)!;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            KeepInMemory($"the data folder {folder} cannot be made ({e.Message})");
            return s_entries;
        }
        if (Directory.Exists(path) || RegularFile.IsSpecial(path))
        {
            // Opening a FIFO would wait for a writer for ever; a folder or a device is no store either.
            KeepInMemory($"{path} is not a regular file");
            return s_entries;
        }
        // Must run before this process writes, as it also deletes temporary files that carry this
        // process's own id; at this point those can come from an earlier process whose id was
        // reused.
        AtomicFile.RemoveLeftovers(path);
        // A missing file is the normal first run: the store stays empty and nothing is logged.
        if (File.Exists(path)) ReadFile(path);
        return s_entries;
    }

    private static void KeepInMemory(string reason)
    {
        s_inMemoryOnly = true;
        Debug.LogError($"PlayerPrefs: {reason}; preferences are kept in memory for this run.");
    }

    private static void ReadFile(string path)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(RegularFile.WithoutByteOrderMark(RegularFile.ReadAllBytes(path)));
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the file is not a JSON object");
            ReadSection(root, "ints", Kind.Int);
            ReadSection(root, "floats", Kind.Float);
            ReadSection(root, "strings", Kind.String);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or FormatException or InvalidOperationException)
        {
            // The sections fill the store as they are read, so a fault in a later one leaves
            // earlier entries behind; clearing makes the load all or nothing.
            s_entries.Clear();
            // Moves the file out of the way before any later Write could replace it.
            string kept = SetAside(path);
            Debug.LogError($"PlayerPrefs: {path} cannot be read ({e.Message}); starting with no preferences. The old file is kept as {kept}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            s_entries.Clear();
            Debug.LogError($"PlayerPrefs: {path} cannot be read ({e.Message}); starting with no preferences.");
        }
    }

    private static void ReadSection(JsonElement root, string name, Kind kind)
    {
        // A missing section counts as empty. A section or value of the wrong kind throws instead,
        // and ReadFile then rejects the whole file.
        if (!root.TryGetProperty(name, out JsonElement section)) return;
        if (section.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"\"{name}\" is not an object");
        foreach (JsonProperty p in section.EnumerateObject())
        {
            // If a key stands in more than one section, the last one read wins, in the order ints,
            // floats, strings.
            s_entries[p.Name] = kind switch
            {
                Kind.Int => new Entry(kind, p.Value.GetInt32(), 0, null),
                Kind.Float => new Entry(kind, 0, ReadFloat(p.Value), null),
                _ => new Entry(kind, 0, 0, p.Value.GetString() ?? throw new InvalidDataException($"'{p.Name}' is not a string")),
            };
        }
    }

    /// <summary>
    /// Strings are accepted because WriteSection stores NaN and the infinities that way.
    /// </summary>
    private static double ReadFloat(JsonElement value) =>
        value.ValueKind == JsonValueKind.String
            ? float.Parse(value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
            : value.GetSingle();

    private static string SetAside(string path)
    {
        string kept = path + ".corrupt";
        // Looks for a free name so that earlier copies are kept: prefs.json.corrupt, then
        // prefs.json.1.corrupt, then prefs.json.2.corrupt.
        for (int i = 1; File.Exists(kept); i++) kept = $"{path}.{i}.corrupt";
        try
        {
            File.Move(path, kept);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Returns a phrase for the log message in place of the new name, so a failed rename
            // does not stop the store from starting.
            return $"{path} (it could not be renamed: {e.Message})";
        }
        return kept;
    }

    private static void Write()
    {
        if (s_inMemoryOnly) return;
        string path = FilePath();
        try
        {
            // The full text is built in memory first, so the file is touched only once the JSON is
            // complete.
            using var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                WriteSection(writer, "ints", Kind.Int);
                WriteSection(writer, "floats", Kind.Float);
                WriteSection(writer, "strings", Kind.String);
                writer.WriteEndObject();
            }
            // Only the first Length bytes of the internal array are text. The inner using above
            // has already flushed the writer into it.
            AtomicFile.WriteAllBytes(path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The entry stays in the dictionary, and since each write covers the whole store, the
            // next one that succeeds includes it.
            Debug.LogError($"PlayerPrefs: {path} cannot be written ({e.Message}); the change is kept until the next write.");
        }
    }

    private static void WriteSection(Utf8JsonWriter writer, string name, Kind kind)
    {
        writer.WriteStartObject(name);
        // Sorted by key, so the same entries give the same file whatever order they were set in.
        // Each section makes its own pass and skips the other kinds.
        foreach ((string key, Entry e) in s_entries.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (e.kind != kind) continue;
            switch (kind)
            {
                case Kind.Int:
                    writer.WriteNumber(key, e.integer);
                    break;
                case Kind.Float:
                    // Back to float, so the shortest text is written: 0.1 instead of the widened
                    // 0.10000000149011612.
                    float f = (float)e.number;
                    if (float.IsFinite(f)) writer.WriteNumber(key, f);
                    else writer.WriteString(key, f.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    writer.WriteString(key, e.text);
                    break;
            }
        }
        writer.WriteEndObject();
    }
}
