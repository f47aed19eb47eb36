using System.Text.Json;

namespace Skipvale.Engine;

/// <summary>
/// The game's content folder (scenes, prefabs, data assets) and its start-up: reading the scene
/// list and letting the scene manager load scene files.
/// </summary>
public static class Content
{
    private const string EnvironmentVariable = "SKIPVALE_CONTENT";
    private static string? s_root;
    private static JsonSceneSource? s_source;

    /// <summary>
    /// The folder holding <c>scenes/scenes.json</c>: <c>SKIPVALE_CONTENT</c> when set, else the
    /// <c>content</c> folder beside the program (where building and publishing put it), else the
    /// nearest <c>content</c> folder found walking up from the program's folder.
    /// </summary>
    public static string root
    {
        get => s_root ??= FindDefaultRoot();
        set
        {
            string full = Path.GetFullPath(value);
            if (s_root != full) Assets.Clear();
            s_root = full;
        }
    }

    /// <summary>The full path of a file under the content folder.</summary>
    public static string PathOf(string relativePath) => Path.Combine(root, relativePath);

    /// <summary>
    /// Uses <paramref name="contentRoot"/> (or <see cref="root"/>), reads the scene list into the
    /// scene manager and lets it load scene files from <c>scenes/</c>. A missing or malformed list
    /// is logged and leaves the list empty.
    /// </summary>
    public static void Initialize(string? contentRoot = null)
    {
        if (contentRoot is not null) root = contentRoot;
        string folder = root;
        SceneManager.SetSceneList(ReadSceneList(Path.Combine(folder, "scenes", "scenes.json")));
        if (s_source is not null) SceneManager.RemoveSource(s_source);
        s_source = new JsonSceneSource(Path.Combine(folder, "scenes"));
        SceneManager.AddSource(s_source);
    }

    private static List<string> ReadSceneList(string path)
    {
        var names = new List<string>();
        if (!File.Exists(path))
        {
            Debug.LogError($"Content: the scene list {path} does not exist; no scenes are listed.");
            return names;
        }
        try
        {
            using JsonDocument document = JsonSceneReader.ParseFile(path, path, false);
            if (document.RootElement.ValueKind != JsonValueKind.Object ||
                !document.RootElement.TryGetProperty("scenes", out JsonElement scenes) || scenes.ValueKind != JsonValueKind.Array)
            {
                Debug.LogError($"Content: {path} must be an object with a \"scenes\" array of names; no scenes are listed.");
                return names;
            }
            foreach (JsonElement item in scenes.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(item.GetString()))
                {
                    Debug.LogError($"Content: {path}: every entry of \"scenes\" must be a scene name; no scenes are listed.");
                    return new List<string>();
                }
                names.Add(item.GetString()!);
            }
        }
        catch (SceneLoadException e)
        {
            Debug.LogError($"Content: {e.Message}; no scenes are listed.");
            names.Clear();
        }
        return names;
    }

    /// <summary>
    /// The content folder a run uses unless told otherwise: <c>SKIPVALE_CONTENT</c>, else the one
    /// beside the program, else the nearest <c>content</c> above the program.
    /// </summary>
    public static string FindDefaultRoot()
    {
        string? fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);
        // The program's own folder comes first: a built or published program carries its content there.
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "scenes", "scenes.json"))) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }

    /// <summary>
    /// Turns a content name such as "stats/PlayerStats" into a full path with
    /// <paramref name="extension"/>, or null when the name would leave the content folder.
    /// </summary>
    internal static string? Resolve(string folder, string name, string extension)
    {
        if (string.IsNullOrWhiteSpace(name) || Path.IsPathRooted(name) || name.Contains('\\', StringComparison.Ordinal) ||
            name.Contains(':', StringComparison.Ordinal)) return null;
        foreach (string part in name.Split('/'))
            if (part.Length == 0 || part == "." || part == "..") return null;
        string baseFolder = Path.GetFullPath(folder.Length == 0 ? root : Path.Combine(root, folder));
        string full = Path.GetFullPath(Path.Combine(baseFolder, name + extension));
        return full.StartsWith(baseFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}
