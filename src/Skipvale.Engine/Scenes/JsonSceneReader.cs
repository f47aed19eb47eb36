/*
 * Turns a parsed scene or prefab document into live objects, with one reader instance per file.
 * CreateObject walks the tree depth first and applies object settings at once, but only queues
 * component fields in m_pending and components that check themselves in m_made. FillAll then works
 * through both queues, and SceneValueReader gets this reader as its IReferenceScope for finding
 * objects, assets and prefabs. The JsonDocument must stay open until FillAll returns, because
 * queued elements still read from it. m_roots must be complete by then too, because the name
 * indexes are built once and not refreshed.
 */
using System.Numerics;
using System.Text.Json;

namespace Skipvale.Engine;

/// <summary>
/// Builds the objects of one scene or prefab file. Every object and component is made first;
/// then fields are filled, so references may point forwards. Any error throws a
/// <see cref="SceneLoadException"/> naming the file, the object path and the field.
/// </summary>
internal sealed class JsonSceneReader : IReferenceScope
{
    /// <summary>
    /// A key outside this set is an error, so a misspelt one is reported and not ignored. A new key
    /// has to be added here as well as read below. Matching is case-sensitive.
    /// </summary>
    private static readonly HashSet<string> s_objectKeys =
        ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "prefab"];

    private static readonly HashSet<string> s_componentKeys = ["type", "enabled", "fields"];

    /// <summary>
    /// Caches the filtered RequireComponent types of each component class, shared by all readers.
    /// The answer depends on the class alone, so an entry stays right for later files.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Type[]> s_required = new();

    /// <summary>The most objects one file may make, prefab instances included: nesting prefabs many times over multiplies them.</summary>
    internal const int maxObjects = 100_000;

    private readonly string m_file;
    private readonly List<GameObject> m_roots = new();
    /// <summary>
    /// Holds JsonElement values, which are views into the document and fail once it is disposed.
    /// </summary>
    private readonly List<PendingFields> m_pending = new();
    /// <summary>
    /// Components whose CheckFields runs after filling. Those without a "fields" entry and those
    /// added as requirements are in here too.
    /// </summary>
    private readonly List<(Component component, string objectPath)> m_made = new();
    private readonly SceneValueReader m_values;
    private int m_objectCount;
    /// <summary>
    /// Null until the first lookup that starts from a root. Several roots may share a name, hence
    /// the list.
    /// </summary>
    private Dictionary<string, List<GameObject>>? m_rootsByName;
    /// <summary>
    /// Filled one parent at a time as paths pass through it. Keys compare by reference, so any
    /// equality Transform defines plays no part.
    /// </summary>
    private readonly Dictionary<Transform, Dictionary<string, Transform>> m_childrenByName = new(ReferenceEqualityComparer.Instance);

    private readonly record struct PendingFields(GameObject owner, string objectPath, Component component, JsonElement fields);

    private JsonSceneReader(string file)
    {
        m_file = file;
        m_values = new SceneValueReader(this);
    }

    /// <summary>
    /// Keep in step with JsonText.readerOptions. FindInvalidText reads the same bytes a second
    /// time, and syntax accepted here but refused there would throw a JsonException that ParseFile
    /// does not catch.
    /// </summary>
    internal static readonly JsonDocumentOptions documentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads a scene file; its root objects land in the scene being built.</summary>
    public static List<GameObject> ReadScene(string fullPath, string displayName)
    {
        using JsonDocument document = ParseFile(fullPath, displayName, false);
        var reader = new JsonSceneReader(displayName);
        JsonElement root = document.RootElement;
        // The kind is tested first because TryGetProperty throws on anything but an object.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out JsonElement objects) ||
            objects.ValueKind != JsonValueKind.Array)
            throw new SceneLoadException($"{displayName}: object '(file)', field 'objects': expected an object with an \"objects\" array");
        foreach (JsonProperty property in root.EnumerateObject())
            if (property.Name != "objects")
                throw new SceneLoadException($"{displayName}: object '(file)', field '{property.Name}': unknown property");
        foreach (JsonElement item in objects.EnumerateArray()) reader.m_roots.Add(reader.CreateObject(item, null, ""));
        reader.FillAll();
        return reader.m_roots;
    }

    /// <summary>Reads a prefab file under <paramref name="holder"/>; paths in it start at the prefab's root.</summary>
    public static GameObject ReadPrefab(string fullPath, string displayName, Transform holder)
    {
        using JsonDocument document = ParseFile(fullPath, displayName, true);
        var reader = new JsonSceneReader(displayName);
        GameObject root = reader.CreateObject(document.RootElement, holder, "");
        // The root has to be listed before FillAll, or paths starting with its name would find
        // nothing. The holder is not listed, so no path can start from it.
        reader.m_roots.Add(root);
        reader.FillAll();
        return root;
    }

    /// <summary>
    /// Reads and parses a scene, prefab or data asset file (comments, trailing commas and a
    /// byte-order mark allowed); a file that cannot be read, is not JSON or holds strings that are
    /// not text throws a <see cref="SceneLoadException"/> saying where.
    /// </summary>
    internal static JsonDocument ParseFile(string fullPath, string displayName, bool rootIsObject)
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneLoadException($"{displayName}: the file cannot be read ({e.Message})", e);
        }
        ReadOnlyMemory<byte> json = RegularFile.WithoutByteOrderMark(bytes);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, documentOptions);
        }
        catch (JsonException e)
        {
            throw new SceneLoadException(JsonErrorLocator.Describe(json.Span, displayName, e, rootIsObject), e);
        }
        // Must run before any string is read: GetString throws InvalidOperationException on such
        // text, which nothing in this class turns into a load error. The offset counts from after
        // the byte-order mark, as does the span given to the locator.
        long invalid = JsonText.FindInvalidText(json.Span);
        if (invalid < 0) return document;
        // On success the caller owns the document and disposes it; on this path nobody receives
        // it, so it is released here.
        document.Dispose();
        throw new SceneLoadException(JsonErrorLocator.DescribeInvalidText(json.Span, displayName, invalid, rootIsObject));
    }

    // ---------------------------------------------------------------- objects and components

    private SceneLoadException Error(string objectPath, string? component, string field, string problem)
    {
        string where = component is null ? "" : $", component '{component}'";
        return new SceneLoadException($"{m_file}: object '{objectPath}'{where}, field '{field}': {problem}");
    }

    /// <summary>
    /// Makes one object and, by recursion, everything below it. The parser's default limit of 64
    /// nesting levels also bounds the depth of this recursion.
    /// </summary>
    private GameObject CreateObject(JsonElement json, Transform? parent, string parentPath)
    {
        string guessPath = parentPath.Length == 0 ? "?" : parentPath + "/?";
        if (json.ValueKind != JsonValueKind.Object) throw Error(guessPath, null, "objects", "expected an object");
        string? name = json.TryGetProperty("name", out JsonElement nameJson) && nameJson.ValueKind == JsonValueKind.String
            ? nameJson.GetString()
            : null;
        bool isInstance = json.TryGetProperty("prefab", out JsonElement prefabJson);
        // For error messages: parent "Room" and name "Door" give "Room/Door", and a missing name
        // gives "Room/?".
        string path = parentPath.Length == 0 ? name ?? "?" : $"{parentPath}/{name ?? "?"}";
        foreach (JsonProperty property in json.EnumerateObject())
            if (!s_objectKeys.Contains(property.Name)) throw Error(path, null, property.Name, "unknown property");

        GameObject go;
        if (isInstance)
        {
            if (prefabJson.ValueKind != JsonValueKind.String) throw Error(path, null, "prefab", "expected a prefab name");
            string prefabName = prefabJson.GetString()!;
            // Until the copy exists, an instance without a name of its own goes by its prefab's.
            if (name is null) path = parentPath.Length == 0 ? prefabName : $"{parentPath}/{prefabName}";
            GameObject template = LoadPrefab(prefabName, path, "prefab");
            // Counted before the copy is made, so a file over the limit stops without paying for
            // this instance.
            CountObjects(ObjectsIn(template.transform), path, "prefab");
            go = parent is null ? EngineObject.Instantiate(template) : EngineObject.Instantiate(template, parent, false);
            go.name = name ?? template.name;
            // The path is rebuilt from the final name, which children and later errors use. An
            // unnamed instance of prefab "wood_door" whose root is called "Door" goes from
            // "Room/wood_door" to "Room/Door".
            path = parentPath.Length == 0 ? go.name : $"{parentPath}/{go.name}";
        }
        else
        {
            if (name is null) throw Error(path, null, "name", "every object needs a name (a string)");
            CountObjects(1, path, "name");
            // A child goes straight under its parent, without passing through the scene's root list.
            go = new GameObject(name, parent is null);
            if (parent is not null) go.transform.SetParent(parent, false);
        }

        ApplyObjectSettings(go, json, path);

        if (json.TryGetProperty("components", out JsonElement components))
        {
            if (components.ValueKind != JsonValueKind.Array) throw Error(path, null, "components", "expected an array");
            var added = new List<Component>();
            foreach (JsonElement entry in components.EnumerateArray())
                added.Add(CreateComponent(go, entry, path, isInstance));
            // Waits until all listed entries exist. If A requires B and the file lists A then B,
            // adding B straight after A would leave the file's own B entry to make a second one.
            AddRequiredComponents(go, added);
            foreach (Component component in added)
                if (component is ICheckedFields) m_made.Add((component, path));
        }

        if (json.TryGetProperty("children", out JsonElement children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw Error(path, null, "children", "expected an array");
            // For a prefab instance these come in addition to the children copied from the
            // template.
            foreach (JsonElement child in children.EnumerateArray()) CreateObject(child, go.transform, path);
        }
        return go;
    }

    /// <summary>
    /// Adds to the running total and throws once it passes the limit; exactly maxObjects is
    /// allowed. At 99,998, a prefab of two objects still fits, while one of three makes 100,001 and
    /// throws.
    /// </summary>
    private void CountObjects(int count, string path, string field)
    {
        m_objectCount += count;
        if (m_objectCount > maxObjects)
            throw Error(path, null, field, $"the file makes more than {maxObjects} objects (prefab instances included)");
    }

    /// <summary>
    /// Counts the root itself as well, so a root with two children, one of which has a child, gives
    /// 4.
    /// </summary>
    private static int ObjectsIn(Transform root)
    {
        int count = 1;
        for (int i = 0; i < root.childCount; i++) count += ObjectsIn(root.GetChild(i));
        return count;
    }

    /// <summary>
    /// A key that is absent leaves its setting alone, so a prefab instance keeps the template's
    /// value. Nothing here refers to another object, so these values need not wait for FillAll.
    /// </summary>
    private void ApplyObjectSettings(GameObject go, JsonElement json, string path)
    {
        try
        {
            if (json.TryGetProperty("tag", out JsonElement tag))
                go.tag = (string?)m_values.Read(tag, typeof(string), null, "tag", go) ?? "Untagged";
            if (json.TryGetProperty("layer", out JsonElement layerJson))
            {
                int layer = (int)m_values.Read(layerJson, typeof(int), null, "layer", go)!;
                // Thrown as a value error inside the try, so the catch below adds the file and
                // object path as it does for a failed read.
                if (layer is < 0 or > 31) throw new SceneValueException("layer", $"a layer is 0 to 31, found {layer}");
                go.layer = layer;
            }
            if (json.TryGetProperty("position", out JsonElement position))
                go.transform.localPosition = (Vector3)m_values.Read(position, typeof(Vector3), null, "position", go)!;
            if (json.TryGetProperty("rotation", out JsonElement rotation))
                go.transform.localRotation = (Quaternion)m_values.Read(rotation, typeof(Quaternion), null, "rotation", go)!;
            if (json.TryGetProperty("scale", out JsonElement scale))
                go.transform.localScale = (Vector3)m_values.Read(scale, typeof(Vector3), null, "scale", go)!;
            if (json.TryGetProperty("active", out JsonElement active))
                go.SetActive((bool)m_values.Read(active, typeof(bool), null, "active", go)!);
        }
        catch (SceneValueException e)
        {
            throw Error(path, null, e.fieldPath, e.Message);
        }
    }

    private Component CreateComponent(GameObject go, JsonElement entry, string path, bool isInstance)
    {
        if (entry.ValueKind != JsonValueKind.Object) throw Error(path, null, "components", "expected a component object");
        if (!entry.TryGetProperty("type", out JsonElement typeJson) || typeJson.ValueKind != JsonValueKind.String)
            throw Error(path, null, "type", "every component needs a \"type\" (a class name)");
        string typeName = typeJson.GetString()!;
        Type type;
        try
        {
            type = SceneValueReader.FindComponentType(typeName, "type");
        }
        catch (SceneValueException e)
        {
            throw Error(path, typeName, "type", e.Message);
        }
        foreach (JsonProperty property in entry.EnumerateObject())
            if (!s_componentKeys.Contains(property.Name)) throw Error(path, typeName, property.Name, "unknown property");
        if (type.IsAbstract) throw Error(path, typeName, "type", "the class is abstract");

        Component component;
        // An entry for Transform configures the one the object already has. On a prefab instance,
        // an entry whose type is already present changes that component, so two entries of one
        // type end up on the same component. On a plain object, each entry other than Transform
        // calls AddComponent.
        if (type == typeof(Transform)) component = go.transform;
        else if (isInstance && go.GetComponent(type) is { } existing) component = existing;
        else
        {
            try
            {
                component = go.AddComponent(type);
            }
            catch (Exception e) when (e is MissingMethodException or ArgumentException or System.Reflection.TargetInvocationException)
            {
                // Reflection wraps what a constructor throws in a TargetInvocationException, so
                // the inner message is the one that tells the user something.
                throw Error(path, typeName, "type", $"the component cannot be created ({(e.InnerException ?? e).Message})");
            }
        }

        if (entry.TryGetProperty("enabled", out JsonElement enabled))
        {
            if (component is not Behaviour behaviour) throw Error(path, typeName, "enabled", "only behaviours can be enabled or disabled");
            if (enabled.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw Error(path, typeName, "enabled", "expected true or false");
            behaviour.enabled = enabled.GetBoolean();
        }
        if (entry.TryGetProperty("fields", out JsonElement fields))
        {
            if (fields.ValueKind != JsonValueKind.Object) throw Error(path, typeName, "fields", "expected an object of field values");
            m_pending.Add(new PendingFields(go, path, component, fields));
        }
        return component;
    }

    /// <summary>
    /// The list grows while it is walked, so requirements of requirements are met: A needing B,
    /// which needs C, adds B and then C. An index is used because foreach would throw once the list
    /// changed. Circular requirements end too, since a type is added only when GetComponent finds
    /// none.
    /// </summary>
    private static void AddRequiredComponents(GameObject go, List<Component> added)
    {
        for (int i = 0; i < added.Count; i++)
        {
            // Abstract classes are left out because they cannot be created, and Transform because
            // the object already has one.
            foreach (Type required in s_required.GetOrAdd(added[i].GetType(), static t => t
                         .GetCustomAttributes(typeof(RequireComponentAttribute), true).Cast<RequireComponentAttribute>()
                         .Select(r => r.type).Where(r => !r.IsAbstract && r != typeof(Transform)).ToArray()))
            {
                if (go.GetComponent(required) is null) added.Add(go.AddComponent(required));
            }
        }
    }

    /// <summary>
    /// Runs once, after the whole tree exists. The checks wait for a second loop, so each sees
    /// every component of the file with its fields filled.
    /// </summary>
    private void FillAll()
    {
        foreach (PendingFields pending in m_pending)
        {
            try
            {
                m_values.FillFields(pending.component, pending.fields, "", pending.owner);
            }
            catch (SceneValueException e)
            {
                throw Error(pending.objectPath, pending.component.GetType().Name, e.fieldPath, e.Message);
            }
        }
        foreach ((Component component, string objectPath) in m_made)
        {
            // The pattern matches only when a result came back with both strings set; a null
            // result means the fields passed.
            if (((ICheckedFields)component).CheckFields() is (string field, string problem))
                throw Error(objectPath, component.GetType().Name, field, problem);
        }
    }

    // ---------------------------------------------------------------- references

    /// <summary>
    /// Resolves a path as <see cref="Transform.Find"/> would, through name indexes built on first
    /// use, so that a file's references cost the same however many objects share a parent. Only
    /// called once every object of the file exists.
    /// </summary>
    public GameObject? FindObject(string path, GameObject? self)
    {
        if (path == ".") return self;
        if (path.StartsWith("./", StringComparison.Ordinal))
            return self is null ? null : FindBelow(self.transform, path[2..])?.gameObject;
        // Leading slashes are dropped, so "/Room/Door" and "Room/Door" are the same: root "Room",
        // then "Door" below it.
        string trimmed = path.TrimStart('/');
        int slash = trimmed.IndexOf('/', StringComparison.Ordinal);
        string rootName = slash < 0 ? trimmed : trimmed[..slash];
        m_rootsByName ??= IndexRoots();
        if (!m_rootsByName.TryGetValue(rootName, out List<GameObject>? roots)) return null;
        // Roots that share a name are tried in file order until one holds the rest of the path. A
        // path that is only a root name gives the first.
        foreach (GameObject root in roots)
        {
            if (slash < 0) return root;
            Transform? found = FindBelow(root.transform, trimmed[(slash + 1)..]);
            if (found is not null) return found.gameObject;
        }
        return null;
    }

    private Dictionary<string, List<GameObject>> IndexRoots()
    {
        var index = new Dictionary<string, List<GameObject>>(StringComparer.Ordinal);
        foreach (GameObject root in m_roots)
        {
            if (!index.TryGetValue(root.name, out List<GameObject>? list)) index[root.name] = list = new List<GameObject>(1);
            list.Add(root);
        }
        return index;
    }

    /// <summary>At each step the first child of that name, like <see cref="Transform.Find"/>.</summary>
    private Transform? FindBelow(Transform from, string path)
    {
        // There is no going back at a step: if two children are called "Lamp" and only the second
        // has a "Bulb", "Lamp/Bulb" gives null.
        Transform current = from;
        foreach (string part in path.Split('/'))
        {
            if (!m_childrenByName.TryGetValue(current, out Dictionary<string, Transform>? children))
            {
                children = new Dictionary<string, Transform>(StringComparer.Ordinal);
                for (int i = 0; i < current.childCount; i++)
                {
                    Transform child = current.GetChild(i);
                    // Skipping destroyed children lets a live one of the same name be found, and
                    // TryAdd keeps the first of each name.
                    if (!child.m_destroyed) children.TryAdd(child.name, child);
                }
                m_childrenByName[current] = children;
            }
            if (!children.TryGetValue(part, out Transform? next)) return null;
            current = next;
        }
        return current;
    }

    /// <summary>
    /// Turns the problem text into a SceneValueException, which carries only the field path;
    /// FillAll adds the object and component when it catches one.
    /// </summary>
    public EngineObject LoadAsset(Type type, string name, string fieldPath)
    {
        EngineObject? asset = Assets.LoadForFile(type, name, out string? problem);
        return asset ?? throw new SceneValueException(fieldPath, problem!);
    }

    public GameObject LoadPrefab(string name, string fieldPath)
    {
        GameObject? template = Assets.LoadPrefabForFile(name, out string? problem);
        return template ?? throw new SceneValueException(fieldPath, problem!);
    }

    /// <summary>
    /// Used by CreateObject, which runs outside FillAll's catch, so the value error is turned into
    /// a full load error here.
    /// </summary>
    private GameObject LoadPrefab(string name, string objectPath, string field)
    {
        try
        {
            return LoadPrefab(name, field);
        }
        catch (SceneValueException e)
        {
            throw Error(objectPath, null, field, e.Message);
        }
    }
}
