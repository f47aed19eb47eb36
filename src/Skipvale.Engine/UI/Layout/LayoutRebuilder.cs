namespace Skipvale.Engine;

/// <summary>Applies layout groups and size fitters, children before their parents so each group sees its children's final sizes.</summary>
public static class LayoutRebuilder
{
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        ArgumentNullException.ThrowIfNull(layoutRoot);
        if (layoutRoot.m_destroyed) return;
        Rebuild(layoutRoot.gameObject, MarkLayouts());
    }

    /// <summary>Marks the objects that hold a layout component or have one below them; only those need a visit.</summary>
    private static int MarkLayouts()
    {
        UiRegistry ui = World.current.ui;
        int mark = ++ui.layoutMark;
        List<Behaviour> layouts = ui.layouts;
        for (int i = layouts.Count - 1; i >= 0; i--)
        {
            Behaviour layout = layouts[i];
            // Left behind by an object discarded whole.
            if (layout.m_destroyed || layout.m_gameObject is null)
            {
                layouts.RemoveAt(i);
                continue;
            }
            for (Transform? t = layout.transform; t is not null && t.gameObject.m_layoutMark != mark; t = t.parent)
                t.gameObject.m_layoutMark = mark;
        }
        return mark;
    }

    private static void Rebuild(GameObject go, int mark)
    {
        if (!go.activeInHierarchy) return;
        List<Transform> children = go.transform.m_children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i].gameObject;
            if (child.m_layoutMark == mark) Rebuild(child, mark);
        }
        ContentSizeFitter? fitter = go.GetComponent<ContentSizeFitter>();
        if (fitter is not null && fitter.enabled) fitter.Fit();
        HorizontalOrVerticalLayoutGroup? group = go.GetComponent<HorizontalOrVerticalLayoutGroup>();
        if (group is not null && group.enabled) group.SetLayout();
    }
}
