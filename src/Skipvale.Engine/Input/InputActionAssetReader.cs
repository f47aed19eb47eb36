/*
 * Turns JSON text into a finished InputActionAsset by walking the parsed document from the top
 * down: maps, then their actions, then the bindings of each action. Each level first checks that
 * its element is an object with known property names, then reads the values and hands them to the
 * level below. A location string travels along and grows at each step, so an error names the
 * asset, map, action and binding it came from. Reading stops at the first error, and the partly
 * filled asset is then never returned. The asset's flat action list is built last, once the maps
 * are complete.
 */
using System.Numerics;
using System.Text.Json;

namespace Skipvale.Engine;

/// <summary>Reads the JSON form of an <see cref="InputActionAsset"/> (see docs/input-format.md).</summary>
internal static class InputActionAssetReader
{
    /// <summary>
    /// Input assets may be written by hand, so comments and trailing commas are accepted. Skipped
    /// comments do not appear as elements, so the readers below need not handle them.
    /// </summary>
    private static readonly JsonDocumentOptions s_options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>
    /// Null text throws ArgumentNullException, while a null name becomes an empty one and only
    /// affects the messages and the asset's name.
    /// </summary>
    public static InputActionAsset Read(string json, string name)
    {
        ArgumentNullException.ThrowIfNull(json);
        name ??= "";
        // Declared outside the try so that only parsing is covered by the catch. A JsonException
        // becomes a FormatException that names the asset and keeps the parser's error as its inner
        // exception.
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, s_options);
        }
        catch (JsonException e)
        {
            throw new FormatException($"Input asset '{name}': malformed JSON: {e.Message}", e);
        }
        using (document)
        {
            // Valid JSON can still escape half of a surrogate pair, which JsonElement.GetString
            // refuses with InvalidOperationException. Looking for that before any string is read
            // lets it be reported as a FormatException with a line and column.
            byte[] bytes = System.Text.Encoding.UTF8.GetBytes(json);
            long invalid = JsonText.FindInvalidText(bytes);
            if (invalid >= 0)
            {
                (long line, long column) = JsonText.Position(bytes, invalid);
                throw new FormatException($"Input asset '{name}': text that holds a lone UTF-16 surrogate at line {line}, column {column}");
            }
            InputActionAsset asset = new(name);
            string where = $"Input asset '{name}'";
            JsonElement root = document.RootElement;
            RequireObject(root, where);
            // A "name" in the document is accepted but not read; the asset is named by the
            // argument.
            CheckProperties(root, where, "name", "maps");
            JsonElement maps = RequireArray(root, "maps", where);
            int mapIndex = 0;
            foreach (JsonElement mapElement in maps.EnumerateArray())
            {
                ReadMap(asset, mapElement, $"{where}, map {mapIndex}");
                mapIndex++;
            }
            // Must follow the last map: Seal copies the actions of the maps into the array behind
            // the asset's actions, Enable and Refresh, which stays empty until then.
            asset.Seal();
            return asset;
        }
    }

    private static void ReadMap(InputActionAsset asset, JsonElement element, string where)
    {
        RequireObject(element, where);
        CheckProperties(element, where, "name", "actions");
        // Until the name is known the location uses the index. The text after the last comma is
        // then replaced, so "Input asset 'a', map 0" becomes "Input asset 'a', map 'Player'".
        string mapName = RequireString(element, "name", where);
        where = $"{where[..where.LastIndexOf(',')]}, map '{mapName}'";
        // InputActionAsset.FindAction splits "Map/Action" at the first slash, so a slash inside a
        // map name would make its actions unreachable by that form.
        if (mapName.Contains('/', StringComparison.Ordinal)) throw Error(where, "a map name may not contain '/'");
        // The lookup ignores case, so "player" after "Player" counts as a duplicate.
        if (asset.FindActionMap(mapName) is not null) throw Error(where, "a map of this name is already defined");
        InputActionMap map = asset.AddMap(mapName);
        int actionIndex = 0;
        foreach (JsonElement actionElement in RequireArray(element, "actions", where).EnumerateArray())
        {
            ReadAction(map, actionElement, $"{where}, action {actionIndex}");
            actionIndex++;
        }
    }

    private static void ReadAction(InputActionMap map, JsonElement element, string where)
    {
        RequireObject(element, where);
        CheckProperties(element, where, "name", "type", "expectedValue", "bindings");
        string actionName = RequireString(element, "name", where);
        where = $"{where[..where.LastIndexOf(',')]}, action '{actionName}'";
        if (actionName.Contains('/', StringComparison.Ordinal)) throw Error(where, "an action name may not contain '/'");
        if (map.FindAction(actionName) is not null) throw Error(where, "an action of this name is already in the map");

        // Without "type" the action is a button. The value kind follows the type, Button for a
        // button and Vector2 for the others, unless "expectedValue" names one.
        InputActionType type = InputActionType.Button;
        if (element.TryGetProperty("type", out JsonElement typeElement))
            type = ParseEnum<InputActionType>(typeElement, "type", where);
        InputValueKind kind = type == InputActionType.Button ? InputValueKind.Button : InputValueKind.Vector2;
        if (element.TryGetProperty("expectedValue", out JsonElement kindElement))
            kind = ParseEnum<InputValueKind>(kindElement, "expectedValue", where);

        // Bindings are optional; without them the action is created with an empty array. File
        // order is kept.
        List<InputBindingSource> bindings = new();
        if (element.TryGetProperty("bindings", out JsonElement bindingsElement))
        {
            if (bindingsElement.ValueKind != JsonValueKind.Array) throw Error(where, "'bindings' must be a list");
            int bindingIndex = 0;
            foreach (JsonElement bindingElement in bindingsElement.EnumerateArray())
            {
                bindings.Add(ReadBinding(bindingElement, $"{where}, binding {bindingIndex}"));
                bindingIndex++;
            }
        }
        map.Add(new InputAction(map, actionName, type, kind, bindings.ToArray()));
    }

    private static InputBindingSource ReadBinding(JsonElement element, string where)
    {
        // A plain string is the short form of an object with only "path": no modifier, scale (1,
        // 1), and a dead zone left unset.
        if (element.ValueKind == JsonValueKind.String) return new ControlBinding(ParsePath(element.GetString()!, where), null);
        if (element.ValueKind != JsonValueKind.Object) throw Error(where, "a binding is a control path or an object");

        InputBindingSource binding;
        if (element.TryGetProperty("composite", out JsonElement compositeElement))
        {
            // A "composite" that is not a string becomes "", which matches neither kind and so
            // ends in the unknown composite error.
            string composite = compositeElement.ValueKind == JsonValueKind.String ? compositeElement.GetString()! : "";
            if (string.Equals(composite, "2DVector", StringComparison.OrdinalIgnoreCase))
            {
                CheckProperties(element, where, "composite", "up", "down", "left", "right", "mode", "modifier", "scale");
                Vector2Composite v = new()
                {
                    up = ReadPart(element, "up", where),
                    down = ReadPart(element, "down", where),
                    left = ReadPart(element, "left", where),
                    right = ReadPart(element, "right", where),
                };
                if (element.TryGetProperty("mode", out JsonElement modeElement))
                    v.mode = ParseEnum<CompositeMode>(modeElement, "mode", where);
                binding = v;
            }
            else if (string.Equals(composite, "1DAxis", StringComparison.OrdinalIgnoreCase))
            {
                CheckProperties(element, where, "composite", "negative", "positive", "modifier", "scale");
                binding = new AxisComposite
                {
                    negative = ReadPart(element, "negative", where),
                    positive = ReadPart(element, "positive", where),
                };
            }
            else
            {
                throw Error(where, $"unknown composite '{compositeElement}' (2DVector or 1DAxis)");
            }
        }
        else
        {
            CheckProperties(element, where, "path", "modifier", "scale", "deadzone");
            string path = RequireString(element, "path", where);
            // Null is kept apart from false: unset leaves the choice to the kind of control, while
            // false turns the dead zone off.
            bool? deadzone = null;
            if (element.TryGetProperty("deadzone", out JsonElement deadzoneElement))
            {
                if (deadzoneElement.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    throw Error(where, "'deadzone' must be true or false");
                deadzone = deadzoneElement.GetBoolean();
            }
            binding = new ControlBinding(ParsePath(path, where), deadzone);
        }

        // Modifier and scale are read once here for single controls and composites alike, which is
        // why each list of known properties above includes both.
        if (element.TryGetProperty("modifier", out JsonElement modifierElement))
        {
            if (modifierElement.ValueKind != JsonValueKind.String) throw Error(where, "'modifier' must be a control path");
            binding.modifier = new ControlSlot(ParsePath(modifierElement.GetString()!, where), "modifier");
        }
        if (element.TryGetProperty("scale", out JsonElement scaleElement))
            binding.scale = ReadScale(scaleElement, where);
        return binding;
    }

    /// <summary>
    /// Reads the alternative controls for one part of a composite. A missing part gives an empty
    /// array, which contributes 0 to the composite's value, so a 2DVector may define only some
    /// directions.
    /// </summary>
    private static ControlSlot[] ReadPart(JsonElement element, string part, string where)
    {
        if (!element.TryGetProperty(part, out JsonElement partElement)) return [];
        if (partElement.ValueKind == JsonValueKind.String) return [new ControlSlot(ParsePath(partElement.GetString()!, $"{where}, part '{part}'"), part)];
        if (partElement.ValueKind != JsonValueKind.Array) throw Error(where, $"part '{part}' must be a control path or a list of them");
        List<ControlSlot> slots = new();
        foreach (JsonElement item in partElement.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String) throw Error(where, $"part '{part}' must list control paths");
            slots.Add(new ControlSlot(ParsePath(item.GetString()!, $"{where}, part '{part}'"), part));
        }
        return slots.ToArray();
    }

    /// <summary>
    /// One number scales both axes, so 2 gives (2, 2); a pair scales them separately, so [1, -1]
    /// flips only y.
    /// </summary>
    private static Vector2 ReadScale(JsonElement element, string where)
    {
        if (element.ValueKind == JsonValueKind.Number)
        {
            float s = element.GetSingle();
            return new Vector2(s, s);
        }
        if (element.ValueKind == JsonValueKind.Array && element.GetArrayLength() == 2
            && element[0].ValueKind == JsonValueKind.Number && element[1].ValueKind == JsonValueKind.Number)
            return new Vector2(element[0].GetSingle(), element[1].GetSingle());
        throw Error(where, "'scale' must be a number or [x, y]");
    }

    private static ControlRef ParsePath(string path, string where)
    {
        if (!ControlRef.TryParse(path, out ControlRef result, out string error)) throw Error(where, error);
        return result;
    }

    /// <summary>
    /// Names match in any case. Enum.TryParse also accepts numbers and comma lists, so "1" is
    /// refused by the int test, and "Digital, Analog", which combines to 3, by IsDefined.
    /// </summary>
    private static T ParseEnum<T>(JsonElement element, string property, string where) where T : struct, Enum
    {
        if (element.ValueKind == JsonValueKind.String && Enum.TryParse(element.GetString(), true, out T value)
            && Enum.IsDefined(value) && !int.TryParse(element.GetString(), out _))
            return value;
        throw Error(where, $"'{property}' must be one of {string.Join(", ", Enum.GetNames<T>())}, not {element.GetRawText()}");
    }

    /// <summary>
    /// Has to run before properties are looked up, since JsonElement throws
    /// InvalidOperationException when asked for properties of anything but an object.
    /// </summary>
    private static void RequireObject(JsonElement element, string where)
    {
        if (element.ValueKind != JsonValueKind.Object) throw Error(where, $"expected an object, found {element.ValueKind}");
    }

    private static JsonElement RequireArray(JsonElement element, string property, string where)
    {
        if (!element.TryGetProperty(property, out JsonElement value)) throw Error(where, $"'{property}' is missing");
        if (value.ValueKind != JsonValueKind.Array) throw Error(where, $"'{property}' must be a list");
        return value;
    }

    private static string RequireString(JsonElement element, string property, string where)
    {
        if (!element.TryGetProperty(property, out JsonElement value)) throw Error(where, $"'{property}' is missing");
        if (value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(value.GetString()))
            throw Error(where, $"'{property}' must be a non-empty string");
        return value.GetString()!;
    }

    /// <summary>
    /// Optional properties fall back to defaults when absent, so a misspelt one would otherwise go
    /// unnoticed. The comparison is case-sensitive: "Bindings" is refused where "bindings" is
    /// expected.
    /// </summary>
    private static void CheckProperties(JsonElement element, string where, params string[] known)
    {
        foreach (JsonProperty property in element.EnumerateObject())
        {
            if (Array.IndexOf(known, property.Name) < 0)
                throw Error(where, $"unknown property '{property.Name}' (expected {string.Join(", ", known)})");
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Error(...)" and the
    /// compiler sees that the path ends there.
    /// </summary>
    private static FormatException Error(string where, string message) => new($"{where}: {message}.");
}
