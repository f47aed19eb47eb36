namespace Skipvale.Engine;

/// <summary>
/// Writes whole files so that a crash mid-write leaves the old file or the new one, never half of
/// one: the bytes go to a temporary file in the same folder, are flushed to the disk, and the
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
