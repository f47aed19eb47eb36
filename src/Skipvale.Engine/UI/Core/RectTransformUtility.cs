using System.Numerics;

namespace Skipvale.Engine;

/// <summary>Screen points and element rectangles of screen-space canvases. Screen points are pixels, top-left origin.</summary>
public static class RectTransformUtility
{
    /// <summary>The point in the element's own units (relative to its pivot, y up); false outside a screen-space canvas.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        UiBox box = UiLayout.Compute(rect, out Canvas? canvas);
        if (canvas is null || canvas.renderMode != RenderMode.ScreenSpaceOverlay)
        {
            localPoint = Vector2.Zero;
            return false;
        }
        localPoint = box.FromCanvas(UiLayout.ScreenToCanvas(canvas, screenPoint));
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out Vector2 local) && rect.rect.Contains(local);
}
