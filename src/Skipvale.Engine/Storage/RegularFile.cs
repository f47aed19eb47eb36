using System.Runtime.InteropServices;
using System.Text;

namespace Skipvale.Engine;

/// <summary>
/// Whole-file reads that refuse what is not a regular file: opening a FIFO blocks until something
/// writes to it, and a device such as <c>/dev/zero</c> never ends. Such a path throws an
/// <see cref="IOException"/> before it is opened. A UTF-8 byte-order mark is left to the caller
/// (<see cref="WithoutByteOrderMark"/>).
/// </summary>
internal static partial class RegularFile
{
    private const int k_atCurrentDirectory = -100;
    private const uint k_statxType = 0x1;
    private const int k_modeOffset = 28;
    private const int k_fileTypeMask = 0xF000;
    private const int k_regularFile = 0x8000;
    private static bool s_statUnavailable = !OperatingSystem.IsLinux();

    public static byte[] ReadAllBytes(string path)
    {
        EnsureRegular(path);
        return File.ReadAllBytes(path);
    }

    /// <summary>The file as text: UTF-8 with or without a byte-order mark.</summary>
    public static string ReadAllText(string path)
    {
        EnsureRegular(path);
        return File.ReadAllText(path, Encoding.UTF8);
    }

    /// <summary>
    /// Reads a text file and parses it; a read failure throws an <see cref="IOException"/> and a parse
    /// failure a <see cref="FormatException"/>, each starting with <paramref name="what"/> and the path.
    /// </summary>
    public static T ReadAndParse<T>(string path, string what, Func<string, T> parse)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string text;
        try
        {
            text = ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"{what} '{path}' could not be read: {e.Message}", e);
        }
        try
        {
            return parse(text);
        }
        catch (FormatException e)
        {
            throw new FormatException($"{what} '{path}': {e.Message}", e);
        }
    }

    /// <summary>Throws an <see cref="IOException"/> when <paramref name="path"/> exists and is not a regular file.</summary>
    public static void EnsureRegular(string path)
    {
        if (IsSpecial(path)) throw new IOException($"{path} is not a regular file");
    }

    /// <summary>The bytes after a UTF-8 byte-order mark, if there is one.</summary>
    public static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsMemory(3) : bytes;

    /// <summary>Whether the path names something that exists and is not a regular file (a directory, a FIFO, a device, a socket).</summary>
    public static bool IsSpecial(string path)
    {
        if (s_statUnavailable || string.IsNullOrEmpty(path)) return false;
        try
        {
            return ModeOf(path) is int mode && (mode & k_fileTypeMask) != k_regularFile;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without statx: the check is skipped.
            s_statUnavailable = true;
            return false;
        }
    }

    private static unsafe int? ModeOf(string path)
    {
        byte* buffer = stackalloc byte[256];
        if (Statx(k_atCurrentDirectory, path, 0, k_statxType, buffer) != 0) return null;
        return *(ushort*)(buffer + k_modeOffset);
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int directory, string path, int flags, uint mask, byte* buffer);
}
