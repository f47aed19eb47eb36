using System.Numerics;

namespace Skipvale.Engine;

/// <summary>
/// Finds the graphics under a screen point on the screen-space canvases: graphics with
/// <see cref="Graphic.raycastTarget"/> set, not under a canvas group that lets the pointer through,
/// inside every mask above them. The nearest comes first: the highest canvas sorting order, then
/// the graphic drawn last.
/// </summary>
internal static class GraphicRaycaster
{
    [ThreadStatic] private static List<Canvas>? s_canvases;

    private struct HitCollector : IUiVisitor
    {
        public Vector2 canvasPoint;
        public List<RaycastResult>? results;
        public int sortingOrder;
        public Vector2 screenPoint;
        public RaycastResult best;

        public bool Visit(GameObject go, in UiBox box, in GroupState group, bool clipped, Rect clip, int order)
        {
            if (clipped && !clip.Contains(canvasPoint)) return true;
            if (!group.blocksRaycasts) return true;
            List<Component> components = go.m_components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic g || !g.isActiveAndEnabled || !g.raycastTarget) continue;
                if (!box.CanvasRect().Contains(canvasPoint)) break;
                if (!g.HitsAt(box.FromCanvas(canvasPoint))) continue;
                var hit = new RaycastResult
                {
                    gameObject = go,
                    graphic = g,
                    screenPosition = screenPoint,
                    sortingOrder = sortingOrder,
                    depth = order,
                };
                results?.Add(hit);
                best = hit;
                break;
            }
            return true;
        }
    }

    /// <summary>The nearest hit at <paramref name="screenPoint"/> (pixels, top-left origin), or an empty result.</summary>
    public static RaycastResult Raycast(Vector2 screenPoint, List<RaycastResult>? all)
    {
        all?.Clear();
        List<Canvas> canvases = s_canvases ??= new List<Canvas>(8);
        UiTree.RootCanvases(canvases);
        RaycastResult nearest = default;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            Canvas canvas = canvases[i];
            if (canvas.renderMode != RenderMode.ScreenSpaceOverlay) continue;
            var collector = new HitCollector
            {
                canvasPoint = UiLayout.ScreenToCanvas(canvas, screenPoint),
                results = null,
                sortingOrder = canvas.sortingOrder,
                screenPoint = screenPoint,
            };
            int start = all?.Count ?? 0;
            collector.results = all;
            UiTree.Walk(canvas, ref collector);
            if (all is not null) all.Reverse(start, all.Count - start);
            if (!nearest.isValid && collector.best.isValid) nearest = collector.best;
            if (nearest.isValid && all is null) break;
        }
        canvases.Clear();
        return nearest;
    }
}
