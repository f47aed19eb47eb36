namespace Skipvale.Engine;

/// <summary>
/// Loads scenes by name or by position in the scene list, replacing every loaded scene; objects
/// kept across loads survive. A load asked for during a frame happens at the end of that frame.
/// </summary>
public static class SceneManager
{
    private static readonly List<string> s_sceneList = new();
    private static readonly List<ISceneSource> s_sources = new();
    private static readonly Dictionary<string, Action> s_builders = new(StringComparer.Ordinal);
    private static string? s_pendingLoad;
    private static readonly Queue<PendingAsyncLoad> s_pendingAsync = new();

    private sealed class PendingAsyncLoad(string name, AsyncOperation operation)
    {
        public string name { get; } = name;
        public AsyncOperation operation { get; } = operation;
        public Scene? built;
        public Component[] dormant = [];
        public bool failed;
    }

    /// <summary>Raised after a scene has been loaded and its objects created.</summary>
    public static event Action<Scene>? sceneLoaded;

    public static int sceneCountInBuildSettings => s_sceneList.Count;

    public static IReadOnlyList<string> sceneList => s_sceneList;

    public static Scene GetActiveScene() => World.current.activeScene;

    /// <summary>Sets the ordered scene list (names by position).</summary>
    public static void SetSceneList(IEnumerable<string> names)
    {
        s_sceneList.Clear();
        s_sceneList.AddRange(names);
    }

    public static void AddSource(ISceneSource source) => s_sources.Add(source);

    public static void RemoveSource(ISceneSource source) => s_sources.Remove(source);

    /// <summary>Registers a scene built by code, and appends it to the scene list if it is not there.</summary>
    public static void Register(string name, Action build)
    {
        s_builders[name] = build;
        if (!s_sceneList.Contains(name)) s_sceneList.Add(name);
    }

    public static string? GetSceneNameByBuildIndex(int index) =>
        index >= 0 && index < s_sceneList.Count ? s_sceneList[index] : null;

    public static int GetBuildIndexByName(string name) => s_sceneList.IndexOf(name);

    public static void LoadScene(int buildIndex)
    {
        string? name = GetSceneNameByBuildIndex(buildIndex);
        if (name is null)
        {
            Debug.LogError($"Scene with build index {buildIndex} couldn't be loaded: the scene list has {s_sceneList.Count} scenes.");
            return;
        }
        LoadScene(name);
    }

    /// <summary>Replaces the loaded scenes with the named one; at once outside a frame, else at the end of the frame.</summary>
    public static void LoadScene(string name)
    {
        if (!Exists(name))
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded because it is not in the scene list or could not be found.");
            return;
        }
        if (World.current.inFrame) s_pendingLoad = name;
        else LoadNow(name);
    }

    public static AsyncOperation? LoadSceneAsync(int buildIndex)
    {
        string? name = GetSceneNameByBuildIndex(buildIndex);
        if (name is null)
        {
            Debug.LogError($"Scene with build index {buildIndex} couldn't be loaded: the scene list has {s_sceneList.Count} scenes.");
            return null;
        }
        return LoadSceneAsync(name);
    }

    /// <summary>
    /// Loads the named scene over the following frames: progress rises to 0.9 while the scene is
    /// read, then to 1 when it replaces the loaded scenes, no earlier than the next frame.
    /// Background loads asked for while one is under way follow it in order, each completing.
    /// Returns null, with an error in the log, for an unknown scene.
    /// </summary>
    public static AsyncOperation? LoadSceneAsync(string name)
    {
        if (!Exists(name))
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded because it is not in the scene list or could not be found.");
            return null;
        }
        var operation = new AsyncOperation();
        s_pendingAsync.Enqueue(new PendingAsyncLoad(name, operation));
        return operation;
    }

    internal static void EndOfFrame()
    {
        if (s_pendingLoad is not null)
        {
            string name = s_pendingLoad;
            s_pendingLoad = null;
            LoadNow(name);
        }
        if (!s_pendingAsync.TryPeek(out PendingAsyncLoad? pending)) return;
        if (pending.built is null && !pending.failed)
        {
            pending.built = BuildInactive(pending.name, out pending.dormant);
            if (pending.built is null)
            {
                pending.failed = true;
                s_pendingAsync.Dequeue();
                pending.operation.Complete();
                return;
            }
            pending.operation.progress = 0.9f;
            return;
        }
        if (pending.built is not null && pending.operation.allowSceneActivation)
        {
            s_pendingAsync.Dequeue();
            Activate(pending.built, pending.dormant);
            pending.operation.Complete();
        }
    }

    private static bool Exists(string name) =>
        s_builders.ContainsKey(name) || s_sources.Exists(s => s.Contains(name));

    private static void LoadNow(string name)
    {
        Scene? built = BuildInactive(name, out Component[] dormant);
        if (built is not null) Activate(built, dormant);
    }

    /// <summary>
    /// Builds the scene with creation steps held back and returns its components still dormant;
    /// on failure nothing of it is left.
    /// </summary>
    private static Scene? BuildInactive(string name, out Component[] dormant)
    {
        World world = World.current;
        Scene scene = world.CreateScene(name, s_sceneList.IndexOf(name));
        dormant = [];
        using (world.SuspendAwake())
        {
            world.BeginBuild(scene);
            try
            {
                if (s_builders.TryGetValue(name, out Action? build)) build();
                else s_sources.Find(s => s.Contains(name))!.Build(name);
            }
            catch (Exception e)
            {
                world.EndBuild();
                world.DiscardScene(scene);
                world.TakePending();
                Debug.LogError(e is SceneLoadException ? e.Message : $"Scene '{name}' failed to load: {e}");
                return null;
            }
            world.EndBuild();
            dormant = world.TakePending();
        }
        return scene;
    }

    private static void Activate(Scene scene, Component[] dormant)
    {
        World world = World.current;
        world.UnloadAllScenes();
        world.SetActiveScene(scene);
        foreach (GameObject root in scene.m_roots) world.RefreshActive(root);
        world.AwakePending(dormant);
        sceneLoaded?.Invoke(scene);
    }

    internal static void ResetState()
    {
        s_pendingLoad = null;
        s_pendingAsync.Clear();
        sceneLoaded = null;
    }

    /// <summary>Forgets the scene list, sources and code-built scenes; for tests.</summary>
    public static void ClearRegistrations()
    {
        s_sceneList.Clear();
        s_sources.Clear();
        s_builders.Clear();
    }
}
