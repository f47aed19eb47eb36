using System.Numerics;
using System.Text.Json;

namespace Skipvale.Engine;

/// <summary>One scripted change: from <see cref="frame"/> on, the named action (or device control) reads <see cref="value"/>.</summary>
/// <param name="frame">The frame (<see cref="Time.frameCount"/>) from which the value holds.</param>
/// <param name="action">An action name ("Jump") or "Map/Action"; empty for a control entry.</param>
/// <param name="value">The value: buttons and axes use x; zero releases the action.</param>
/// <param name="device">The device name the action's active control reports ("Script" unless given).</param>
public readonly record struct InputScriptEntry(int frame, string action, Vector2 value, string device)
{
    /// <summary>For an entry that writes a device control instead of an action: its path ("&lt;Mouse&gt;/leftButton").</summary>
    public string? control { get; init; }

    /// <summary>Whether the value was written as [x, y] rather than as a number or true/false.</summary>
    public bool isVector { get; init; }
}

/// <summary>
/// Scripted input for headless runs and tests: a JSON list of <c>{ "frame": F, "action": NAME,
/// "value": V }</c> entries, where V is a number, true/false or [x, y] and an optional "device"
/// names the device the action's active control reports. From frame F on, the named action in every
/// enabled asset reads V until a later entry for it changes it; zero, false or [0, 0] releases it,
/// after which the devices drive it again. An entry with <c>"control": PATH</c> instead of an
/// action writes a device control (a key, the pointer's position and button, a stick) the same way,
/// as the front would.
/// </summary>
public sealed class InputScript
{
    public const string k_defaultDevice = "Script";

    private readonly InputScriptEntry[] m_entries;
    private readonly ControlRef?[] m_controls;
    private readonly int[] m_fileIndexes;

    private InputScript(InputScriptEntry[] entries, ControlRef?[] controls, int[] fileIndexes)
    {
        m_entries = entries;
        m_controls = controls;
        m_fileIndexes = fileIndexes;
    }

    /// <summary>The entries, ordered by frame (entries of one frame keep their order in the file).</summary>
    public IReadOnlyList<InputScriptEntry> entries => m_entries;

    /// <summary>Reads a script file; a missing file, malformed JSON or a bad entry throws with the path and the entry index.</summary>
    public static InputScript Load(string path) => RegularFile.ReadAndParse(path, "Input script", Parse);

    /// <summary>Like <see cref="Load"/>, but logs the error and returns false instead of throwing.</summary>
    public static bool TryLoad(string path, out InputScript? script)
    {
        try
        {
            script = Load(path);
            return true;
        }
        catch (Exception e) when (e is IOException or FormatException or ArgumentException)
        {
            Debug.LogError(e.Message);
            script = null;
            return false;
        }
    }

    public static InputScript Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new FormatException($"malformed JSON: {e.Message}", e);
        }
        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Array) throw new FormatException("an input script is a JSON list of entries.");
            List<(InputScriptEntry entry, ControlRef? control, int index)> entries = new();
            int index = 0;
            foreach (JsonElement element in root.EnumerateArray())
            {
                InputScriptEntry entry;
                ControlRef? control;
                try
                {
                    entry = ReadEntry(element, index, out control);
                }
                catch (InvalidOperationException)
                {
                    // Reading a string that JSON allows but that is no text (a lone surrogate escape).
                    throw Error(index, "holds a name or string that is not valid text (a lone UTF-16 surrogate)");
                }
                entries.Add((entry, control, index));
                index++;
            }
            // A stable sort: entries of the same frame apply in file order.
            var sorted = entries.OrderBy(e => e.entry.frame).ToArray();
            return new InputScript(sorted.Select(e => e.entry).ToArray(), sorted.Select(e => e.control).ToArray(),
                sorted.Select(e => e.index).ToArray());
        }
    }

    /// <summary>
    /// Checks that every action entry names an action of one of <paramref name="assets"/> ("Jump" in
    /// any map, or "Map/Jump"), so that a misspelt name does not go unnoticed; throws a
    /// <see cref="FormatException"/> naming the first entry that does not, with the known actions.
    /// </summary>
    public void CheckActions(IEnumerable<InputActionAsset> assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        InputActionAsset[] known = assets.ToArray();
        var sorted = Enumerable.Range(0, m_entries.Length).OrderBy(i => m_fileIndexes[i]);
        foreach (int i in sorted)
        {
            InputScriptEntry entry = m_entries[i];
            if (entry.control is not null || known.Any(a => a.FindAction(entry.action) is not null)) continue;
            string[] names = known.SelectMany(a => a.actions).Select(a => a.fullName).Distinct(StringComparer.OrdinalIgnoreCase).ToArray();
            string list = names.Length == 0 ? "there are no input actions" : $"the actions are {string.Join(", ", names)}";
            throw Error(m_fileIndexes[i], $"no input action '{entry.action}' ({list})");
        }
    }

    /// <summary>Like <see cref="CheckActions"/>, but logs the error (with <paramref name="path"/>) and returns false instead of throwing.</summary>
    public bool TryCheckActions(IEnumerable<InputActionAsset> assets, string path)
    {
        try
        {
            CheckActions(assets);
            return true;
        }
        catch (FormatException e)
        {
            Debug.LogError($"Input script '{path}': {e.Message}");
            return false;
        }
    }

    /// <summary>The resolved control of a control entry, or null for an action entry.</summary>
    internal ControlRef? ControlOf(int entryIndex) => m_controls[entryIndex];

    private static InputScriptEntry ReadEntry(JsonElement element, int index, out ControlRef? control)
    {
        control = null;
        if (element.ValueKind != JsonValueKind.Object) throw Error(index, "must be an object with \"frame\", \"action\" and \"value\"");
        foreach (JsonProperty property in element.EnumerateObject())
        {
            if (property.Name is not ("frame" or "action" or "control" or "value" or "device"))
                throw Error(index, $"unknown property '{property.Name}' (expected frame, action or control, value, device)");
        }

        if (!element.TryGetProperty("frame", out JsonElement frameElement)) throw Error(index, "'frame' is missing");
        if (frameElement.ValueKind != JsonValueKind.Number || !frameElement.TryGetInt32(out int frame) || frame < 0)
            throw Error(index, $"'frame' must be a whole number of 0 or more, not {frameElement.GetRawText()}");

        bool hasAction = element.TryGetProperty("action", out JsonElement actionElement);
        bool hasControl = element.TryGetProperty("control", out JsonElement controlElement);
        if (hasAction == hasControl)
            throw Error(index, hasAction ? "give either 'action' or 'control', not both" : "'action' is missing");
        string action = "";
        string? path = null;
        if (hasAction)
        {
            string? name = actionElement.ValueKind == JsonValueKind.String ? actionElement.GetString() : null;
            if (string.IsNullOrWhiteSpace(name)) throw Error(index, "'action' must be a non-empty action name");
            action = name;
        }
        else
        {
            path = controlElement.ValueKind == JsonValueKind.String ? controlElement.GetString() : null;
            if (string.IsNullOrWhiteSpace(path)) throw Error(index, "'control' must be a control path such as \"<Mouse>/leftButton\"");
            if (!ControlRef.TryParse(path, out ControlRef resolved, out string error)) throw Error(index, error);
            if (!resolved.isWholeControl) throw Error(index, $"'control' must name a whole control, not a part of one ('{path}')");
            control = resolved;
        }

        if (!element.TryGetProperty("value", out JsonElement valueElement)) throw Error(index, "'value' is missing");
        Vector2 value = ReadValue(valueElement, index);
        bool isVector = valueElement.ValueKind == JsonValueKind.Array;

        string device = k_defaultDevice;
        if (element.TryGetProperty("device", out JsonElement deviceElement))
        {
            if (hasControl) throw Error(index, "'device' belongs to action entries; a control entry's device is in its path");
            string? d = deviceElement.ValueKind == JsonValueKind.String ? deviceElement.GetString() : null;
            if (string.IsNullOrWhiteSpace(d)) throw Error(index, "'device' must be a non-empty device name");
            device = d;
        }
        return new InputScriptEntry(frame, action, value, device) { control = path, isVector = isVector };
    }

    private static Vector2 ReadValue(JsonElement element, int index)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.True: return new Vector2(1f, 0f);
            case JsonValueKind.False: return Vector2.Zero;
            case JsonValueKind.Number:
                return new Vector2(Finite(element.GetDouble(), index), 0f);
            case JsonValueKind.Array when element.GetArrayLength() == 2
                && element[0].ValueKind == JsonValueKind.Number && element[1].ValueKind == JsonValueKind.Number:
                return new Vector2(Finite(element[0].GetDouble(), index), Finite(element[1].GetDouble(), index));
            default:
                throw Error(index, $"'value' must be a number, true/false or [x, y], not {element.GetRawText()}");
        }
    }

    private static float Finite(double v, int index)
    {
        float f = (float)v;
        if (!float.IsFinite(f)) throw Error(index, $"'value' {v} is out of range");
        return f;
    }

    private static FormatException Error(int index, string message) => new($"entry {index}: {message}.");
}
