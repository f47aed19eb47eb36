using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skipvale.Engine;
using Tarnwick.Skipvale;

namespace Skipvale.Bench.UI;

/// <summary>
/// The game's interface in one frame: the save menu scene from the content (five cards, one
/// filled) open over the level interface prefab (HUD with its clock, pause button, hidden panels,
/// fader, flash) with a parked player, the pointer sweeping across the cards. Each frame runs the
/// engine step (layout, the event system's hit tests, hover tints, the HUD, the panel animators)
/// and builds the draw lists the front would draw. <see cref="Frame"/> is a frame between two
/// rewrites of the clock text; <see cref="ClockPeriod"/> is the six frames of one 0.1 s period,
/// one of which rewrites the clock text.
/// </summary>
[MemoryDiagnoser]
public class LevelInterfaceFrameBenchmark
{
    // The engine's draw-list builder, which only the front may see: reached once by reflection, then called through a delegate.
    private Action m_buildDrawList = () => { };
    private int m_frame;
    private string m_data = "";

    [GlobalSetup(Target = nameof(Frame))]
    public void SetupBetweenRewrites()
    {
        Setup();
        HUD.timerRefreshRate = float.MaxValue;
    }

    [GlobalSetup(Target = nameof(ClockPeriod))]
    public void SetupWithRewrites() => Setup();

    private void Setup()
    {
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        Screen.width = 1280;
        Screen.height = 720;
        m_data = Path.Combine(Path.GetTempPath(), "skipvale-bench-ui-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_data);
        Application.persistentDataPath = m_data;
        Content.Initialize(Content.FindDefaultRoot());

        GameObject writer = new("Writer");
        writer.AddComponent<GameSaver>().Save(new GameData
        {
            retries = 2,
            levels = [new LevelData { coins = 7, time = 42f }, new LevelData { locked = true }],
            createdAt = "01/02/2026 10:00:00",
            updatedAt = "01/03/2026 11:00:00",
        }, 0);
        EngineObject.DestroyImmediate(writer);

        Type drawList = typeof(Canvas).Assembly.GetType("Skipvale.Engine.UiDrawList", true)!;
        object list = Activator.CreateInstance(drawList, nonPublic: true)!;
        m_buildDrawList = drawList.GetMethod("Build")!.CreateDelegate<Action>(list);

        SceneManager.LoadScene("SaveMenuScene");
        ParkedPlayer();
        GameObject level = EngineObject.Instantiate(Assets.LoadPrefab("LevelInterface")!);
        // The player stays held (its mover off), so the frame is the interface's own work.
        level.GetComponent<LevelStarter>()!.enablePlayerDelay = 1e9f;
        FrameLoop.Run(3);
        LevelScore.instance.stopTime = false;
        for (int i = 0; i < 120; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        HUD.timerRefreshRate = 0.1f;
        Directory.Delete(m_data, true);
    }

    [Benchmark]
    public void Frame() => Step();

    [Benchmark(OperationsPerInvoke = 6)]
    public void ClockPeriod()
    {
        for (int i = 0; i < 6; i++) Step();
    }

    private void Step()
    {
        m_frame++;
        Mouse.current.SetPosition(new Vector2(40f + m_frame * 13 % 1200, 380f));
        FrameLoop.Step(1f / 60f);
        m_buildDrawList();
    }

    private static void ParkedPlayer()
    {
        var go = new GameObject("Player");
        go.SetActive(false);
        go.transform.position = new Vector3(0f, 1f, 0f);
        go.AddComponent<CharacterController>();
        go.AddComponent<PlayerStateManager>().states = ["Tarnwick.Skipvale.IdlePlayerState"];
        go.AddComponent<PlayerStatsManager>().stats = [Assets.Load<PlayerStats>("stats/PlayerStats")!];
        go.AddComponent<PlayerInputManager>().actions = Assets.Load<InputActionAsset>("input/PlayerControls")!;
        go.AddComponent<Health>();
        Player player = go.AddComponent<Player>();
        player.pickableSlot = go.transform;
        go.SetActive(true);
    }
}
