namespace Skipvale.Desktop.Rendering;

/// <summary>
/// The graphics library gives off-screen depth buffers 32-bit precision, which Mesa's software
/// renderer tests and writes on a slow path; 24 bits (what windows get) are plenty for a shadow
/// map. Where the system's GL library can be called directly (Linux), the buffer is given 24 bits.
/// </summary>
internal static class DepthBufferFormat
{
    private const uint GL_RENDERBUFFER = 0x8D41;
    private const uint GL_DEPTH_COMPONENT24 = 0x81A6;

    public static void UseFast(uint renderbuffer, int size)
    {
        if (!DirectGl.available || renderbuffer == 0) return;
        try
        {
            DirectGl.glBindRenderbuffer(GL_RENDERBUFFER, renderbuffer);
            DirectGl.glRenderbufferStorage(GL_RENDERBUFFER, GL_DEPTH_COMPONENT24, size, size);
            DirectGl.glBindRenderbuffer(GL_RENDERBUFFER, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Skipvale.Engine.Debug.LogWarning($"Shadow map: keeping the default depth buffer ({e.Message}).");
        }
    }

    /// <summary>
    /// Gives a depth texture 24 bits, a filtered comparison against the depth looked up with (lit where the
    /// given depth is at most the stored one) and edges that do not wrap. False where GL cannot be called directly.
    /// </summary>
    public static bool UseComparison(uint texture, int size)
    {
        const uint GL_TEXTURE_2D = 0x0DE1, GL_DEPTH_COMPONENT = 0x1902, GL_UNSIGNED_INT = 0x1405;
        const uint GL_TEXTURE_MIN_FILTER = 0x2801, GL_TEXTURE_MAG_FILTER = 0x2800, GL_LINEAR = 0x2601;
        const uint GL_TEXTURE_WRAP_S = 0x2802, GL_TEXTURE_WRAP_T = 0x2803, GL_CLAMP_TO_EDGE = 0x812F;
        const uint GL_TEXTURE_COMPARE_MODE = 0x884C, GL_COMPARE_REF_TO_TEXTURE = 0x884E, GL_TEXTURE_COMPARE_FUNC = 0x884D, GL_LEQUAL = 0x0203;
        const uint GL_NONE = 0;
        if (!DirectGl.available || texture == 0) return false;
        try
        {
            DirectGl.glBindTexture(GL_TEXTURE_2D, texture);
            DirectGl.glTexImage2D(GL_TEXTURE_2D, 0, (int)GL_DEPTH_COMPONENT24, size, size, 0, GL_DEPTH_COMPONENT, GL_UNSIGNED_INT, 0);
            DirectGl.glTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_MIN_FILTER, (int)GL_LINEAR);
            DirectGl.glTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_MAG_FILTER, (int)GL_LINEAR);
            DirectGl.glTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_WRAP_S, (int)GL_CLAMP_TO_EDGE);
            DirectGl.glTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_WRAP_T, (int)GL_CLAMP_TO_EDGE);
            DirectGl.glTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_COMPARE_MODE, (int)GL_COMPARE_REF_TO_TEXTURE);
            DirectGl.glTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_COMPARE_FUNC, (int)GL_LEQUAL);
            DirectGl.glBindTexture(GL_TEXTURE_2D, 0);
            // The frame buffer bound now (the map's) has no colour picture to draw into.
            DirectGl.glDrawBuffer(GL_NONE);
            DirectGl.glReadBuffer(GL_NONE);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Skipvale.Engine.Debug.LogWarning($"Shadow map: no depth comparison here ({e.Message}).");
            return false;
        }
    }
}
