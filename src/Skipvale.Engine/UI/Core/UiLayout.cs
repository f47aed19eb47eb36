using System.Numerics;

namespace Skipvale.Engine;

/// <summary>
/// Where an element sits: its rectangle relative to its pivot (<see cref="local"/>), and the map
/// from its own units to the canvas's: canvas point = <see cref="origin"/> + local point × <see cref="scale"/>.
/// Canvas space has its origin at the bottom-left of a screen-space canvas (at the pivot of a
/// world-space canvas), y up.
/// </summary>
internal struct UiBox
{
    public Rect local;
    public Vector2 origin;
    public Vector2 scale;

    public readonly Vector2 ToCanvas(Vector2 localPoint) => origin + localPoint * scale;

    public readonly Vector2 FromCanvas(Vector2 canvasPoint) =>
        new(scale.X == 0f ? 0f : (canvasPoint.X - origin.X) / scale.X, scale.Y == 0f ? 0f : (canvasPoint.Y - origin.Y) / scale.Y);

    public readonly Rect CanvasRect()
    {
        Vector2 a = ToCanvas(local.min);
        Vector2 b = ToCanvas(local.max);
        return Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }
}

/// <summary>Rectangle layout of elements from their anchors, pivots and scales, up the parent chain to the canvas.</summary>
internal static class UiLayout
{
    /// <summary>The box of an element; <paramref name="canvas"/> is its root canvas, or null outside any canvas.</summary>
    public static UiBox Compute(RectTransform element, out Canvas? canvas)
    {
        RectTransform? parent = element.parentRect;
        if (parent is null || parent.m_destroyed)
        {
            canvas = element.gameObject.GetComponent<Canvas>();
            return RootBox(element, canvas);
        }
        UiBox parentBox = Compute(parent, out canvas);
        return ChildBox(parentBox, element);
    }

    /// <summary>A root element: a screen-space canvas fills the screen; anything else keeps its own size about its pivot.</summary>
    public static UiBox RootBox(RectTransform element, Canvas? canvas)
    {
        Vector2 size;
        Vector2 origin;
        if (canvas is not null && canvas.renderMode == RenderMode.ScreenSpaceOverlay)
        {
            size = canvas.canvasSize;
            origin = size * element.pivot;
        }
        else
        {
            size = element.sizeDelta;
            origin = Vector2.Zero;
        }
        return new UiBox
        {
            local = new Rect(-size * element.pivot, size),
            origin = origin,
            scale = Vector2.One,
        };
    }

    public static UiBox ChildBox(in UiBox parent, RectTransform child)
    {
        Rect p = parent.local;
        Vector2 anchorMinPoint = p.position + p.size * child.anchorMin;
        Vector2 anchorSpan = p.size * (child.anchorMax - child.anchorMin);
        Vector2 size = anchorSpan + child.sizeDelta;
        Vector2 pivotPoint = anchorMinPoint + anchorSpan * child.pivot + child.anchoredPosition;
        Vector3 s = child.transform.localScale;
        return new UiBox
        {
            local = new Rect(-size * child.pivot, size),
            origin = parent.ToCanvas(pivotPoint),
            scale = parent.scale * new Vector2(s.X, s.Y),
        };
    }

    /// <summary>Canvas units to screen pixels (top-left origin) for a screen-space canvas; unchanged otherwise.</summary>
    public static Vector2 CanvasToScreen(Canvas? canvas, Vector2 point)
    {
        if (canvas is null || canvas.renderMode != RenderMode.ScreenSpaceOverlay) return point;
        float k = canvas.scaleFactor;
        return new Vector2(point.X * k, Screen.height - point.Y * k);
    }

    public static Vector2 ScreenToCanvas(Canvas? canvas, Vector2 screen)
    {
        if (canvas is null || canvas.renderMode != RenderMode.ScreenSpaceOverlay) return screen;
        float k = canvas.scaleFactor;
        return k == 0f ? Vector2.Zero : new Vector2(screen.X / k, (Screen.height - screen.Y) / k);
    }

    public static Rect CanvasRectToScreen(Canvas? canvas, Rect r)
    {
        Vector2 a = CanvasToScreen(canvas, r.min);
        Vector2 b = CanvasToScreen(canvas, r.max);
        return Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    public static Vector3 CanvasToWorld(Canvas? canvas, Vector2 point)
    {
        if (canvas is not null && canvas.renderMode == RenderMode.WorldSpace)
            return canvas.transform.TransformPoint(new Vector3(point.X, point.Y, 0f));
        Vector2 s = CanvasToScreen(canvas, point);
        return new Vector3(s.X, s.Y, 0f);
    }
}
