using System.Collections;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>Tints an entity's meshes with a colour that fades back whenever its health takes damage.</summary>
public class HitFlash : MonoBehaviour
{
    public Renderer[] renderers = [];
    public Color flashColor = new(1f, 0f, 0f, 1f);
    public float flashDuration = 0.5f;

    protected Health m_health;

    // The colour each material goes back to. A flash that starts while another is still running
    // keeps the colour the first one remembered, so overlapping flashes never leave a mesh tinted.
    private readonly Dictionary<Material, Color> m_returnColors = new();

    public virtual void Flash()
    {
        StopAllCoroutines();
        foreach (Renderer renderer in renderers)
        {
            if (renderer == null) continue;
            StartCoroutine(FlashRoutine(renderer.material));
        }
    }

    protected virtual IEnumerator FlashRoutine(Material material)
    {
        float elapsed = 0f;
        Color flash = flashColor;
        if (!m_returnColors.TryGetValue(material, out Color initial))
        {
            initial = material.color;
            m_returnColors[material] = initial;
        }

        while (elapsed < flashDuration)
        {
            elapsed += Time.deltaTime;
            material.color = Color.Lerp(flash, initial, Mathf.Clamp01(elapsed / flashDuration));
            yield return null;
        }

        material.color = initial;
        m_returnColors.Remove(material);
    }

    protected override void Start()
    {
        m_health = GetComponent<Health>()!;
        if (m_health == null)
        {
            Debug.LogWarning($"HitFlash on '{name}' has no Health beside it and never flashes by itself.");
            return;
        }
        m_health.onDamage.AddListener(Flash);
    }
}
