/*
 * Builds one data asset from its JSON file in two passes: the first collects the fields and
 * settles the class, the second creates the object, converts each value and calls Validate. Faults
 * in the content leave as SceneLoadException naming file, object and field. References to other
 * assets go back through Assets by way of AssetScope, so reading one file can load others before
 * it finishes.
 */
using System.Text.Json;

namespace Skipvale.Engine;

/// <summary>
/// Reads a data asset file: a JSON object of field values, with an optional <c>"$type"</c>
/// naming the class when the field that asks for it has an abstract or base type.
/// </summary>
internal static class DataAssetReader
{
    public static DataAsset Read(string path, string name, Type requested)
    {
        // Used in messages only; the file itself is opened through path.
        string file = name + ".json";
        JsonDocument document = JsonSceneReader.ParseFile(path, file, false);
        // The collected JsonElement values read from this document, so it must stay open until the
        // last field is converted.
        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new SceneLoadException($"{file}: object '(file)', field '(file)': a data asset is an object of field values");
            Type type = requested;
            // Values wait here because "$type" may come after them, and the class must be known
            // before they can be converted. If a field appears twice, the last value wins.
            var fields = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (JsonProperty property in root.EnumerateObject())
            {
                if (property.Name != "$type")
                {
                    fields[property.Name] = property.Value;
                    continue;
                }
                if (property.Value.ValueKind != JsonValueKind.String)
                    throw new SceneLoadException($"{file}: object '(file)', field '$type': expected a class name (a string)");
                string typeName = property.Value.GetString()!;
                Type? named = TypeCache.Find(typeName, typeof(DataAsset), out string? error);
                if (named is null) throw new SceneLoadException($"{file}: object '(file)', field '$type': {error} ('{typeName}')");
                if (!requested.IsAssignableFrom(named))
                    throw new SceneLoadException($"{file}: object '(file)', field '$type': {named.Name} is not a {requested.Name}");
                type = named;
            }
            // Without "$type" the requested type is used as it stands, so a request for an
            // abstract class ends here.
            if (type.IsAbstract || !typeof(DataAsset).IsAssignableFrom(type))
                throw new SceneLoadException(
                    $"{file}: object '(file)', field '$type': the file must name a concrete {requested.Name} class in \"$type\"");
            // nonPublic lets a class keep its parameterless constructor private.
            var asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
            asset.name = name[(name.LastIndexOf('/') + 1)..];
            var reader = new SceneValueReader(new AssetScope());
            foreach ((string field, JsonElement value) in fields)
            {
                try
                {
                    // Thrown inside the try, so an unknown field is reported with file and object
                    // like a bad value.
                    var info = SerializedFields.Find(type, field) ?? throw new SceneValueException(field, "unknown field");
                    // Types that merge receive the value the constructor left in the field. Fields
                    // missing from the file are not touched and keep their defaults.
                    object? current = SceneValueReader.MergesIntoExisting(info.FieldType) ? info.GetValue(asset) : null;
                    info.SetValue(asset, reader.Read(value, info.FieldType, current, field, null));
                }
                catch (SceneValueException e)
                {
                    throw new SceneLoadException($"{file}: object '{asset.name}', field '{e.fieldPath}': {e.Message}");
                }
            }
            try
            {
                // Runs after all fields are set, since it may compare them with each other.
                asset.Validate();
            }
            catch (SceneValueException e)
            {
                throw new SceneLoadException($"{file}: object '{asset.name}', field '{e.fieldPath}': {e.Message}");
            }
            return asset;
        }
    }

    /// <summary>Data assets may name other assets and prefabs, but hold no scene objects.</summary>
    private sealed class AssetScope : IReferenceScope
    {
        public GameObject? FindObject(string path, GameObject? self) => null;

        /// <summary>
        /// A failed inner load becomes a fault of the field that named it, which Read then wraps
        /// with this file's name. A nesting error is not caught on the way and passes through.
        /// </summary>
        public EngineObject LoadAsset(Type type, string name, string fieldPath) =>
            Assets.LoadForFile(type, name, out string? problem) ?? throw new SceneValueException(fieldPath, problem!);

        public GameObject LoadPrefab(string name, string fieldPath) =>
            Assets.LoadPrefabForFile(name, out string? problem) ?? throw new SceneValueException(fieldPath, problem!);
    }
}
