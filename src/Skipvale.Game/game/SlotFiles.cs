using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>The file side of the save slots: bounded reads, atomic writes, and setting damaged files aside.</summary>
internal static class SlotFiles
{
    /// <summary>No save is this large; a larger file is not read at all.</summary>
    public const int MaxBytes = 1024 * 1024;

    public enum ReadResult
    {
        Read,
        Missing,
        TooLarge,
        Unreadable,
    }

    /// <summary>Reads the whole file when it exists and holds at most <see cref="MaxBytes"/>.</summary>
    public static ReadResult TryRead(string path, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = "";
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            long length = stream.Length;
            if (length > MaxBytes)
            {
                problem = $"it holds {length} bytes, more than a save can ({MaxBytes})";
                return ReadResult.TooLarge;
            }
            bytes = new byte[length];
            stream.ReadExactly(bytes);
            return ReadResult.Read;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return ReadResult.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return ReadResult.Unreadable;
        }
    }

    /// <summary>
    /// Writes the file atomically, first removing the temporary files that writes killed mid-way left
    /// beside it; false, with the reason logged, when it cannot be written (the old file stays).
    /// </summary>
    public static bool TryWrite(string path, ReadOnlySpan<byte> bytes)
    {
        try
        {
            AtomicFile.RemoveLeftovers(path);
            AtomicFile.WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"GameSaver: {path} could not be written ({e.Message}); the slot keeps what it held.");
            return false;
        }
    }

    /// <summary>
    /// Moves a damaged file to "NAME.damaged" (or "NAME.damaged.2", … when taken), so that it is
    /// neither read again nor overwritten; the new name, or a note why it could not be moved.
    /// </summary>
    public static string SetAside(string path)
    {
        string kept = path + ".damaged";
        for (int i = 2; File.Exists(kept) || Directory.Exists(kept); i++) kept = $"{path}.damaged.{i}";
        try
        {
            File.Move(path, kept);
            return kept;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{path} (it could not be moved aside: {e.Message})";
        }
    }
}
