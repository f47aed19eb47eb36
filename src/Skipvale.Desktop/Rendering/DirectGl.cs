using System.Runtime.InteropServices;

namespace Skipvale.Desktop.Rendering;

/// <summary>
/// The few GL calls the graphics library does not offer, made on the system's GL library directly.
/// Only where that library is known by name (Linux); callers check <see cref="available"/> and catch
/// <see cref="DllNotFoundException"/> and <see cref="EntryPointNotFoundException"/> for a system without it.
/// </summary>
internal static partial class DirectGl
{
    /// <summary>Whether the calls below may be tried here.</summary>
    public static bool available => OperatingSystem.IsLinux();

    [LibraryImport("libGL.so.1")]
    public static partial void glBindTexture(uint target, uint texture);

    [LibraryImport("libGL.so.1")]
    public static partial void glTexImage2D(uint target, int level, int internalFormat, int width, int height, int border, uint format, uint type, nint pixels);

    [LibraryImport("libGL.so.1")]
    public static partial void glTexParameteri(uint target, uint name, int value);

    [LibraryImport("libGL.so.1")]
    public static partial void glDrawBuffer(uint buffer);

    [LibraryImport("libGL.so.1")]
    public static partial void glReadBuffer(uint buffer);

    [LibraryImport("libGL.so.1")]
    public static partial void glBindRenderbuffer(uint target, uint renderbuffer);

    [LibraryImport("libGL.so.1")]
    public static partial void glRenderbufferStorage(uint target, uint internalFormat, int width, int height);

    [LibraryImport("libGL.so.1")]
    public static partial void glBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1,
        uint mask, uint filter);
}
