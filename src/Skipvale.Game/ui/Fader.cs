using System.Collections;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// Darkens the full-screen image on its object to opaque and clears it again at <see cref="speed"/>
/// alpha per second of game time, then runs the caller's completion action. Only the image's
/// alpha changes; its colour is the scene's.
/// </summary>
public class Fader : Singleton<Fader>
{
    /// <summary>Alpha per second of every fade.</summary>
    public float speed = 1f;

    protected Image m_image;

    protected override void Awake()
    {
        base.Awake();
        m_image = GetComponent<Image>()!;
    }

    public void FadeOut() => FadeOut(null);

    public void FadeIn() => FadeIn(null);

    /// <summary>Abandons any fade in progress (its completion action never runs) and fades to opaque.</summary>
    public void FadeOut(Action? onFinished)
    {
        StopAllCoroutines();
        StartCoroutine(FadeOutRoutine(onFinished));
    }

    /// <summary>Abandons any fade in progress (its completion action never runs) and fades to clear.</summary>
    public void FadeIn(Action? onFinished)
    {
        StopAllCoroutines();
        StartCoroutine(FadeInRoutine(onFinished));
    }

    /// <summary>Sets the image's alpha at once, keeping its red, green and blue.</summary>
    public virtual void SetAlpha(float alpha)
    {
        Color color = m_image.color;
        color.a = alpha;
        m_image.color = color;
    }

    // The alpha is not clamped: the last step may overshoot a little and the next fade starts from there.
    protected virtual IEnumerator FadeOutRoutine(Action? onFinished)
    {
        while (m_image.color.a < 1f)
        {
            SetAlpha(m_image.color.a + speed * Time.deltaTime);
            yield return null;
        }
        onFinished?.Invoke();
    }

    protected virtual IEnumerator FadeInRoutine(Action? onFinished)
    {
        while (m_image.color.a > 0f)
        {
            SetAlpha(m_image.color.a - speed * Time.deltaTime);
            yield return null;
        }
        onFinished?.Invoke();
    }
}
