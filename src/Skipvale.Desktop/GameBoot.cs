using Skipvale.Engine;

namespace Skipvale.Desktop;

/// <summary>What every run does before its first frame: a fresh engine, the data folder, the content, the first scene.</summary>
internal static class GameBoot
{
    /// <summary>The wall clock of a headless run starts here and moves with the run's real time, so a run repeats exactly.</summary>
    public static readonly DateTime headlessClockStart = new(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Prepares the engine and loads the starting scene; false (with the reason logged) when nothing can run.</summary>
    public static bool Start(LaunchOptions options)
    {
        FrameLoop.Reset();
        FrameTimings.Reset();
        Headless.PlayerStateRecorder.Reset();
        FrameLoop.afterLateUpdate += Headless.PlayerStateRecorder.Watch;
        Headless.LoaderRecorder.Reset();
        FrameLoop.afterLateUpdate += Headless.LoaderRecorder.Watch;
        Headless.LevelRecorder.Reset();
        FrameLoop.afterLateUpdate += Headless.LevelRecorder.Watch;
        if (options.dataDir is not null) Application.persistentDataPath = options.dataDir;
        SystemClock.source = options.headless ? static () => headlessClockStart.AddSeconds(Time.unscaledTime) : null;
        ContentBoot.Initialize();

        string? scene = options.scene ?? SceneManager.GetSceneNameByBuildIndex(0);
        if (scene is null)
        {
            Debug.LogError("No scene to start: the scene list is empty.");
            return false;
        }
        long loadStart = FrameTimings.Now();
        SceneManager.LoadScene(scene);
        FrameTimings.load = FrameTimings.Since(loadStart);
        Headless.PlayerStateRecorder.Watch();
        Headless.LevelRecorder.Watch();
        if (SceneManager.GetActiveScene().name != scene)
        {
            Debug.LogError($"Could not start at scene '{scene}'.");
            return false;
        }
        return true;
    }
}
