using System.Collections;
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// A readable sign: its world-space panel grows into view while the player stands in front of it
/// (within <see cref="viewAngle"/> of its forward axis) with the camera looking at its face, and
/// shrinks away otherwise.
/// </summary>
public class Sign : MonoBehaviour
{
    public string text = "Hello World";

    /// <summary>Largest angle, in degrees, between the sign's forward axis and the direction to the player.</summary>
    public float viewAngle = 90f;

    /// <summary>The world-space panel that shows the text.</summary>
    public GameObject canvas;

    public Text? uiText;

    public float scaleDuration = 0.25f;

    public GameEvent onShow = new();
    public GameEvent onHide = new();

    protected Vector3 m_initialScale;
    protected bool m_showing;
    protected Collider m_collider;
    protected Camera? m_camera;

    private Coroutine? m_scaling;

    public bool showing => m_showing;

    protected override void Awake()
    {
        m_scaleRun = new ScaleRun(this);
        if (uiText is not null) uiText.text = text;
        if (canvas)
        {
            m_initialScale = canvas.transform.localScale;
            canvas.transform.localScale = Vector3.zero;
            canvas.SetActive(true);
        }
        m_collider = GetComponent<Collider>()!;
        m_camera = Camera.main;
    }

    public virtual void Show()
    {
        if (m_showing) return;
        m_showing = true;
        onShow.Invoke();
        Resize(Vector3.zero, m_initialScale);
    }

    public virtual void Hide()
    {
        if (!m_showing) return;
        m_showing = false;
        onHide.Invoke();
        Resize(canvas ? canvas.transform.localScale : Vector3.zero, Vector3.zero);
    }

    /// <summary>Resizes the panel from <paramref name="from"/> to <paramref name="to"/> over <see cref="scaleDuration"/>.</summary>
    public virtual IEnumerator Scale(Vector3 from, Vector3 to)
    {
        // One kept run serves every resize; a resize asked for while it is going runs as a run of its own.
        ScaleRun run = m_scaleRun is { running: false } kept ? kept : new ScaleRun(this);
        run.from = from;
        run.to = to;
        return run;
    }

    // Made at the start, so that showing and hiding allocate nothing.
    private ScaleRun? m_scaleRun;

    private sealed class ScaleRun(Sign sign) : Vector3LerpRun
    {
        protected override float duration => sign.scaleDuration;

        protected override void Apply(Vector3 value)
        {
            if (sign.canvas) sign.canvas.transform.localScale = value;
        }
    }

    private void Resize(Vector3 from, Vector3 to)
    {
        if (m_scaling is not null) StopCoroutine(m_scaling);
        m_scaling = isActiveAndEnabled ? StartCoroutine(Scale(from, to)) : null;
        if (m_scaling is null && canvas) canvas.transform.localScale = to;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag(GameTags.Player)) return;

        Vector3 playerPosition = other.transform.position;
        Vector3 dir = (playerPosition - transform.position).normalized;
        float angle = Vector3.Angle(transform.forward, dir);

        if (m_collider && playerPosition.Y > m_collider.bounds.min.Y && angle < viewAngle)
        {
            if (!m_camera) m_camera = Camera.main;
            bool facingFace = m_camera && Vector3.Dot(m_camera!.transform.forward, transform.forward) < 0f;
            if (facingFace) Show();
            else Hide();
        }
        else
        {
            Hide();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(GameTags.Player)) Hide();
    }
}
