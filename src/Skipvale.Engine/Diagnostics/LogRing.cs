using System.Collections;

namespace Skipvale.Engine;

/// <summary>
/// The last lines of the log, oldest first, in a ring of fixed size: once it is full each new line
/// takes the place of the oldest, so keeping lines allocates nothing and the log never grows.
/// </summary>
internal sealed class LogRing : IReadOnlyList<LogEntry>
{
    private readonly LogEntry[] m_lines;
    private int m_start;
    private int m_count;

    public LogRing(int capacity) => m_lines = new LogEntry[Math.Max(1, capacity)];

    public int capacity => m_lines.Length;

    public int Count => m_count;

    /// <summary>Lines that no longer fit and were dropped, oldest first, since the last <see cref="Clear"/>.</summary>
    public long dropped { get; private set; }

    public LogEntry this[int index]
    {
        get
        {
            if ((uint)index >= (uint)m_count) throw new ArgumentOutOfRangeException(nameof(index));
            int slot = m_start + index;
            return m_lines[slot >= m_lines.Length ? slot - m_lines.Length : slot];
        }
    }

    public void Add(in LogEntry entry)
    {
        if (m_count < m_lines.Length)
        {
            int slot = m_start + m_count;
            m_lines[slot >= m_lines.Length ? slot - m_lines.Length : slot] = entry;
            m_count++;
            return;
        }
        m_lines[m_start] = entry;
        m_start = m_start + 1 == m_lines.Length ? 0 : m_start + 1;
        dropped++;
    }

    public void Clear()
    {
        Array.Clear(m_lines);
        m_start = 0;
        m_count = 0;
        dropped = 0;
    }

    public IEnumerator<LogEntry> GetEnumerator()
    {
        for (int i = 0; i < m_count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
