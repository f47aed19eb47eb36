using System.Numerics;

namespace Skipvale.Engine;

/// <summary>
/// Places the active children of its element one after another, left to right or top to bottom,
/// with <see cref="spacing"/> between them inside <see cref="padding"/>. Children keep their own
/// size unless the group controls it; the group's preferred size is what its children need.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : Behaviour
{
    public RectOffset padding = new();
    public float spacing;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    /// <summary>Stretches each child across the group's width (vertical group) or sets it to its own width.</summary>
    public bool childControlWidth;
    public bool childControlHeight;

    private protected abstract bool isVertical { get; }

    internal override void OnAttached() => World.current.ui.layouts.Add(this);

    internal override void OnDetached() => World.current.ui.layouts.Remove(this);

    public RectTransform rectTransform => UiElement.RectOf(gameObject);

    /// <summary>The width and height the children need along and across the group, with padding and spacing.</summary>
    public Vector2 preferredSize
    {
        get
        {
            float along = 0f;
            float across = 0f;
            int count = 0;
            List<Transform> children = transform.m_children;
            for (int i = 0; i < children.Count; i++)
            {
                if (!TryChild(children[i], out RectTransform? child)) continue;
                Vector2 size = child!.sizeDelta;
                along += isVertical ? size.Y : size.X;
                across = MathF.Max(across, isVertical ? size.X : size.Y);
                count++;
            }
            if (count > 1) along += spacing * (count - 1);
            return isVertical
                ? new Vector2(across + padding.horizontal, along + padding.vertical)
                : new Vector2(along + padding.horizontal, across + padding.vertical);
        }
    }

    /// <summary>Positions the children inside the current rectangle.</summary>
    public void SetLayout()
    {
        Rect r = rectTransform.rect;
        Vector2 needed = preferredSize;
        float innerW = r.width - padding.horizontal;
        float innerH = r.height - padding.vertical;
        float fx = childAlignment.HorizontalFraction();
        float fy = childAlignment.VerticalFractionFromTop();
        // Start of the run along the group's axis, from the top-left corner, y down.
        float cursor = isVertical
            ? padding.top + (innerH - (needed.Y - padding.vertical)) * fy
            : padding.left + (innerW - (needed.X - padding.horizontal)) * fx;
        List<Transform> children = transform.m_children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!TryChild(children[i], out RectTransform? child)) continue;
            RectTransform c = child!;
            c.anchorMin = new Vector2(0f, 1f);
            c.anchorMax = new Vector2(0f, 1f);
            Vector2 size = c.sizeDelta;
            if (isVertical && childControlWidth) size.X = innerW;
            if (!isVertical && childControlHeight) size.Y = innerH;
            c.sizeDelta = size;
            float x, yDown;
            if (isVertical)
            {
                x = padding.left + (innerW - size.X) * fx;
                yDown = cursor;
                cursor += size.Y + spacing;
            }
            else
            {
                x = cursor;
                yDown = padding.top + (innerH - size.Y) * fy;
                cursor += size.X + spacing;
            }
            c.anchoredPosition = new Vector2(x + size.X * c.pivot.X, -(yDown + size.Y * (1f - c.pivot.Y)));
        }
    }

    private static bool TryChild(Transform t, out RectTransform? child)
    {
        child = null;
        if (!t.gameObject.activeSelf || t.m_destroyed) return false;
        child = t.gameObject.GetComponent<RectTransform>();
        if (child is null) return false;
        LayoutElement? element = t.gameObject.GetComponent<LayoutElement>();
        return element is null || !element.ignoreLayout;
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override bool isVertical => false;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override bool isVertical => true;
}

/// <summary>Keeps a child out of its parent's layout group.</summary>
public sealed class LayoutElement : Behaviour
{
    public bool ignoreLayout;
}
