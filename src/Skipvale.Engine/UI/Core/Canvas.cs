using System.Numerics;

namespace Skipvale.Engine;

/// <summary>
/// The root of an interface: its elements are the objects below it that have a
/// <see cref="RectTransform"/>. A screen-space canvas covers the screen, scaled by the
/// <see cref="CanvasScaler"/> on its object; a world-space canvas is a panel placed by its object's
/// transform (its rectangle in canvas units times the object's scale) and drawn facing the camera.
/// Canvases are drawn in ascending <see cref="sortingOrder"/>, and the pointer meets the highest first.
/// </summary>
public sealed class Canvas : Behaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;

    internal int m_registration;
    private static int s_registrations;

    /// <summary>Canvas units to screen pixels of a screen-space canvas; 1 when there is no scaler.</summary>
    public float scaleFactor
    {
        get
        {
            CanvasScaler? scaler = m_gameObject?.GetComponent<CanvasScaler>();
            return scaler is not null && scaler.enabled ? scaler.ComputeScaleFactor() : 1f;
        }
    }

    /// <summary>The screen in canvas units, for a screen-space canvas.</summary>
    public Vector2 canvasSize
    {
        get
        {
            float k = scaleFactor;
            if (k <= 0f) k = 1f;
            return new Vector2(Screen.width / k, Screen.height / k);
        }
    }

    /// <summary>Whether no canvas above this one contains it.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (Transform? t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c && !c.m_destroyed) return false;
            return true;
        }
    }

    /// <summary>The outermost canvas containing this one (itself when it is a root).</summary>
    public Canvas rootCanvas
    {
        get
        {
            Canvas root = this;
            for (Transform? t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c && !c.m_destroyed) root = c;
            return root;
        }
    }

    public RectTransform rectTransform => UiElement.RectOf(gameObject);

    /// <summary>Brings every layout group and size fitter of the live canvases up to date.</summary>
    public static void ForceUpdateCanvases()
    {
        List<Canvas> canvases = World.current.ui.canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            RectTransform? rt = canvases[i].gameObject.GetComponent<RectTransform>();
            if (rt is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
        }
    }

    protected internal override void OnEnable()
    {
        _ = rectTransform;
        m_registration = ++s_registrations;
        UiRegistry.Add(World.current.ui.canvases, this);
    }

    protected internal override void OnDisable() => World.current.ui.canvases.Remove(this);
}
