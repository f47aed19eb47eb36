using System.Text.Json;

namespace Skipvale.Engine;

/// <summary>
/// Describes where a file stops being readable: the line and column, and the scene object and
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

    /// <summary>Where <paramref name="json"/> stops being well-formed JSON.</summary>
    public static string Describe(ReadOnlySpan<byte> json, string file, JsonException error, bool rootIsObject)
    {
        List<Frame> frames = Walk(json, rootIsObject, long.MaxValue);
        long line = (error.LineNumber ?? 0) + 1;
        long column = (error.BytePositionInLine ?? 0) + 1;
        return $"{file}: {Where(frames)}: malformed JSON at line {line}, column {column}";
    }

    /// <summary>The string or member name at <paramref name="offset"/> that is not valid text.</summary>
    public static string DescribeInvalidText(ReadOnlySpan<byte> json, string file, long offset, bool rootIsObject)
    {
        List<Frame> frames = Walk(json, rootIsObject, offset);
        (long line, long column) = JsonText.Position(json, offset);
        return $"{file}: {Where(frames)}: text that is not valid UTF-8 or holds a lone UTF-16 surrogate at line {line}, column {column}";
    }

    /// <summary>The open objects and arrays before the token at <paramref name="stopAt"/> or the first fault.</summary>
    private static List<Frame> Walk(ReadOnlySpan<byte> json, bool rootIsObject, long stopAt)
    {
        var frames = new List<Frame>();
        string? pendingProperty = null;
        var reader = new Utf8JsonReader(json, JsonText.readerOptions);
        try
        {
            while (reader.Read())
            {
                if (reader.TokenStartIndex >= stopAt) break;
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
                        pendingProperty = JsonText.TryGetString(ref reader) ?? "?";
                        frames[^1].lastProperty = pendingProperty;
                        break;
                    default:
                        if (frames.Count > 0 && frames[^1].isSceneObject && pendingProperty == "name" &&
                            reader.TokenType == JsonTokenType.String)
                            frames[^1].objectName = JsonText.TryGetString(ref reader);
                        pendingProperty = null;
                        break;
                }
            }
        }
        catch (JsonException)
        {
            // Expected: the reader stops at the fault, with the frames describing where it was.
        }
        return frames;
    }

    private static string Where(List<Frame> frames)
    {
        var names = frames.Where(f => f.isSceneObject).Select(f => f.objectName ?? "?").ToList();
        string objectPath = names.Count == 0 ? "(file)" : string.Join("/", names);
        string field = frames.Count == 0 ? "(file)" : frames[^1].lastProperty ?? frames[^1].property ?? "(file)";
        return $"object '{objectPath}', field '{field}'";
    }
}
