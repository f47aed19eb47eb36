namespace Skipvale.Engine;

/// <summary>A line or block of text inside the element's rectangle, wrapped to its width.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    public int fontSize = 14;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public float lineSpacing = 1f;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;

    public Text()
    {
        color = new Color(0.196f, 0.196f, 0.196f);
    }
}
