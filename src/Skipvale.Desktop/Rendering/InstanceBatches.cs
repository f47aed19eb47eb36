using System.Numerics;
using System.Runtime.InteropServices;
using Skipvale.Engine;

namespace Skipvale.Desktop.Rendering;

/// <summary>Model matrices gathered per mesh, so that every copy of a mesh is drawn in one call.</summary>
internal sealed class InstanceBatches
{
    private readonly Dictionary<Mesh, List<Matrix4x4>> m_byMesh = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> m_order = new(16);

    public void Clear()
    {
        foreach (List<Matrix4x4> list in m_byMesh.Values) list.Clear();
        m_order.Clear();
    }

    public void Add(Mesh mesh, in Matrix4x4 model)
    {
        if (!m_byMesh.TryGetValue(mesh, out List<Matrix4x4>? list))
        {
            list = new List<Matrix4x4>(64);
            m_byMesh[mesh] = list;
        }
        if (list.Count == 0) m_order.Add(mesh);
        list.Add(model);
    }

    public int count => m_order.Count;

    public Mesh MeshAt(int index) => m_order[index];

    public Span<Matrix4x4> MatricesAt(int index) => CollectionsMarshal.AsSpan(m_byMesh[m_order[index]]);
}
