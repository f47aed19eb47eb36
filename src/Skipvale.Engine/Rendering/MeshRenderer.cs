namespace Skipvale.Engine;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? m_filter;

    /// <summary>The mesh to draw, or null when the object has no filter or the filter no mesh.</summary>
    public Mesh? mesh
    {
        get
        {
            if (m_filter is null || m_filter.m_destroyed) m_filter = GetComponent<MeshFilter>();
            return m_filter?.mesh;
        }
    }

    public override Bounds bounds
    {
        get
        {
            Mesh? m = mesh;
            if (m is null) return new Bounds(transform.position, System.Numerics.Vector3.Zero);
            return TransformBounds(m.bounds, transform.localToWorldMatrix);
        }
    }

    protected internal override void OnEnable() => PresentationRegistry.Add(World.current.presentation.meshRenderers, this);

    protected internal override void OnDisable() => World.current.presentation.meshRenderers.Remove(this);
}
