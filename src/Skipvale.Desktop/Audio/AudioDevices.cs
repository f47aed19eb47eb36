namespace Skipvale.Desktop.Audio;

/// <summary>
/// Whether trying the sound device is worth it. On Linux, a machine with neither sound hardware nor a
/// sound server (a build machine, a virtual screen) makes the sound libraries print pages of errors
/// before failing, so it is skipped; elsewhere the device is simply tried.
/// </summary>
internal static class AudioDevices
{
    public static bool Present()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) &&
            (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcmC*p").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
