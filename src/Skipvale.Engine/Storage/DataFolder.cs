using System.Text;

namespace Skipvale.Engine;

/// <summary>
/// Whole files in the persistent data folder (<see cref="Application.persistentDataPath"/>), by
/// a name relative to it. Writes are atomic. Names that would reach outside the folder (rooted
/// paths, "..") are refused with an <see cref="ArgumentException"/>; reading what is not a regular
/// file (a FIFO, a device) throws an <see cref="IOException"/> instead of blocking.
/// </summary>
public static class DataFolder
{
    public static string path => Application.persistentDataPath;

    /// <summary>The full path of <paramref name="name"/> inside the data folder.</summary>
    public static string PathOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0 || Path.IsPathRooted(name) || name.Contains(':', StringComparison.Ordinal))
            throw new ArgumentException($"'{name}' is not a file name inside the data folder.", nameof(name));
        foreach (string part in name.Split('/', '\\'))
            if (part is "" or "." or "..")
                throw new ArgumentException($"'{name}' is not a file name inside the data folder.", nameof(name));
        string folder = Path.GetFullPath(path);
        string full = Path.GetFullPath(Path.Combine(folder, name));
        if (!full.StartsWith(folder.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"'{name}' is not a file name inside the data folder.", nameof(name));
        return full;
    }

    public static bool Exists(string name) => File.Exists(PathOf(name));

    public static byte[] ReadAllBytes(string name) => RegularFile.ReadAllBytes(PathOf(name));

    public static string ReadAllText(string name) => RegularFile.ReadAllText(PathOf(name));

    public static void WriteAllBytes(string name, byte[] bytes) => AtomicFile.WriteAllBytes(PathOf(name), bytes);

    /// <summary>Writes UTF-8 without a byte-order mark.</summary>
    public static void WriteAllText(string name, string text) =>
        AtomicFile.WriteAllBytes(PathOf(name), new UTF8Encoding(false).GetBytes(text));

    /// <summary>Deletes the file if it exists.</summary>
    public static void Delete(string name)
    {
        string full = PathOf(name);
        if (File.Exists(full)) File.Delete(full);
    }
}
