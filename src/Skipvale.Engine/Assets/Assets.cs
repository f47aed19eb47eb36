/*
 * Turns a content name into one shared object. A load looks in the cache, checks the name, enters
 * the file in LoadChain, reads it, and stores the result only if all of that worked. LoadForFile
 * and LoadPrefabForFile hand a failure back as text, so that a nested load can attach it to the
 * field that asked; Load and LoadPrefab write that text to the log. Prefab templates are kept
 * apart from other assets, as children of one inactive holder object that belongs to a single
 * World and is rebuilt when World.current changes.
 */
using System.Text.Json;

namespace Skipvale.Engine;

/// <summary>
/// Assets under the content folder by name ("stats/PlayerStats": the path without extension),
/// each loaded once and shared. Data assets (<see cref="DataAsset"/> classes) come from JSON
/// files; pictures from PNG; other kinds through loaders their subsystems register.
/// </summary>
public static class Assets
{
    private sealed record Loader(Type assetType, string extension, Func<string, string, EngineObject> load);

    private static readonly List<Loader> s_loaders = new();
    /// <summary>
    /// Keyed by name alone, not by type or extension: once "ui/icon" is held as a texture, asking
    /// for it as another kind fails until Clear.
    /// </summary>
    private static readonly Dictionary<string, EngineObject> s_cache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, GameObject> s_prefabs = new(StringComparer.Ordinal);
    private static GameObject? s_prefabHolder;
    /// <summary>
    /// The world s_prefabHolder was made in, compared by reference to notice that the engine has
    /// started a new one.
    /// </summary>
    private static object? s_prefabWorld;

    /// <summary>
    /// Order matters: the first matching loader whose file exists wins, so a .png is taken before a
    /// .jpg of the same name.
    /// </summary>
    static Assets()
    {
        RegisterLoader(typeof(Texture2D), ".png", LoadTexture);
        RegisterLoader(typeof(Texture2D), ".jpg", LoadTexture);
        RegisterLoader(typeof(InputActionAsset), ".json",
            static (path, name) => InputActionAsset.FromJson(RegularFile.ReadAllText(path), name));
    }

    /// <summary>
    /// Lets a subsystem load its own asset kind: files with <paramref name="extension"/> (".json",
    /// ".png", ...) become assets of <paramref name="assetType"/> through
    /// <paramref name="loader"/>(full path, asset name). A loader throws to report a broken file.
    /// </summary>
    public static void RegisterLoader(Type assetType, string extension, Func<string, string, EngineObject> loader)
    {
        ArgumentNullException.ThrowIfNull(assetType);
        ArgumentNullException.ThrowIfNull(loader);
        if (!extension.StartsWith('.')) extension = "." + extension;
        // A second registration for the same type and extension replaces the first and moves to
        // the end of the search order.
        s_loaders.RemoveAll(l => l.assetType == assetType && l.extension == extension);
        s_loaders.Add(new Loader(assetType, extension, loader));
    }

    /// <summary>The asset <paramref name="name"/> as a <typeparamref name="T"/>, or null with an error in the log.</summary>
    public static T? Load<T>(string name) where T : EngineObject => (T?)Load(typeof(T), name);

    /// <summary>
    /// LoadForFile returns only instances of the requested type, which is what the cast in the
    /// generic overload relies on.
    /// </summary>
    public static EngineObject? Load(Type type, string name)
    {
        EngineObject? asset = LoadForFile(type, name, out string? problem);
        if (asset is null) Debug.LogError($"Assets: {problem}.");
        return asset;
    }

    /// <summary>
    /// The prefab <c>content/prefabs/&lt;name&gt;.json</c> as an inactive template object kept across
    /// scene loads, for <c>Instantiate</c>; null with an error in the log when it cannot be read.
    /// </summary>
    public static GameObject? LoadPrefab(string name)
    {
        GameObject? template = LoadPrefabForFile(name, out string? problem);
        if (template is null) Debug.LogError($"Assets: {problem}.");
        return template;
    }

    /// <summary>Forgets every loaded asset and prefab; the next load reads the files again.</summary>
    public static void Clear()
    {
        s_cache.Clear();
        ForgetPrefabs();
    }

    /// <summary>
    /// Destroying the holder takes its child templates with it. A holder from another world is only
    /// forgotten, not destroyed.
    /// </summary>
    private static void ForgetPrefabs()
    {
        if (s_prefabHolder is not null && ReferenceEquals(s_prefabWorld, World.current))
            EngineObject.DestroyImmediate(s_prefabHolder);
        s_prefabs.Clear();
        s_prefabHolder = null;
        s_prefabWorld = null;
    }

    // ---------------------------------------------------------------- loading

    internal static EngineObject? LoadForFile(Type type, string name, out string? problem)
    {
        // Either an asset comes back and problem is null, or null comes back and problem says why.
        // A nesting error inside a longer chain is the exception: it is thrown onwards.
        problem = null;
        if (s_cache.TryGetValue(name, out EngineObject? cached))
        {
            if (type.IsInstanceOfType(cached)) return cached;
            problem = $"asset '{name}' is a {cached.GetType().Name}, not a {type.Name}";
            return null;
        }
        // Resolved without an extension just to check the name: "../x", "/x" and "a//b" all give
        // null here.
        if (Content.Resolve("", name, "") is null)
        {
            problem = $"'{name}' is not an asset name (a path under the content folder, without '..')";
            return null;
        }
        // If A names B and B names A, the inner request for A ends here. The cache can't answer
        // it, because A is stored only after it has loaded completely.
        if (LoadChain.Contains(name))
        {
            problem = $"asset '{name}' refers to itself";
            return null;
        }
        // Stays outside the try: when Enter throws, the name was not added, and the Leave in the
        // finally block would then find the chain out of order.
        LoadChain.Enter(name);
        EngineObject? asset = null;
        try
        {
            // Gives null when there is no .json file, which lets the registered loaders have a
            // turn; a broken file throws instead.
            if (typeof(DataAsset).IsAssignableFrom(type)) asset = LoadDataAsset(type, name);
            if (asset is null)
            {
                // An asset class may register its own loader in its static constructor.
                System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(type.TypeHandle);
                foreach (Loader loader in s_loaders)
                {
                    // Matches in both directions. A request for a base type accepts loaders of
                    // derived types, and a request for a derived type accepts a loader of its
                    // base, whose result is checked again below.
                    if (!type.IsAssignableFrom(loader.assetType) && !loader.assetType.IsAssignableFrom(type)) continue;
                    string? path = Content.Resolve("", name, loader.extension);
                    if (path is null || !File.Exists(path)) continue;
                    asset = loader.load(path, name);
                    // Leaving at once also matters because a load may register further loaders,
                    // and List enumeration throws if it continues after the list has changed.
                    break;
                }
            }
            if (asset is null && type == typeof(EngineObject)) asset = LoadDataAsset(type, name);
        }
        catch (SceneLoadException e)
        {
            problem = e.Message;
            return null;
        }
        catch (NestingTooDeepException e) when (LoadChain.IsOutermost(name))
        {
            // Only the outermost load turns this into text. Inner loads let it pass, so the
            // message is not wrapped again by each file in the chain.
            problem = e.Message;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException or FormatException)
        {
            problem = $"asset '{name}' cannot be read ({e.Message})";
            return null;
        }
        finally
        {
            LoadChain.Leave(name);
        }
        if (asset is null)
        {
            problem = $"no {type.Name} asset '{name}' under {Content.root}";
            return null;
        }
        // A loader registered for a base type may produce some other subclass; such a result is
        // refused and not cached.
        if (!type.IsInstanceOfType(asset))
        {
            problem = $"asset '{name}' is a {asset.GetType().Name}, not a {type.Name}";
            return null;
        }
        // "stats/PlayerStats" gives "PlayerStats". Without a slash LastIndexOf is -1, so the whole
        // name is taken.
        if (string.IsNullOrEmpty(asset.name)) asset.name = name[(name.LastIndexOf('/') + 1)..];
        // Failures are not remembered, so a later request tries the file again.
        s_cache[name] = asset;
        return asset;
    }

    private static DataAsset? LoadDataAsset(Type type, string name)
    {
        string? path = Content.Resolve("", name, ".json");
        return path is not null && File.Exists(path) ? DataAssetReader.Read(path, name, type) : null;
    }

    internal static GameObject? LoadPrefabForFile(string name, out string? problem)
    {
        problem = null;
        if (!ReferenceEquals(s_prefabWorld, World.current))
        {
            // A new engine world: the old templates went with the old one.
            s_prefabs.Clear();
            s_prefabHolder = null;
        }
        // An entry counts only if its object also tests true; otherwise the file is read again and
        // the entry replaced.
        if (s_prefabs.TryGetValue(name, out GameObject? cached) && cached) return cached;
        string? path = Content.Resolve("prefabs", name, ".json");
        if (path is null)
        {
            problem = $"'{name}' is not a prefab name";
            return null;
        }
        if (!File.Exists(path))
        {
            problem = $"no prefab '{name}' ({path} does not exist)";
            return null;
        }
        // The prefix keeps a prefab "Coin" and an asset "Coin" apart in the chain.
        string file = $"prefabs/{name}";
        if (LoadChain.Contains(file))
        {
            problem = $"prefab '{name}' contains itself";
            return null;
        }
        GameObject holder = PrefabHolder();
        LoadChain.Enter(file);
        // Marks where this load's children begin, so a failure removes those and leaves earlier
        // templates alone. Prefabs nested in this one and loaded meanwhile lie above the mark too;
        // they are destroyed with it while their s_prefabs entries remain, so a lookup must test
        // the object as well.
        int before = holder.transform.childCount;
        try
        {
            // The suspension ends before the catch block runs, even when reading throws.
            using (World.current.SuspendAwake())
            {
                GameObject template = JsonSceneReader.ReadPrefab(path, $"prefabs/{name}.json", holder.transform);
                s_prefabs[name] = template;
                return template;
            }
        }
        catch (Exception e) when (e is SceneLoadException or NestingTooDeepException)
        {
            // Relies on DestroyImmediate lowering childCount at once; otherwise the loop would not
            // end.
            while (holder.transform.childCount > before)
                EngineObject.DestroyImmediate(holder.transform.GetChild(holder.transform.childCount - 1).gameObject);
            // Each level cleans up its own children first, then passes the error on towards the
            // file that opened the chain.
            if (e is NestingTooDeepException && !LoadChain.IsOutermost(file)) throw;
            problem = e.Message;
            return null;
        }
        finally
        {
            LoadChain.Leave(file);
        }
    }

    private static GameObject PrefabHolder()
    {
        if (s_prefabHolder) return s_prefabHolder!;
        using (World.current.SuspendAwake())
        {
            var holder = new GameObject("[Prefabs]");
            // Templates are parented here, so an inactive holder keeps them inactive in the
            // hierarchy.
            holder.SetActive(false);
            World.current.KeepAcrossLoads(holder);
            s_prefabHolder = holder;
            s_prefabWorld = World.current;
        }
        return s_prefabHolder;
    }

    /// <summary>
    /// The exception for bytes that are not a picture is caught in LoadForFile and becomes its
    /// "cannot be read" text.
    /// </summary>
    private static Texture2D LoadTexture(string path, string name)
    {
        var texture = new Texture2D(0, 0) { name = name[(name.LastIndexOf('/') + 1)..] };
        if (!texture.LoadImageWhenUsed(File.ReadAllBytes(path))) throw new InvalidDataException($"{path} is not a picture");
        return texture;
    }
}
