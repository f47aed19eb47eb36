using System.Numerics;

namespace Skipvale.Engine;

/// <summary>
/// Something drawn in the 3D view with a material. Only live renderers (enabled, on an active
/// object) are drawn. <see cref="material"/> gives this renderer its own copy on first use;
/// <see cref="sharedMaterial"/> is the one that may be shared with others.
/// </summary>
public abstract class Renderer : Behaviour
{
    private bool m_ownsMaterial;

    public Material? sharedMaterial;
    public bool castShadows = true;
    public bool receiveShadows = true;

    /// <summary>This renderer's own material: the shared one is copied the first time it is asked for.</summary>
    public Material material
    {
        get
        {
            if (!m_ownsMaterial || sharedMaterial is null)
            {
                sharedMaterial = sharedMaterial is null ? new Material() : new Material(sharedMaterial);
                m_ownsMaterial = true;
            }
            return sharedMaterial;
        }
        set
        {
            sharedMaterial = value;
            m_ownsMaterial = false;
        }
    }

    /// <summary>The materials of the renderer; this engine's renderers have one.</summary>
    public Material[] materials
    {
        get => [material];
        set => material = value is { Length: > 0 } ? value[0] : new Material();
    }

    public Material[] sharedMaterials
    {
        get => sharedMaterial is null ? [] : [sharedMaterial];
        set => sharedMaterial = value is { Length: > 0 } ? value[0] : null;
    }

    /// <summary>World-space box around what is drawn.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>Whether the front should draw it now.</summary>
    public bool isVisible => isActiveAndEnabled;

    protected static Bounds TransformBounds(Bounds local, Matrix4x4 localToWorld)
    {
        Vector3 c = Vector3.Transform(local.center, localToWorld);
        Vector3 e = local.extents;
        Vector3 ex = new(
            MathF.Abs(localToWorld.M11) * e.X + MathF.Abs(localToWorld.M21) * e.Y + MathF.Abs(localToWorld.M31) * e.Z,
            MathF.Abs(localToWorld.M12) * e.X + MathF.Abs(localToWorld.M22) * e.Y + MathF.Abs(localToWorld.M32) * e.Z,
            MathF.Abs(localToWorld.M13) * e.X + MathF.Abs(localToWorld.M23) * e.Y + MathF.Abs(localToWorld.M33) * e.Z);
        return new Bounds(c, ex * 2f);
    }
}
