using System.Numerics;
using System.Runtime.InteropServices;

namespace Skipvale.Desktop.Rendering;

/// <summary>Model matrices gathered per key (a mesh, or a mesh with its look), so that every copy is drawn in one call.</summary>
internal sealed class InstanceBatches<TKey> where TKey : notnull
{
    private readonly Dictionary<TKey, List<Matrix4x4>> m_byKey;
    private readonly Dictionary<TKey, float> m_size;
    private readonly List<TKey> m_order = new(16);

    public InstanceBatches(IEqualityComparer<TKey>? comparer = null)
    {
        m_byKey = new Dictionary<TKey, List<Matrix4x4>>(comparer);
        m_size = new Dictionary<TKey, float>(comparer);
    }

    public void Clear()
    {
        foreach (List<Matrix4x4> list in m_byKey.Values) list.Clear();
        m_order.Clear();
    }

    /// <summary>Adds a copy; <paramref name="size"/> (its radius, say) orders the batches in <see cref="SortBySize"/>.</summary>
    public void Add(TKey key, in Matrix4x4 model, float size = 0f)
    {
        if (!m_byKey.TryGetValue(key, out List<Matrix4x4>? list))
        {
            list = new List<Matrix4x4>(64);
            m_byKey[key] = list;
        }
        if (list.Count == 0)
        {
            m_order.Add(key);
            m_size[key] = size;
        }
        else if (size > m_size[key]) m_size[key] = size;
        list.Add(model);
    }

    /// <summary>Puts the batches of small things first, so that big ones (the ground) drawn last skip the pixels already covered.</summary>
    public void SortBySize()
    {
        for (int i = 1; i < m_order.Count; i++)
        {
            TKey key = m_order[i];
            float size = m_size[key];
            int j = i - 1;
            while (j >= 0 && m_size[m_order[j]] > size)
            {
                m_order[j + 1] = m_order[j];
                j--;
            }
            m_order[j + 1] = key;
        }
    }

    public int count => m_order.Count;

    public TKey KeyAt(int index) => m_order[index];

    public Span<Matrix4x4> MatricesAt(int index) => CollectionsMarshal.AsSpan(m_byKey[m_order[index]]);
}
