using System.Collections;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// Makes the full-screen image on its object opaque for <see cref="duration"/> seconds, then fades
/// it away over <see cref="fadeDuration"/> seconds of game time; a new trigger restarts the flash.
/// </summary>
public class Flash : Singleton<Flash>
{
    public float duration = 0.1f;
    public float fadeDuration = 0.5f;

    protected Image image;

    protected override void Start() => image = GetComponent<Image>()!;

    public void Trigger() => Trigger(duration, fadeDuration);

    public void Trigger(float duration, float fadeDuration)
    {
        StopAllCoroutines();
        StartCoroutine(Routine(duration, fadeDuration));
    }

    public virtual IEnumerator Routine(float duration, float fadeDuration)
    {
        float elapsed = 0f;
        SetAlpha(1f);
        yield return new WaitForSeconds(duration);
        while (elapsed < fadeDuration)
        {
            // Computed before the frame's time is added, so the first faded frame is still opaque.
            float alpha = Mathf.Lerp(1f, 0f, elapsed / fadeDuration);
            elapsed += Time.deltaTime;
            SetAlpha(alpha);
            yield return null;
        }
        SetAlpha(0f);
    }

    private void SetAlpha(float alpha)
    {
        // A flash asked for before the first frame takes its image now.
        if (!image) image = GetComponent<Image>()!;
        Color color = image.color;
        color.a = alpha;
        image.color = color;
    }
}
