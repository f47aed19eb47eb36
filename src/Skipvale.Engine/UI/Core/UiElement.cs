namespace Skipvale.Engine;

internal static class UiElement
{
    /// <summary>The object's rectangle transform, added on first need.</summary>
    public static RectTransform RectOf(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
}
