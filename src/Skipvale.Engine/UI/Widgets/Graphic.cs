namespace Skipvale.Engine;

/// <summary>
/// Something drawn in an interface: a rectangle of <see cref="color"/> that the pointer can hit
/// while <see cref="raycastTarget"/> is set.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;

    private RectTransform? m_rectTransform;

    /// <summary>The tint a selectable control puts on its target graphic; multiplied with <see cref="color"/> when drawn.</summary>
    internal Color m_tint = Color.white;

    public RectTransform rectTransform
    {
        get
        {
            if (m_rectTransform is null || m_rectTransform.m_destroyed) m_rectTransform = UiElement.RectOf(gameObject);
            return m_rectTransform;
        }
    }

    /// <summary>The canvas this graphic is drawn on, or null when it is not under one.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>()?.rootCanvas;

    /// <summary>Whether the pointer at this canvas point hits this graphic (beyond being inside its rectangle).</summary>
    internal virtual bool HitsAt(System.Numerics.Vector2 localPoint) => true;

    /// <summary>The colour drawn: <see cref="color"/> times the control tint.</summary>
    internal Color drawColor => color * m_tint;
}
