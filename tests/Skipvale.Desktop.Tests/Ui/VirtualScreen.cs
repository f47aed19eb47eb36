using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skipvale.Desktop.Tests.Ui;

/// <summary>
/// A window for drawing tests: on the display the tests run under, or on a virtual screen (Xvfb
/// with Mesa's software renderer) started for the test when there is none.
/// </summary>
internal sealed class VirtualScreen : IDisposable
{
    private readonly Process? m_xvfb;

    private VirtualScreen(Process? xvfb)
    {
        m_xvfb = xvfb;
    }

    /// <summary>Why no window can be opened on this machine, or null when one can.</summary>
    public static string? unavailableReason
    {
        get
        {
            if (!OperatingSystem.IsLinux()) return "drawing tests run on Linux";
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
            return File.Exists("/usr/bin/Xvfb") ? null : "no display and no Xvfb";
        }
    }

    public static VirtualScreen Open(int width, int height, string title)
    {
        Process? xvfb = null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            int display = 90 + Random.Shared.Next(0, 400);
            xvfb = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb", $":{display} -screen 0 {width}x{height}x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
            string socket = $"/tmp/.X11-unix/X{display}";
            var wait = Stopwatch.StartNew();
            while (!File.Exists(socket) && wait.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(50);
            SetNative("DISPLAY", $":{display}");
            SetNative("LIBGL_ALWAYS_SOFTWARE", "1");
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, title);
        return new VirtualScreen(xvfb);
    }

    public void Dispose()
    {
        Desktop.Ui.UiFonts.Unload();
        Desktop.Ui.UiTextures.Clear();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        if (m_xvfb is null) return;
        if (!m_xvfb.HasExited) m_xvfb.Kill();
        m_xvfb.WaitForExit(5000);
        m_xvfb.Dispose();
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE", null);
        _ = unsetenv("DISPLAY");
        _ = unsetenv("LIBGL_ALWAYS_SOFTWARE");
    }

    // The window library reads the process environment directly, which Environment.SetEnvironmentVariable does not change on Unix.
    private static void SetNative(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        _ = setenv(name, value, 1);
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value,
        int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int unsetenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
}

/// <summary>A fact that is skipped where no window can be opened.</summary>
internal sealed class ScreenFactAttribute : FactAttribute
{
    public ScreenFactAttribute()
    {
        if (VirtualScreen.unavailableReason is { } reason) Skip = reason;
    }
}
