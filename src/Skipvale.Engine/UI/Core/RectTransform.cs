using System.Numerics;

namespace Skipvale.Engine;

/// <summary>
/// The rectangle of an interface element, beside its object's <see cref="Transform"/>. Its anchors
/// are fractions of the parent's rectangle (0,0 the bottom-left, 1,1 the top-right); the pivot is
/// the fraction of its own rectangle that sits at the anchor reference point plus
/// <see cref="anchoredPosition"/>. Sizes and positions are in canvas units, y up. The object's
/// local scale scales the element and its children about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;

    /// <summary>The size minus the span of the anchors in the parent.</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    /// <summary>The element's rectangle in its own units, relative to its pivot.</summary>
    public Rect rect
    {
        get
        {
            UiBox box = UiLayout.Compute(this, out _);
            return box.local;
        }
    }

    /// <summary>The parent element's rectangle transform, or null at a canvas root or outside a canvas.</summary>
    public RectTransform? parentRect
    {
        get
        {
            Transform? parent = m_gameObject?.transform.parent;
            return parent?.gameObject.GetComponent<RectTransform>();
        }
    }

    /// <summary>The number of children of the element's object.</summary>
    public int childCount => transform.childCount;

    /// <summary>A child of the element's object, by its position among the children.</summary>
    public Transform GetChild(int index) => transform.GetChild(index);

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            Vector2 offset = value - offsetMin;
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            Vector2 offset = value - offsetMax;
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
        }
    }

    /// <summary>Makes the element <paramref name="size"/> long on one axis without moving its anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        RectTransform? parent = parentRect;
        Vector2 parentSize = parent is null ? Vector2.Zero : parent.rect.size;
        int i = (int)axis;
        float span = (i == 0 ? anchorMax.X - anchorMin.X : anchorMax.Y - anchorMin.Y) * (i == 0 ? parentSize.X : parentSize.Y);
        if (i == 0) sizeDelta.X = size - span;
        else sizeDelta.Y = size - span;
    }

    /// <summary>
    /// The four corners, clockwise from the bottom-left: for a screen-space canvas in screen pixels
    /// (top-left origin, y down, z 0); for a world-space canvas in world positions.
    /// </summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        UiBox box = UiLayout.Compute(this, out Canvas? canvas);
        Rect r = box.local;
        Vector2 bl = box.ToCanvas(new Vector2(r.xMin, r.yMin));
        Vector2 tl = box.ToCanvas(new Vector2(r.xMin, r.yMax));
        Vector2 tr = box.ToCanvas(new Vector2(r.xMax, r.yMax));
        Vector2 br = box.ToCanvas(new Vector2(r.xMax, r.yMin));
        corners[0] = UiLayout.CanvasToWorld(canvas, bl);
        corners[1] = UiLayout.CanvasToWorld(canvas, tl);
        corners[2] = UiLayout.CanvasToWorld(canvas, tr);
        corners[3] = UiLayout.CanvasToWorld(canvas, br);
    }

    /// <summary>The element's rectangle on the screen in pixels (top-left origin, y down), for a screen-space canvas.</summary>
    public Rect GetScreenRect()
    {
        UiBox box = UiLayout.Compute(this, out Canvas? canvas);
        return UiLayout.CanvasRectToScreen(canvas, box.CanvasRect());
    }
}
