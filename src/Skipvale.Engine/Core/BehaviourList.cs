namespace Skipvale.Engine;

/// <summary>
/// The behaviours that get one kind of frame step, in registration order. Removal leaves a hole
/// that is closed at the end of the frame, so removing during a step is safe.
/// </summary>
internal sealed class BehaviourList(LifecycleMask kind)
{
    private Behaviour?[] m_items = new Behaviour?[64];
    private int m_count;
    private bool m_hasHoles;

    public int count => m_count;

    public Behaviour? this[int index] => m_items[index];

    public void Add(Behaviour b)
    {
        if (m_count == m_items.Length) Array.Resize(ref m_items, m_count * 2);
        SetIndex(b, m_count);
        m_items[m_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int index = GetIndex(b);
        if (index < 0) return;
        m_items[index] = null;
        SetIndex(b, -1);
        m_hasHoles = true;
    }

    public void Compact()
    {
        if (!m_hasHoles) return;
        int write = 0;
        for (int read = 0; read < m_count; read++)
        {
            Behaviour? b = m_items[read];
            if (b is null) continue;
            m_items[write] = b;
            SetIndex(b, write);
            write++;
        }
        Array.Clear(m_items, write, m_count - write);
        m_count = write;
        m_hasHoles = false;
    }

    private int GetIndex(Behaviour b) => kind switch
    {
        LifecycleMask.FixedUpdate => b.m_fixedIndex,
        LifecycleMask.Update => b.m_updateIndex,
        _ => b.m_lateIndex,
    };

    private void SetIndex(Behaviour b, int index)
    {
        switch (kind)
        {
            case LifecycleMask.FixedUpdate: b.m_fixedIndex = index; break;
            case LifecycleMask.Update: b.m_updateIndex = index; break;
            default: b.m_lateIndex = index; break;
        }
    }
}
