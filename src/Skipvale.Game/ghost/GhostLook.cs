using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>Makes a copy of the player's figure into a ghost: only its meshes and animator are kept, drawn translucent in a tint, casting no shadow.</summary>
public static class GhostLook
{
    /// <summary>Strips <paramref name="figure"/> (an object not yet switched on) down to its look and tints every material it draws with.</summary>
    public static void Apply(GameObject figure, Color tint)
    {
        foreach (Component component in figure.GetComponentsInChildren<Component>(true))
            if (component is not (Transform or MeshFilter or MeshRenderer or Animator)) DestroyImmediate(component);

        var made = new Dictionary<Material, Material>(ReferenceEqualityComparer.Instance);
        foreach (MeshRenderer renderer in figure.GetComponentsInChildren<MeshRenderer>(true))
        {
            renderer.castShadows = false;
            renderer.receiveShadows = false;
            Material? original = renderer.sharedMaterial;
            if (original is null)
            {
                renderer.sharedMaterial = Translucent(new Material(Color.white), tint);
                continue;
            }
            if (!made.TryGetValue(original, out Material? ghost)) made.Add(original, ghost = Translucent(new Material(original), tint));
            renderer.sharedMaterial = ghost;
        }
    }

    private static Material Translucent(Material material, Color tint)
    {
        Color color = Color.Lerp(material.color, tint, 0.6f);
        material.name += " (Ghost)";
        material.color = new Color(color.r, color.g, color.b, tint.a);
        material.rimStrength = 0.9f;
        return material;
    }

    private static void DestroyImmediate(Component component) => EngineObject.DestroyImmediate(component);
}
