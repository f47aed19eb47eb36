using Skipvale.Engine;
using Tarnwick.Skipvale;

namespace Skipvale.Desktop.Headless;

/// <summary>
/// Records what the game loader went through, for the run report: its start and finish events,
/// and after every frame in which something changed, its loading flag, its progress, the active
/// scene and the loading screen's animation state.
/// </summary>
internal static class LoaderRecorder
{
    /// <summary>One line of the loader's timeline: an event, or the state after a frame.</summary>
    public readonly record struct Entry(int frame, string? loaderEvent, bool isLoading, float progress, string scene, string screen);

    private static readonly List<Entry> s_entries = new();
    private static GameLoader? s_watched;
    private static Entry? s_last;

    public static IReadOnlyList<Entry> entries => s_entries;

    public static void Reset()
    {
        s_entries.Clear();
        s_watched = null;
        s_last = null;
    }

    /// <summary>Starts watching the loader once there is one, and notes its state; call after every frame.</summary>
    public static void Watch()
    {
        if (!s_watched)
        {
            GameLoader? loader = EngineObject.FindObjectOfType<GameLoader>();
            if (loader is null) return;
            s_watched = loader;
            loader.OnLoadStart.AddListener(() => NoteEvent(loader, "OnLoadStart"));
            loader.OnLoadFinish.AddListener(() => NoteEvent(loader, "OnLoadFinish"));
        }
        Entry now = State(s_watched!, null);
        if (s_last is { } last && last with { frame = now.frame } == now) return;
        s_last = now;
        s_entries.Add(now);
    }

    private static void NoteEvent(GameLoader loader, string name) => s_entries.Add(State(loader, name));

    private static Entry State(GameLoader loader, string? loaderEvent)
    {
        Animator? screen = loader.loadingScreen ? loader.loadingScreen.GetComponent<Animator>() : null;
        return new Entry(Time.frameCount, loaderEvent, loader.isLoading, loader.loadingProgress, loader.currentScene,
            screen ? screen!.currentState : "");
    }
}
