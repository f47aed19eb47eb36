using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// Sizes the on-screen controls and sets their opacity from the options. Sits on the canvas of the
/// controls (the game's options put one on every <see cref="MobileRig"/>): each control below it grows or shrinks with its distance from the corner it is
/// anchored to, so the stick and the button cluster keep their shape; the canvas's group fades them.
/// </summary>
public class UIOnScreenControlsOptions : MonoBehaviour
{
    protected readonly List<(RectTransform rect, Vector2 position, Vector3 scale)> m_controls = new();
    protected CanvasGroup m_group;
    protected GameOptions? m_options;

    protected override void Start()
    {
        m_group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        Transform t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            Transform child = t.GetChild(i);
            if (child.gameObject.GetComponent<RectTransform>() is { } rect) m_controls.Add((rect, rect.anchoredPosition, child.localScale));
        }
        m_options = GameOptions.instance;
        if (m_options) m_options!.OnChanged.AddListener(Apply);
        Apply();
    }

    public virtual void Apply()
    {
        OptionsData options = m_options ? m_options!.data : GameOptions.current;
        float size = options.onScreenControlsSize;
        foreach ((RectTransform rect, Vector2 position, Vector3 scale) in m_controls)
        {
            rect.anchoredPosition = position * size;
            rect.transform.localScale = scale * size;
        }
        m_group.alpha = options.onScreenControlsOpacity;
    }

    protected override void OnDestroy()
    {
        if (m_options) m_options!.OnChanged.RemoveListener(Apply);
    }
}
