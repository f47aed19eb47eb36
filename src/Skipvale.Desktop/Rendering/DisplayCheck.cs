using System.Runtime.InteropServices;

namespace Skipvale.Desktop.Rendering;

/// <summary>
/// Whether a window can open, asked before the window library is: on Linux and BSD it needs a
/// display, and without one the library does not fail but crashes the program. An X11 display is
/// opened and closed again to see that it answers; a Wayland one is left to the library.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>How to play without a screen, for the line that says the window cannot open.</summary>
    public const string withoutDisplay =
        "run with --headless, or on a virtual screen: xvfb-run -a dotnet run --project src/Skipvale.Desktop -c Release";

    /// <summary>Why no window can open, as one line, or null when it may.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? x11 = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x11))
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
            return $"No display found (DISPLAY is not set), so the game window cannot open: {withoutDisplay}";
        }
        try
        {
            IntPtr display = XOpenDisplay(x11);
            if (display == IntPtr.Zero) return $"No display found at DISPLAY '{x11}', so the game window cannot open: {withoutDisplay}";
            XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"No display can be used: the X11 library (libX11.so.6) is missing, so the game window cannot open: {withoutDisplay}";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
