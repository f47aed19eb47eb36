using Skipvale.Desktop.Ui;

namespace Skipvale.Desktop.Tests.Ui;

public class TextLayoutTests
{
    /// <summary>Every character 10 wide.</summary>
    private struct Fixed : IGlyphMeasure
    {
        public readonly float Advance(char c) => 10f;
    }

    private static string[] Lines(string text, float width, bool wrap = true)
    {
        var measure = new Fixed();
        var lines = new List<TextLine>();
        TextLayout.Break(text, width, wrap, ref measure, lines);
        return lines.Select(l => text.Substring(l.start, l.length) + "|" + l.width).ToArray();
    }

    [Theory]
    [InlineData("Hello World", 200f, new[] { "Hello World|110" })]
    // Breaks at the space; the space itself is on neither line.
    [InlineData("Hello World", 80f, new[] { "Hello|50", "World|50" })]
    [InlineData("one two three", 65f, new[] { "one|30", "two|30", "three|50" })]
    [InlineData("one two three", 75f, new[] { "one two|70", "three|50" })]
    // A word wider than the box is cut where it no longer fits.
    [InlineData("abcdefghij", 45f, new[] { "abcd|40", "efgh|40", "ij|20" })]
    // Line breaks always break; an empty line stays.
    [InlineData("a\n\nb", 100f, new[] { "a|10", "|0", "b|10" })]
    [InlineData("a\r\nb", 100f, new[] { "a|10", "b|10" })]
    public void Text_breaks_at_spaces_that_fit_and_at_line_breaks(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(text, width));
    }

    [Fact]
    public void Without_wrapping_only_line_breaks_break()
    {
        Assert.Equal(["Hello World|110", "x|10"], Lines("Hello World\nx", 30f, wrap: false));
    }
}
