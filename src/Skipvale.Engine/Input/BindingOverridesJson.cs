/*
 * Turns an asset's binding overrides into JSON text and puts such text back on an asset. Write
 * walks the actions and emits an entry for each binding that has an override. Read lets Parse
 * check the whole text, then clears the asset's overrides and passes each entry to Apply, which
 * uses Find to locate the binding. Malformed text throws FormatException before the asset is
 * touched, while a well-formed entry that does not fit the asset is logged, counted and passed
 * over.
 */
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Skipvale.Engine;

/// <summary>
/// The JSON form of an asset's binding overrides:
/// <c>{ "bindings": [ { "action": "Player/Jump", "index": 0, "binding": "&lt;Keyboard&gt;/space", "path": "&lt;Keyboard&gt;/j" } ] }</c>.
/// An entry names the binding by its index and by the path the asset gives it; when the asset has
/// changed since (bindings added or removed before it), the path finds it.
/// </summary>
internal static class BindingOverridesJson
{
    private readonly record struct Entry(string action, int index, string binding, string path);

    public static string Write(InputActionAsset asset)
    {
        using var buffer = new MemoryStream();
        // Control paths keep their angle brackets: the entry stays readable.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("bindings");
            foreach (InputAction action in asset.actions)
            {
                IReadOnlyList<InputBinding> bindings = action.bindings;
                for (int i = 0; i < bindings.Count; i++)
                {
                    // Null means no override, as on a composite's own entry. An empty path is an
                    // override that switches the control off, so it is written.
                    if (bindings[i].overridePath is not { } path) continue;
                    writer.WriteStartObject();
                    writer.WriteString("action", action.fullName);
                    writer.WriteNumber("index", i);
                    writer.WriteString("binding", bindings[i].path);
                    writer.WriteString("path", path);
                    writer.WriteEndObject();
                }
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        // Disposing the writer above has flushed its text into the buffer. GetBuffer returns the
        // whole backing array, which can be longer than what was written, so the length bounds the
        // decoding.
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Applies the document's overrides in place of the asset's; returns how many entries were left out.</summary>
    public static int Read(InputActionAsset asset, string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        List<Entry> entries = Parse(json);
        // Runs only after Parse has succeeded, so a FormatException leaves the present overrides
        // in place.
        asset.RemoveAllBindingOverrides();
        int leftOut = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            Entry e = entries[i];
            string? problem = Apply(asset, e);
            if (problem is null) continue;
            leftOut++;
            Debug.LogWarning($"Input asset '{asset.name}': binding override {i} ({e.action}, {e.binding} -> '{e.path}') is left out: {problem}.");
        }
        return leftOut;
    }

    private static string? Apply(InputActionAsset asset, Entry e)
    {
        // Only the "Map/Action" form that Write emits is looked up; a bare action name counts as
        // not found.
        InputAction? action = e.action.Contains('/', StringComparison.Ordinal) ? asset.FindAction(e.action) : null;
        if (action is null) return "the asset has no such action";
        int index = Find(action.bindings, e.index, e.binding);
        if (index < 0) return "the action has no such binding";
        try
        {
            action.ApplyBindingOverride(index, e.path);
        }
        catch (ArgumentException error)
        {
            // ApplyBindingOverride refuses a path that does not resolve or that reads as the wrong
            // kind; its message becomes the reason in the warning, which adds its own full stop.
            return error.Message.TrimEnd('.');
        }
        return null;
    }

    /// <summary>
    /// The saved index wins while its path still matches, which tells apart two bindings with the
    /// same path. Otherwise the first match is taken: saved at 1 and now at 2, the scan returns 2.
    /// Composites' own entries are skipped because they cannot be overridden.
    /// </summary>
    private static int Find(IReadOnlyList<InputBinding> bindings, int index, string path)
    {
        if (index >= 0 && index < bindings.Count && !bindings[index].isComposite && bindings[index].path == path) return index;
        for (int i = 0; i < bindings.Count; i++)
            if (!bindings[i].isComposite && bindings[i].path == path) return i;
        return -1;
    }

    private static List<Entry> Parse(string json)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(json);
            JsonElement root = document.RootElement;
            // The kind is tested first because TryGetProperty throws on anything but an object.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("bindings", out JsonElement list) || list.ValueKind != JsonValueKind.Array)
                throw new FormatException("binding overrides are an object with a \"bindings\" list");
            var entries = new List<Entry>();
            int n = 0;
            foreach (JsonElement item in list.EnumerateArray())
            {
                // One bad entry rejects the whole document. An index such as 1.5, or one beyond
                // the int range, fails here; a negative one passes and is left to Find.
                if (item.ValueKind != JsonValueKind.Object
                    || !TryString(item, "action", out string action) || !TryString(item, "binding", out string binding) || !TryString(item, "path", out string path)
                    || !item.TryGetProperty("index", out JsonElement indexElement) || !indexElement.TryGetInt32(out int index))
                    throw new FormatException($"binding override {n} needs \"action\", \"index\", \"binding\" and \"path\"");
                entries.Add(new Entry(action, index, binding, path));
                n++;
            }
            return entries;
        }
        catch (JsonException e)
        {
            throw new FormatException($"binding overrides are not JSON: {e.Message}", e);
        }
        catch (InvalidOperationException e)
        {
            // GetString throws this for a string that cannot become valid UTF-16, such as a lone
            // surrogate escape.
            throw new FormatException($"binding overrides hold text that is not valid: {e.Message}", e);
        }
    }

    private static bool TryString(JsonElement item, string property, out string value)
    {
        value = "";
        // The kind test keeps JSON null and numbers out, so GetString below cannot return null.
        if (!item.TryGetProperty(property, out JsonElement element) || element.ValueKind != JsonValueKind.String) return false;
        value = element.GetString()!;
        return true;
    }
}
