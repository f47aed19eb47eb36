using Raylib_cs;
using Skipvale.Desktop.Audio;
using Skipvale.Desktop.Devices;
using Skipvale.Engine;

namespace Skipvale.Desktop.Rendering;

/// <summary>
/// The native window: opening, the game frames owed for the real time passed, drawn and heard,
/// full screen, screenshots, closing. Game frames are always <see cref="GameFrameClock.frameTime"/>
/// long, as in a headless run; what is drawn between two of them is interpolated.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const int defaultWidth = 1280;
    public const int defaultHeight = 720;

    private readonly GameFrameRunner m_frames = new();
    private readonly WindowSettings m_settings = new();
    private SceneRenderer? m_renderer;
    private SoundPlayer? m_sound;
    private bool m_open;
    private readonly TimingOverlay m_overlay = new();
    private bool m_vSyncAllowed = true;

    /// <summary>
    /// Opens the window; false when it did not open (nothing else may then be called but
    /// <see cref="Dispose"/>). Check <see cref="DisplayCheck.Problem"/> first: on a machine without a
    /// display the window library does not fail but crashes. <paramref name="vsync"/> false lets frames run as fast as they can (benchmarks).
    /// </summary>
    public bool Open(bool vsync = true, bool sound = true)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        m_vSyncAllowed = vsync;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(defaultWidth, defaultHeight, Application.productName);
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetWindowMinSize(320, 180);
        // Escape belongs to the game (pause, back), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        m_open = true;
        m_renderer = new SceneRenderer(m_frames.poses);
        if (sound) m_sound = new SoundPlayer();
        UpdateScreen();
        return true;
    }

    public bool closeRequested => Raylib.WindowShouldClose();

    /// <summary>Real time of the last frame in seconds, kept within sensible bounds.</summary>
    public static float frameTime
    {
        get
        {
            float dt = Raylib.GetFrameTime();
            return dt is > 0f and < 0.25f ? dt : 1f / 60f;
        }
    }

    /// <summary>Hooks the devices into the engine's frame; call again after an engine reset.</summary>
    public static void AttachDevices() => DeviceSampler.Attach();

    /// <summary>
    /// Runs the game frames owed after <paramref name="realSeconds"/> more of real time (none, one or
    /// a few, never more than <paramref name="maxGameFrames"/>), then draws; returns how many ran.
    /// </summary>
    public int Frame(float realSeconds, int maxGameFrames = int.MaxValue)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) GraphicsSettings.fullScreen = !GraphicsSettings.fullScreen;
        m_settings.Apply(m_vSyncAllowed);
        UpdateScreen();
        DeviceSampler.CollectDrawnFrame();
        int frames = m_frames.Advance(realSeconds, maxGameFrames);
        // Read from the game's keyboard, which the key and scripted input both reach.
        m_overlay.Follow(Keyboard.current.IsDown(Key.F3));
        m_sound?.Update();
        Draw(Raylib.IsKeyPressed(KeyboardKey.F12) ? Screenshot.NextPlayPath() : null);
        return frames;
    }

    /// <summary>Draws the last game frame as it is, without running one; saves a screenshot when given a path.</summary>
    public void DrawLast(string? screenshotPath = null)
    {
        m_frames.Settle();
        Draw(screenshotPath);
    }

    private void Draw(string? screenshotPath)
    {
        long start = FrameTimings.Now();
        Raylib.BeginDrawing();
        m_renderer!.Draw(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Skipvale.Desktop.Ui.UiPainter.Draw();
        m_overlay.Draw(m_renderer.drawCalls);
        if (screenshotPath is not null) Screenshot.Save(screenshotPath);
        Raylib.EndDrawing();
        FrameTimings.draw.Record(FrameTimings.Since(start));
        FrameTimings.FrameDone();
    }

    private static void UpdateScreen()
    {
        Screen.width = Math.Max(1, Raylib.GetScreenWidth());
        Screen.height = Math.Max(1, Raylib.GetScreenHeight());
    }

    public void Dispose()
    {
        if (!m_open) return;
        m_open = false;
        m_sound?.Dispose();
        m_renderer?.Dispose();
        Raylib.CloseWindow();
    }
}
