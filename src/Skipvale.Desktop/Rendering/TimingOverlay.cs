using System.Globalization;
using Raylib_cs;

namespace Skipvale.Desktop.Rendering;

/// <summary>
/// The timing overlay that F3 shows and hides: frames drawn per second, the update and draw times
/// (the means of the latest frames) and the draw calls of the last frame, along the bottom edge in the middle, where the game's interface
/// usually leaves room.
/// </summary>
internal sealed class TimingOverlay
{
    private const int k_fontSize = 18;
    private readonly char[] m_text = new char[96];
    private readonly byte[] m_utf8 = new byte[97];

    private bool m_keyDown;

    public bool visible { get; set; }

    /// <summary>Shows or hides the overlay each time the toggle key goes down.</summary>
    public void Follow(bool keyDown)
    {
        if (keyDown && !m_keyDown) visible = !visible;
        m_keyDown = keyDown;
    }

    public unsafe void Draw(int drawCalls)
    {
        if (!visible) return;
        int length = Format(Raylib.GetFPS(), FrameTimings.update.recentMean, FrameTimings.draw.recentMean, drawCalls);
        int bytes = System.Text.Encoding.ASCII.GetBytes(m_text, 0, length, m_utf8, 0);
        m_utf8[bytes] = 0;
        fixed (byte* text = m_utf8)
        {
            int width = Raylib.MeasureText((sbyte*)text, k_fontSize);
            int x = Math.Max(0, (Raylib.GetRenderWidth() - width) / 2 - 8), y = Math.Max(0, Raylib.GetRenderHeight() - k_fontSize - 18);
            Raylib.DrawRectangle(x, y, width + 16, k_fontSize + 12, new Color(0, 0, 0, 170));
            Raylib.DrawText((sbyte*)text, x + 8, y + 6, k_fontSize, Color.White);
        }
    }

    /// <summary>Writes "60 fps  update 0.05 ms  draw 12.31 ms  214 draw calls" into the text buffer, without allocating.</summary>
    private int Format(int fps, double update, double draw, int drawCalls)
    {
        var span = new Span<char>(m_text);
        int n = 0;
        Append(span, ref n, fps, "0");
        Append(span, ref n, " fps  update ");
        Append(span, ref n, update, "0.00");
        Append(span, ref n, " ms  draw ");
        Append(span, ref n, draw, "0.00");
        Append(span, ref n, " ms  ");
        Append(span, ref n, drawCalls, "0");
        Append(span, ref n, " draw calls");
        return n;
    }

    private static void Append(Span<char> into, ref int at, string text)
    {
        int count = Math.Min(text.Length, into.Length - at);
        text.AsSpan(0, count).CopyTo(into[at..]);
        at += count;
    }

    private static void Append(Span<char> into, ref int at, double value, string format)
    {
        if (value.TryFormat(into[at..], out int written, format, CultureInfo.InvariantCulture)) at += written;
    }

    private static void Append(Span<char> into, ref int at, int value, string format)
    {
        if (value.TryFormat(into[at..], out int written, format, CultureInfo.InvariantCulture)) at += written;
    }
}
