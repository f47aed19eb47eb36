using Raylib_cs;
using Skipvale.Engine;

namespace Skipvale.Desktop.Rendering;

/// <summary>
/// Brings the window in line with <see cref="GraphicsSettings"/> whenever they have changed: full
/// screen (a borderless window over the monitor), the window's size (kept within the monitor) and
/// waiting for the screen's refresh. Shadows are the renderer's.
/// </summary>
internal sealed class WindowSettings
{
    private int m_applied = int.MinValue;

    /// <summary>Applies what changed since the last call; <paramref name="vSyncAllowed"/> false keeps the refresh wait off (benchmarks).</summary>
    public void Apply(bool vSyncAllowed)
    {
        if (GraphicsSettings.version == m_applied) return;
        m_applied = GraphicsSettings.version;

        if (vSyncAllowed && GraphicsSettings.vSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);

        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (full != GraphicsSettings.fullScreen) Raylib.ToggleBorderlessWindowed();
        if (!GraphicsSettings.fullScreen)
        {
            int monitor = Raylib.GetCurrentMonitor();
            int width = Fit(GraphicsSettings.windowWidth, Raylib.GetMonitorWidth(monitor));
            int height = Fit(GraphicsSettings.windowHeight, Raylib.GetMonitorHeight(monitor));
            if (width != Raylib.GetScreenWidth() || height != Raylib.GetScreenHeight()) Raylib.SetWindowSize(width, height);
        }
        Screen.fullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    }

    /// <summary>The size asked for, but no larger than the monitor (when the monitor's size is known).</summary>
    internal static int Fit(int wanted, int monitor) => monitor > 0 ? Math.Min(wanted, monitor) : wanted;
}
