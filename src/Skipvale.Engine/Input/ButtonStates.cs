namespace Skipvale.Engine;

/// <summary>
/// Held states of a set of buttons across frames. A press and release that both happen between two
/// samples still counts as held for one frame, so a quick tap is never lost.
/// </summary>
internal sealed class ButtonStates
{
    private readonly bool[] m_written;
    private readonly bool[] m_wentDown;
    private readonly bool[] m_down;
    private readonly bool[] m_previous;

    public ButtonStates(int count)
    {
        m_written = new bool[count];
        m_wentDown = new bool[count];
        m_down = new bool[count];
        m_previous = new bool[count];
    }

    public int count => m_down.Length;

    public void Set(int index, bool down)
    {
        if (down && !m_written[index]) m_wentDown[index] = true;
        m_written[index] = down;
    }

    /// <summary>Takes the written states as this frame's; true when any differs from the last frame's.</summary>
    public bool Sample()
    {
        Array.Copy(m_down, m_previous, m_down.Length);
        bool changed = false;
        for (int i = 0; i < m_down.Length; i++)
        {
            bool down = m_written[i] || m_wentDown[i];
            changed |= down != m_down[i];
            m_down[i] = down;
            m_wentDown[i] = false;
        }
        return changed;
    }

    public bool IsDown(int index) => m_down[index];

    public bool WasPressed(int index) => m_down[index] && !m_previous[index];

    public bool WasReleased(int index) => !m_down[index] && m_previous[index];

    public void Clear()
    {
        Array.Clear(m_written);
        Array.Clear(m_wentDown);
        Array.Clear(m_down);
        Array.Clear(m_previous);
    }
}
