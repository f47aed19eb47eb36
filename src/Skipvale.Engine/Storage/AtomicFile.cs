using System.Diagnostics;
using System.Globalization;

namespace Skipvale.Engine;

/// <summary>
/// Writes whole files so that a crash mid-write leaves the old file or the new one, never half of
/// one: the bytes go to a temporary file (<c>.NAME.PID.GUID.tmp</c>) in the same folder, are flushed to the disk, and the
/// temporary file is then renamed over the target. A failure throws an <see cref="IOException"/>
/// (or <see cref="UnauthorizedAccessException"/>) and leaves the target as it was.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        string temp = Path.Combine(folder, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                try
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }
                catch (ArgumentException e)
                {
                    // A file grown past what the file system or the process may hold is refused this way.
                    throw new IOException($"{path} could not be written: {e.Message}", e);
                }
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Removes the temporary files that writes of <paramref name="path"/> left behind when their
    /// process was killed mid-write. Those of another process still running are kept: it may be
    /// writing. Call before this process writes the file.
    /// </summary>
    public static void RemoveLeftovers(string path)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string prefix = $".{Path.GetFileName(path)}.";
        string[] found;
        try
        {
            found = Directory.GetFiles(folder, prefix + "*.tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (string file in found)
        {
            string rest = Path.GetFileName(file)[prefix.Length..];
            int dot = rest.IndexOf('.', StringComparison.Ordinal);
            if (dot <= 0 || !int.TryParse(rest.AsSpan(0, dot), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
            if (pid == Environment.ProcessId || !IsRunning(pid)) TryDelete(file);
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using Process process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The temporary file is named so that nothing reads it; a leftover is harmless.
        }
    }
}
