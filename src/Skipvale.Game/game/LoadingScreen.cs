using System.Globalization;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// What the loading screen shows of a load: a bar that follows the loader's progress (gliding up
/// to it, so that the jumps of a background load read as motion), the progress in percent, and a
/// hint that changes with every load. Reads the loader, changes nothing in it.
/// </summary>
public class LoadingScreen : MonoBehaviour
{
    /// <summary>A filled image: its fill amount is the bar.</summary>
    public Image progressBar;

    public Text progressText;

    public Text hintText;

    public string[] hints = [];

    /// <summary>How fast the bar rises, in whole bars per second of real time.</summary>
    public float fillSpeed = 1.5f;

    protected GameLoader m_loader;
    protected float m_shown;
    protected bool m_wasLoading;
    protected int m_hintIndex = -1;
    protected int m_shownPercent = -1;

    protected override void Start()
    {
        m_loader = GetComponentInParent<GameLoader>() ?? GameLoader.instance;
        Show(0f);
    }

    protected override void LateUpdate()
    {
        if (!m_loader) return;
        if (m_loader.isLoading && !m_wasLoading) NextHint();
        m_wasLoading = m_loader.isLoading;

        float target = Mathf.Clamp01(m_loader.loadingProgress);
        // A new load starts the bar from its beginning; otherwise it glides up to the progress.
        m_shown = target < m_shown ? target : Mathf.MoveTowards(m_shown, target, fillSpeed * Time.unscaledDeltaTime);
        Show(m_shown);
    }

    protected virtual void Show(float fraction)
    {
        if (progressBar) progressBar.fillAmount = fraction;
        int percent = (int)MathF.Floor(fraction * 100f);
        if (progressText && percent != m_shownPercent)
        {
            m_shownPercent = percent;
            progressText.text = percent.ToString("0", CultureInfo.InvariantCulture) + "%";
        }
    }

    protected virtual void NextHint()
    {
        if (hints.Length == 0 || !hintText) return;
        m_hintIndex = (m_hintIndex + 1) % hints.Length;
        hintText.text = hints[m_hintIndex];
    }
}
