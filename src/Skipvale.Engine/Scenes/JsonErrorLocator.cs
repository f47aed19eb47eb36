using System.Text.Json;

namespace Skipvale.Engine;

/// <summary>
/// Describes where a file stops being valid JSON: the line and column, and the scene object and
/// field being read there, found by reading the tokens up to the fault.
/// </summary>
internal static class JsonErrorLocator
{
    private sealed class Frame(bool isObject, string? property)
    {
        public bool isObject { get; } = isObject;

        /// <summary>The member this object or array is the value of (null inside arrays and at the top).</summary>
        public string? property { get; } = property;

        public string? lastProperty;
        public string? objectName;
        public bool isSceneObject;
    }

    public static string Describe(byte[] bytes, string file, JsonException error, bool rootIsObject)
    {
        var frames = new List<Frame>();
        string? pendingProperty = null;
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                    {
                        Frame? parent = frames.Count > 0 ? frames[^1] : null;
                        var frame = new Frame(reader.TokenType == JsonTokenType.StartObject, pendingProperty);
                        // A scene object sits in an "objects" or "children" array, or is the root of a prefab file.
                        frame.isSceneObject = frame.isObject &&
                                              (parent is null ? rootIsObject : !parent.isObject && parent.property is "objects" or "children");
                        frames.Add(frame);
                        pendingProperty = null;
                        break;
                    }
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        frames.RemoveAt(frames.Count - 1);
                        pendingProperty = null;
                        break;
                    case JsonTokenType.PropertyName:
                        pendingProperty = reader.GetString();
                        frames[^1].lastProperty = pendingProperty;
                        break;
                    default:
                        if (frames.Count > 0 && frames[^1].isSceneObject && pendingProperty == "name" &&
                            reader.TokenType == JsonTokenType.String)
                            frames[^1].objectName = reader.GetString();
                        pendingProperty = null;
                        break;
                }
            }
        }
        catch (JsonException)
        {
            // Expected: the reader stops at the fault, with the frames describing where it was.
        }

        var names = frames.Where(f => f.isSceneObject).Select(f => f.objectName ?? "?").ToList();
        string objectPath = names.Count == 0 ? "(file)" : string.Join("/", names);
        string field = frames.Count == 0 ? "(file)" : frames[^1].lastProperty ?? frames[^1].property ?? "(file)";
        long line = (error.LineNumber ?? 0) + 1;
        long column = (error.BytePositionInLine ?? 0) + 1;
        return $"{file}: object '{objectPath}', field '{field}': malformed JSON at line {line}, column {column}";
    }
}
