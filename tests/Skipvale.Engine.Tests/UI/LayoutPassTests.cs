using System.Numerics;

namespace Skipvale.Engine.Tests.UI;

/// <summary>
/// The layout pass of a frame reaches every layout group and size fitter under a canvas, however deep
/// below plain elements it sits and whenever it was added, moved or removed.
/// </summary>
public class LayoutPassTests
{
    /// <summary>A column with a fitter, under <paramref name="depth"/> plain elements, with two 50-high rows.</summary>
    private static RectTransform Column(Component parent, int depth, string name)
    {
        Component holder = parent;
        for (int i = 0; i < depth; i++) holder = UiTest.Element($"{name} plain {i}", holder, 0f, 0f, 500f, 500f);
        RectTransform column = UiTest.Element(name, holder, 0f, 0f, 100f, 10f);
        column.gameObject.AddComponent<VerticalLayoutGroup>();
        column.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 2; i++) UiTest.Element($"{name} row {i}", column, 0f, 0f, 100f, 50f);
        return column;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    public void A_group_deep_under_plain_elements_is_laid_out_and_so_is_one_added_later(int depth)
    {
        UiTest.Fresh();
        Canvas canvas = UiTest.Canvas();
        for (int i = 0; i < 3; i++) UiTest.Element("Decor" + i, canvas, 0f, 0f, 20f, 20f);
        RectTransform first = Column(canvas, depth, "First");
        UiTest.Frame();
        Assert.Equal(100f, first.rect.height, 3);

        RectTransform second = Column(canvas, depth, "Second");
        UiTest.Frame();
        Assert.Equal(100f, second.rect.height, 3);

        // A third row in the first column, which the next pass takes in.
        UiTest.Element("First row 2", first, 0f, 0f, 100f, 50f);
        UiTest.Frame();
        Assert.Equal(150f, first.rect.height, 3);
    }

    [Fact]
    public void A_group_moved_under_another_canvas_element_or_removed_is_followed()
    {
        UiTest.Fresh();
        Canvas canvas = UiTest.Canvas();
        RectTransform column = Column(canvas, 2, "Column");
        RectTransform elsewhere = UiTest.Element("Elsewhere", canvas, 0f, 0f, 300f, 300f);
        UiTest.Frame();
        column.transform.SetParent(elsewhere.transform, false);
        UiTest.Element("Column row 2", column, 0f, 0f, 100f, 50f);
        UiTest.Frame();
        Assert.Equal(150f, column.rect.height, 3);

        // Without its fitter the column keeps the size it has.
        EngineObject.Destroy(column.gameObject.GetComponent<ContentSizeFitter>()!);
        UiTest.Frame();
        UiTest.Element("Column row 3", column, 0f, 0f, 100f, 50f);
        UiTest.Frame();
        Assert.Equal(150f, column.rect.height, 3);
        Assert.Equal(new Vector2(100f, 150f), column.sizeDelta);
    }
}
