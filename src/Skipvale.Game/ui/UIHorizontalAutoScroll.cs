using System.Collections;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// Scrolls a horizontal scroll view one child of its content at a time under the interface's
/// directional input: a fresh push steps at once; held, it steps again after the input module's
/// move-repeat delay and then every <see cref="k_inputRepeatDelay"/> seconds, each step a glide of
/// <see cref="scrollDuration"/> seconds.
/// </summary>
public class UIHorizontalAutoScroll : MonoBehaviour
{
    protected const float k_inputRepeatDelay = 0.1f;

    public float scrollDuration = 0.25f;

    protected int m_currentChild;
    protected int m_totalChildren;
    protected bool m_moving;
    protected float m_moveInitTime;
    protected float m_moveRepeatTime;
    protected ScrollRect m_scrollRect;
    protected InputSystemUIInputModule m_input;

    private Coroutine? m_glide;

    /// <summary>The child scrolled to.</summary>
    public int currentChild => m_currentChild;

    // Lists that build their children when created have built them before this count.
    protected override void Start()
    {
        m_scrollRect = GetComponent<ScrollRect>()!;
        m_input = EventSystem.current?.GetComponent<InputSystemUIInputModule>()!;
        m_totalChildren = m_scrollRect.content ? m_scrollRect.content!.childCount : 0;
    }

    protected override void Update()
    {
        if (!m_input) return;
        float x = m_input.move.X;
        // Below the module's dead zone a stick is at rest: the selection does not move either.
        if (MathF.Abs(x) < m_input.moveDeadzone) x = 0f;
        if (x == 0f)
        {
            m_moving = false;
            m_moveInitTime = 0f;
            m_moveRepeatTime = 0f;
            return;
        }

        float now = Time.time;
        if (now <= m_moveInitTime + m_input.moveRepeatDelay) return;
        if (!m_moving)
        {
            m_moving = true;
            m_moveInitTime = now;
        }
        if (now <= m_moveRepeatTime + k_inputRepeatDelay) return;

        m_currentChild += x > 0f ? 1 : -1;
        m_moveRepeatTime = now;
        m_currentChild = Math.Clamp(m_currentChild, 0, Math.Max(m_totalChildren - 1, 0));
        Scroll();
    }

    /// <summary>Glides to the current child, replacing a glide in progress.</summary>
    public virtual void Scroll()
    {
        if (m_glide is not null) StopCoroutine(m_glide);
        m_glide = StartCoroutine(ScrollRoutine());
    }

    public virtual IEnumerator ScrollRoutine()
    {
        m_scrollRect.StopMovement();
        float initial = m_scrollRect.horizontalNormalizedPosition;
        // With fewer than two children there is nowhere to go: the view stays at its left end.
        float target = m_totalChildren > 1 ? m_currentChild / (float)(m_totalChildren - 1) : 0f;
        float elapsed = 0f;
        while (elapsed < scrollDuration)
        {
            elapsed += Time.deltaTime;
            m_scrollRect.horizontalNormalizedPosition = Mathf.Lerp(initial, target, MathF.Min(elapsed / scrollDuration, 1f));
            yield return null;
        }
        m_scrollRect.horizontalNormalizedPosition = target;
    }
}
