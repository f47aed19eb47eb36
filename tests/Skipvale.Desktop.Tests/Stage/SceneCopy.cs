using System.Text.Json;
using System.Text.Json.Nodes;
using Skipvale.Engine;

namespace Skipvale.Desktop.Tests.Stage;

/// <summary>A scene file of the game's content, read as JSON, with component fields changed for a test (addresses pointed at a local server).</summary>
internal sealed class SceneCopy
{
    private readonly JsonNode m_root;

    public SceneCopy(string scene)
    {
        string path = Path.Combine(Content.FindDefaultRoot(), "scenes", scene + ".json");
        m_root = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        })!;
    }

    /// <summary>Sets a field of the first component of <paramref name="type"/> on the object named <paramref name="objectName"/> (anywhere in the tree).</summary>
    public SceneCopy Set(string objectName, string type, string field, JsonNode? value)
    {
        JsonObject target = Find(m_root["objects"]!.AsArray(), objectName) ?? throw new ArgumentException($"no object '{objectName}'");
        JsonObject component = target["components"]!.AsArray().Select(c => c!.AsObject()).First(c => (string?)c["type"] == type);
        if (component["fields"] is not JsonObject fields) component["fields"] = fields = new JsonObject();
        fields[field] = value;
        return this;
    }

    /// <summary>Sets the position of the object named <paramref name="objectName"/>.</summary>
    public SceneCopy Place(string objectName, JsonNode position)
    {
        JsonObject target = Find(m_root["objects"]!.AsArray(), objectName) ?? throw new ArgumentException($"no object '{objectName}'");
        target["position"] = position;
        return this;
    }

    /// <summary>Sets the rotation (Euler angles in degrees) of the object named <paramref name="objectName"/>.</summary>
    public SceneCopy Turn(string objectName, JsonNode rotation)
    {
        JsonObject target = Find(m_root["objects"]!.AsArray(), objectName) ?? throw new ArgumentException($"no object '{objectName}'");
        target["rotation"] = rotation;
        return this;
    }

    public string json => m_root.ToJsonString();

    private static JsonObject? Find(JsonArray objects, string name)
    {
        foreach (JsonNode? node in objects)
        {
            if (node is not JsonObject o) continue;
            // A prefab instance without a name of its own goes by its prefab's.
            if ((string?)o["name"] == name || (o["name"] is null && (string?)o["prefab"] == name)) return o;
            if (o["children"] is JsonArray children && Find(children, name) is JsonObject found) return found;
        }
        return null;
    }
}
