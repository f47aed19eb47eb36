namespace Skipvale.Engine;

/// <summary>
/// Holds the mesh a <see cref="MeshRenderer"/> on the same object draws. Scenes name a primitive
/// ("Cube", "Sphere", ...) in <see cref="primitive"/>; code sets <see cref="mesh"/>.
/// </summary>
public sealed class MeshFilter : Component
{
    private Mesh? m_mesh;

    /// <summary>A primitive's name, used while no mesh is set.</summary>
    public string primitive = "";

    public Mesh? mesh
    {
        get
        {
            if (m_mesh is null && primitive.Length > 0)
            {
                if (Enum.TryParse(primitive, ignoreCase: true, out PrimitiveType type) && Enum.IsDefined(type))
                    m_mesh = PrimitiveMeshes.Get(type);
                else
                {
                    Debug.LogWarning($"MeshFilter on '{name}': there is no primitive called '{primitive}'.");
                    primitive = "";
                }
            }
            return m_mesh;
        }
        set => m_mesh = value;
    }

    public Mesh? sharedMesh
    {
        get => mesh;
        set => mesh = value;
    }
}
