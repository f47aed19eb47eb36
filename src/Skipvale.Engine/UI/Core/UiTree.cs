namespace Skipvale.Engine;

/// <summary>Visits the elements of a canvas in drawing order, with their boxes, group state and clipping.</summary>
internal interface IUiVisitor
{
    /// <summary>Called for each active element; <paramref name="clip"/> is in canvas units when <paramref name="clipped"/>. False skips its children.</summary>
    bool Visit(GameObject go, in UiBox box, in GroupState group, bool clipped, Rect clip, int order);
}

internal static class UiTree
{
    /// <summary>Walks the canvas's elements parent first, children in order; returns how many were visited.</summary>
    public static int Walk<TVisitor>(Canvas canvas, ref TVisitor visitor) where TVisitor : struct, IUiVisitor
    {
        GameObject root = canvas.gameObject;
        RectTransform? rt = root.GetComponent<RectTransform>();
        if (rt is null || !root.activeInHierarchy) return 0;
        UiBox box = UiLayout.RootBox(rt, canvas);
        GroupState group = GroupState.Of(root);
        int order = 0;
        Visit(root, box, group, false, default, ref order, ref visitor, true);
        return order;
    }

    private static void Visit<TVisitor>(GameObject go, in UiBox box, GroupState group, bool clipped, Rect clip, ref int order,
        ref TVisitor visitor, bool isRoot) where TVisitor : struct, IUiVisitor
    {
        if (!isRoot)
        {
            CanvasGroup? own = go.GetComponent<CanvasGroup>();
            if (own is not null && own.enabled)
            {
                if (own.ignoreParentGroups) group = GroupState.none;
                group.Apply(own);
            }
        }
        if (!visitor.Visit(go, box, group, clipped, clip, order++)) return;
        if (ClipsChildren(go))
        {
            Rect own = box.CanvasRect();
            clip = clipped ? Rect.Intersect(clip, own) : own;
            clipped = true;
        }
        List<Transform> children = go.transform.m_children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i].gameObject;
            if (!child.activeInHierarchy) continue;
            RectTransform? rt = child.GetComponent<RectTransform>();
            if (rt is null) continue;
            UiBox childBox = UiLayout.ChildBox(box, rt);
            Visit(child, childBox, group, clipped, clip, ref order, ref visitor, false);
        }
    }

    /// <summary>Masks clip their children, and so does the viewport of a scroll view.</summary>
    public static bool ClipsChildren(GameObject go)
    {
        List<Component> components = go.m_components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is RectMask2D { enabled: true } or Mask { enabled: true }) return true;
            if (components[i] is ScrollRect { enabled: true, viewport: null } ) return true;
        }
        Transform? parent = go.transform.parent;
        if (parent is null) return false;
        ScrollRect? scroll = parent.gameObject.GetComponent<ScrollRect>();
        return scroll is not null && scroll.enabled && scroll.viewport is not null && ReferenceEquals(scroll.viewport.gameObject, go);
    }

    /// <summary>Root screen-space and world-space canvases that are live, in ascending sorting order (stable).</summary>
    public static void RootCanvases(List<Canvas> results)
    {
        results.Clear();
        List<Canvas> all = World.current.ui.canvases;
        for (int i = 0; i < all.Count; i++)
            if (all[i].isActiveAndEnabled && all[i].isRootCanvas) results.Add(all[i]);
        // Insertion sort: few canvases, and it keeps equal orders in registration order without allocating.
        for (int i = 1; i < results.Count; i++)
        {
            Canvas c = results[i];
            int j = i - 1;
            while (j >= 0 && Compare(results[j], c) > 0)
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = c;
        }
    }

    private static int Compare(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.m_registration.CompareTo(b.m_registration);
}
