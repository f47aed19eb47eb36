using System.Runtime.InteropServices;

namespace Skipvale.Desktop.Rendering;

/// <summary>
/// The graphics library gives off-screen depth buffers 32-bit precision, which Mesa's software
/// renderer tests and writes on a slow path; 24 bits (what windows get) are plenty for a shadow
/// map. Where the system's GL library can be called directly (Linux), the buffer is given 24 bits.
/// </summary>
internal static partial class DepthBufferFormat
{
    private const uint GL_RENDERBUFFER = 0x8D41;
    private const uint GL_DEPTH_COMPONENT24 = 0x81A6;

    public static void UseFast(uint renderbuffer, int size)
    {
        if (!OperatingSystem.IsLinux() || renderbuffer == 0) return;
        try
        {
            glBindRenderbuffer(GL_RENDERBUFFER, renderbuffer);
            glRenderbufferStorage(GL_RENDERBUFFER, GL_DEPTH_COMPONENT24, size, size);
            glBindRenderbuffer(GL_RENDERBUFFER, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Skipvale.Engine.Debug.LogWarning($"Shadow map: keeping the default depth buffer ({e.Message}).");
        }
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glBindRenderbuffer(uint target, uint renderbuffer);

    [LibraryImport("libGL.so.1")]
    private static partial void glRenderbufferStorage(uint target, uint internalFormat, int width, int height);
}
