using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tarnwick.Skipvale;

/// <summary>
/// Reads the JSON form of a save slot, refusing text of another shape: a save is a JSON object
/// with "retries" (a whole number), "levels" (level objects with "locked", "coins", "time" and
/// exactly <see cref="GameLevel.StarsPerLevel"/> "stars") and the two dates as strings.
/// </summary>
internal static class JsonSlotFormat
{
    private static readonly UTF8Encoding s_strictUtf8 = new(false, true);

    /// <summary>The record in the UTF-8 <paramref name="bytes"/>, or null with the reason in <paramref name="problem"/>.</summary>
    public static GameData? Read(byte[] bytes, out string problem)
    {
        string text;
        try
        {
            text = s_strictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            problem = "it is not UTF-8 text";
            return null;
        }
        return Read(text, out problem);
    }

    /// <summary>The record in <paramref name="json"/>, or null with the reason in <paramref name="problem"/>.</summary>
    public static GameData? Read(string json, out string problem)
    {
        if (json.Length > 0 && json[0] == '\uFEFF') json = json[1..];
        try
        {
            using JsonDocument document = JsonDocument.Parse(json);
            problem = ShapeProblem(document.RootElement);
        }
        catch (JsonException e)
        {
            problem = $"it is not JSON ({e.Message})";
        }
        if (problem.Length > 0) return null;
        return GameData.FromJson(json);
    }

    private static string ShapeProblem(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) return "it is not a JSON object";
        if (!IsInt(root, "retries")) return "\"retries\" is not a whole number";
        if (!IsString(root, "createdAt") || !IsString(root, "updatedAt")) return "its dates are not strings";
        if (!root.TryGetProperty("levels", out JsonElement levels) || levels.ValueKind != JsonValueKind.Array)
            return "\"levels\" is not an array";
        int index = 0;
        foreach (JsonElement level in levels.EnumerateArray())
        {
            if (LevelProblem(level) is { } problem) return $"level {index}: {problem}";
            index++;
        }
        return "";
    }

    private static string? LevelProblem(JsonElement level)
    {
        if (level.ValueKind != JsonValueKind.Object) return "not an object";
        if (!level.TryGetProperty("locked", out JsonElement locked) || locked.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            return "\"locked\" is not true or false";
        if (!IsInt(level, "coins")) return "\"coins\" is not a whole number";
        if (!IsFloat(level, "time")) return "\"time\" is not a number";
        if (!level.TryGetProperty("stars", out JsonElement stars) || stars.ValueKind != JsonValueKind.Array)
            return "\"stars\" is not an array";
        if (stars.GetArrayLength() != GameLevel.StarsPerLevel) return $"it has {stars.GetArrayLength()} stars, not {GameLevel.StarsPerLevel}";
        foreach (JsonElement star in stars.EnumerateArray())
            if (star.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return "a star is not true or false";
        return null;
    }

    private static bool IsInt(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out _);

    private static bool IsString(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.String;

    // Times that are not finite are written as strings ("NaN"); they read back the same way.
    private static bool IsFloat(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out JsonElement value) &&
        (value.ValueKind == JsonValueKind.Number ||
         value.ValueKind == JsonValueKind.String &&
         float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out _));
}
