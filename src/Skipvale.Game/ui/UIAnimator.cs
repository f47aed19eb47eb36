using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// Show and hide for an interface panel, played by the animation controller on the same object
/// through its "Show" and "Hide" triggers. Neither switches the panel's object on or off;
/// <see cref="SetActive"/> does.
/// </summary>
public class UIAnimator : MonoBehaviour
{
    public GameEvent OnShow = new();
    public GameEvent OnHide = new();

    /// <summary>The panel starts in its hidden pose.</summary>
    public bool hidenOnAwake;

    /// <summary>The resting state of the panel's controller.</summary>
    public string normalTrigger = "Normal";

    public string showTrigger = "Show";

    /// <summary>The trigger of the hide animation, and the name of the hidden state.</summary>
    public string hideTrigger = "Hide";

    protected Animator m_animator;

    protected override void Awake()
    {
        m_animator = GetComponent<Animator>()!;
        // The end of the hide animation is the hidden pose: jump there without playing it or announcing it.
        if (hidenOnAwake) m_animator.Play(hideTrigger, 0, 1f);
    }

    public virtual void Show()
    {
        m_animator.SetTrigger(showTrigger);
        OnShow.Invoke();
    }

    public virtual void Hide()
    {
        m_animator.SetTrigger(hideTrigger);
        OnHide.Invoke();
    }

    /// <summary>Switches the panel's object on or off.</summary>
    public virtual void SetActive(bool value) => gameObject.SetActive(value);
}
