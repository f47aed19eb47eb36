namespace Skipvale.Desktop.Ui;

/// <summary>The width a character takes at the size being laid out, spacing included.</summary>
internal interface IGlyphMeasure
{
    float Advance(char c);
}

/// <summary>A run of characters of a text that forms one drawn line.</summary>
internal struct TextLine
{
    public int start;
    public int length;
    public float width;
}

/// <summary>Breaks text into lines at line breaks and, when wrapping, at the last space that still fits (or mid-word when a word alone is too long).</summary>
internal static class TextLayout
{
    public static void Break<TMeasure>(ReadOnlySpan<char> text, float maxWidth, bool wrap, ref TMeasure measure, List<TextLine> lines)
        where TMeasure : struct, IGlyphMeasure
    {
        lines.Clear();
        int lineStart = 0;
        float width = 0f;
        int lastSpace = -1;
        float widthBeforeSpace = 0f;
        float spaceWidth = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                lines.Add(new TextLine { start = lineStart, length = TrimEnd(text, lineStart, i), width = width });
                lineStart = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }
            float w = c == '\r' ? 0f : measure.Advance(c);
            if (wrap && i > lineStart && width + w > maxWidth && c != ' ')
            {
                if (lastSpace >= lineStart)
                {
                    lines.Add(new TextLine { start = lineStart, length = lastSpace - lineStart, width = widthBeforeSpace });
                    width -= widthBeforeSpace + spaceWidth;
                    lineStart = lastSpace + 1;
                }
                else
                {
                    lines.Add(new TextLine { start = lineStart, length = i - lineStart, width = width });
                    lineStart = i;
                    width = 0f;
                }
                lastSpace = -1;
            }
            if (c == ' ')
            {
                // Spaces past the edge stay on the line they end (unseen), so the next line starts with a word.
                if (wrap && i > lineStart && width + w > maxWidth)
                {
                    lines.Add(new TextLine { start = lineStart, length = i - lineStart, width = width });
                    lineStart = i + 1;
                    width = 0f;
                    lastSpace = -1;
                    continue;
                }
                lastSpace = i;
                widthBeforeSpace = width;
                spaceWidth = w;
            }
            width += w;
        }
        lines.Add(new TextLine { start = lineStart, length = TrimEnd(text, lineStart, text.Length), width = width });
    }

    private static int TrimEnd(ReadOnlySpan<char> text, int start, int end)
    {
        while (end > start && text[end - 1] == '\r') end--;
        return end - start;
    }
}
