namespace Skipvale.Engine;

/// <summary>
/// A line or block of text inside the element's rectangle, wrapped to its width. The text is set
/// either as a string (<see cref="text"/>) or from characters (<see cref="SetText"/>), which are
/// copied into a buffer the widget keeps, so text that changes every frame makes no new string; a
/// string of it is made only when <see cref="text"/> is read.
/// </summary>
public sealed class Text : Graphic
{
    [SerializeField, SerializedName("text")]
    private string m_text = "";

    private char[] m_chars = [];
    private int m_length;

    /// <summary>Whether the shown text is the buffer's; <see cref="m_text"/> is then out of date.</summary>
    private bool m_fromChars;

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

    /// <summary>The text shown; null is taken as empty.</summary>
    public string text
    {
        get
        {
            if (m_fromChars)
            {
                m_text = new string(m_chars, 0, m_length);
                m_fromChars = false;
            }
            return m_text;
        }
        set
        {
            m_text = value ?? "";
            m_fromChars = false;
        }
    }

    /// <summary>The characters shown, valid until the text is next set.</summary>
    public ReadOnlySpan<char> chars => m_fromChars ? m_chars.AsSpan(0, m_length) : m_text.AsSpan();

    /// <summary>
    /// Shows <paramref name="value"/>, copied into the widget's buffer; nothing is allocated unless
    /// the text is longer than any set this way before.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(chars)) return;
        if (m_chars.Length < value.Length) m_chars = new char[Math.Max(value.Length, Math.Max(16, m_chars.Length * 2))];
        value.CopyTo(m_chars);
        m_length = value.Length;
        m_fromChars = true;
    }
}
