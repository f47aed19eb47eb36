using Raylib_cs;
using Skipvale.Desktop.Audio;
using Skipvale.Desktop.Devices;
using Skipvale.Engine;

namespace Skipvale.Desktop.Rendering;

/// <summary>The native window: opening, one frame of the engine drawn and heard, full screen, screenshots, closing.</summary>
internal sealed class GameWindow : IDisposable
{
    public const int defaultWidth = 1280;
    public const int defaultHeight = 720;

    private readonly WindowSettings m_settings = new();
    private SceneRenderer? m_renderer;
    private SoundPlayer? m_sound;
    private bool m_open;
    private bool m_vSyncAllowed = true;

    /// <summary>Opens the window; <paramref name="vsync"/> false lets frames run as fast as they can (benchmarks).</summary>
    public void Open(bool vsync = true, bool sound = true)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        m_vSyncAllowed = vsync;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(defaultWidth, defaultHeight, Application.productName);
        Raylib.SetWindowMinSize(320, 180);
        // Escape belongs to the game (pause, back), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        m_open = true;
        m_renderer = new SceneRenderer();
        if (sound) m_sound = new SoundPlayer();
        UpdateScreen();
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

    /// <summary>Runs one engine frame and draws it; saves a screenshot to <paramref name="screenshotPath"/> when given.</summary>
    public void Frame(float deltaTime, string? screenshotPath = null)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) GraphicsSettings.fullScreen = !GraphicsSettings.fullScreen;
        m_settings.Apply(m_vSyncAllowed);
        UpdateScreen();
        FrameLoop.Step(deltaTime);
        m_sound?.Update();
        Draw(screenshotPath ?? (Raylib.IsKeyPressed(KeyboardKey.F12) ? Screenshot.NextPlayPath() : null));
    }

    /// <summary>Draws the current state without running a frame.</summary>
    public void Draw(string? screenshotPath = null)
    {
        Raylib.BeginDrawing();
        m_renderer!.Draw(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Skipvale.Desktop.Ui.UiPainter.Draw();
        if (screenshotPath is not null) Screenshot.Save(screenshotPath);
        Raylib.EndDrawing();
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
