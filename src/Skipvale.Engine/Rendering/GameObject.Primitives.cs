namespace Skipvale.Engine;

public sealed partial class GameObject
{
    /// <summary>A new object named after the shape, with a <see cref="MeshFilter"/> holding the shared primitive mesh and a <see cref="MeshRenderer"/> with a white material.</summary>
    public static GameObject CreatePrimitive(PrimitiveType type)
    {
        var go = new GameObject(type.ToString());
        MeshFilter filter = go.AddComponent<MeshFilter>();
        filter.primitive = type.ToString();
        filter.mesh = PrimitiveMeshes.Get(type);
        MeshRenderer renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = s_defaultMaterial;
        return go;
    }

    private static readonly Material s_defaultMaterial = new(Color.white, "Default-Material");
}
