/*
 * Resizes an element to its layout group's preferred size when LayoutRebuilder calls Fit, after
 * the children are rebuilt and before that group places them; being in the layouts list gets the
 * element marked for that visit.
 */
namespace Skipvale.Engine;

/// <summary>Sizes its element to what the layout group on it needs, on either axis.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public enum FitMode
    {
        Unconstrained,
        PreferredSize,
    }

    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    internal override void OnAttached() => World.current.ui.layouts.Add(this);

    internal override void OnDetached() => World.current.ui.layouts.Remove(this);

    internal void Fit()
    {
        HorizontalOrVerticalLayoutGroup? group = GetComponent<HorizontalOrVerticalLayoutGroup>();
        // Without an enabled group there is no size to copy, so the rectangle stays as it is.
        if (group is null || !group.enabled) return;
        // Two children 20 and 30 high in a vertical group, spacing 5 and vertical padding 10, give
        // Y = 65.
        System.Numerics.Vector2 preferred = group.preferredSize;
        RectTransform rt = UiElement.RectOf(gameObject);
        if (horizontalFit == FitMode.PreferredSize) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, preferred.X);
        if (verticalFit == FitMode.PreferredSize) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, preferred.Y);
    }
}
