namespace Skipvale.Engine;

/// <summary>Applies layout groups and size fitters, children before their parents so each group sees its children's final sizes.</summary>
public static class LayoutRebuilder
{
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        ArgumentNullException.ThrowIfNull(layoutRoot);
        if (layoutRoot.m_destroyed) return;
        Rebuild(layoutRoot.gameObject);
    }

    private static void Rebuild(GameObject go)
    {
        if (!go.activeInHierarchy) return;
        List<Transform> children = go.transform.m_children;
        for (int i = 0; i < children.Count; i++) Rebuild(children[i].gameObject);
        ContentSizeFitter? fitter = go.GetComponent<ContentSizeFitter>();
        if (fitter is not null && fitter.enabled) fitter.Fit();
        HorizontalOrVerticalLayoutGroup? group = go.GetComponent<HorizontalOrVerticalLayoutGroup>();
        if (group is not null && group.enabled) group.SetLayout();
    }
}
