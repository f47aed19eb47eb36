using System.Numerics;
using Raylib_cs;
using Skipvale.Engine;
using Color = Raylib_cs.Color;
using Font = Raylib_cs.Font;
using FontStyle = Skipvale.Engine.FontStyle;
using Rect = Skipvale.Engine.Rect;

namespace Skipvale.Desktop.Ui;

/// <summary>Draws a text widget: wrapped to its rectangle, aligned, cut off below the rectangle unless it may overflow.</summary>
internal static class UiTextDrawer
{
    /// <summary>Line height as a multiple of the font size.</summary>
    private const float k_lineHeight = 1.17f;

    private static readonly List<TextLine> s_lines = new(16);

    private unsafe struct GlyphMeasure : IGlyphMeasure
    {
        public Font font;
        public float scale;

        public readonly float Advance(char c) => AdvanceOf(font, c) * scale;
    }

    public static unsafe void Draw(Text text, Rect rect, float fontSize, Color color)
    {
        Font font = text.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic ? UiFonts.bold : UiFonts.regular;
        if (font.BaseSize <= 0 || fontSize < 1f) return;
        ReadOnlySpan<char> value = text.chars;
        var measure = new GlyphMeasure { font = font, scale = fontSize / font.BaseSize };
        TextLayout.Break(value, rect.width, text.horizontalOverflow == HorizontalWrapMode.Wrap, ref measure, s_lines);

        float lineHeight = fontSize * k_lineHeight * MathF.Max(0.1f, text.lineSpacing);
        int count = s_lines.Count;
        if (text.verticalOverflow == VerticalWrapMode.Truncate)
        {
            int fit = (int)MathF.Floor((rect.height + 0.01f) / lineHeight);
            // A single line taller than the box still shows, as it would be pointless to show nothing.
            count = Math.Clamp(fit, 1, count);
        }
        float block = count * lineHeight;
        float y = rect.y + (rect.height - block) * text.alignment.VerticalFractionFromTop();
        float fx = text.alignment.HorizontalFraction();
        // The glyphs sit a little below the top of their line box.
        float glyphTop = (lineHeight - fontSize) * 0.5f;
        for (int l = 0; l < count; l++)
        {
            TextLine line = s_lines[l];
            float x = rect.x + (rect.width - line.width) * fx;
            var pen = new Vector2(MathF.Round(x), MathF.Round(y + glyphTop));
            for (int i = line.start; i < line.start + line.length; i++)
            {
                char c = value[i];
                if (c != ' ' && c != '\r') Raylib.DrawTextCodepoint(font, c, pen, fontSize, color);
                pen.X += measure.Advance(c);
            }
            y += lineHeight;
        }
    }

    private static unsafe float AdvanceOf(Font font, char c)
    {
        int index = Raylib.GetGlyphIndex(font, c);
        GlyphInfo glyph = font.Glyphs[index];
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
    }
}
