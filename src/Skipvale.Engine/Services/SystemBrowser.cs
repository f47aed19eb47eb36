using System.Diagnostics;

namespace Skipvale.Engine;

/// <summary>
/// Opens an address in the system's browser: the address goes to the system's opener as one
/// program argument (xdg-open, open, or the URL handler of Windows), never through a shell, and only
/// an absolute http or https address is opened.
/// </summary>
public static class SystemBrowser
{
    /// <summary>The program start that opens <paramref name="url"/>, or null when the address is not one to open.</summary>
    public static ProcessStartInfo? CreateStartInfo(string url)
    {
        Uri? uri = Http.ParseAddress(url, out _);
        if (uri is null) return null;
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
        {
            start = new ProcessStartInfo("rundll32.exe");
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open");
        start.ArgumentList.Add(uri.AbsoluteUri);
        start.UseShellExecute = false;
        start.CreateNoWindow = true;
        return start;
    }

    /// <summary>Opens the address; a refused address or an opener that cannot start is logged.</summary>
    public static void Open(string url)
    {
        ProcessStartInfo? start = CreateStartInfo(url);
        if (start is null)
        {
            Debug.LogWarning($"The browser was not opened: {LogText.Quote(url)} is not an absolute http or https address.");
            return;
        }
        try
        {
            using Process? process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Debug.LogWarning($"The browser could not be opened for {LogText.Quote(start.ArgumentList[^1])}: {e.Message}");
        }
    }
}
