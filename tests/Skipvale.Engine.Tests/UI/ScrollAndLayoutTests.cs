/*
 * Checks ScrollRect together with the layout groups and the ContentSizeFitter that give its
 * content a size. CardRow builds the horizontal view that most tests share, while the vertical
 * test builds its own. The expected numbers follow from the scroll range, content size minus view
 * size: 1100 - 400 = 700 units sideways. A normalized position is the share of that range already
 * scrolled. Widgets and the pointer are placed with y going up, but GetScreenRect measures y down
 * from the top, hence the 720 - y conversions.
 */
using System.Numerics;

namespace Skipvale.Engine.Tests.UI;

public class ScrollAndLayoutTests
{
    /// <summary>
    /// The parts of the row that tests act on. The card at index i carries the callback at index i
    /// of the array given to CardRow.
    /// </summary>
    private sealed record View(ScrollRect scroll, RectTransform content, Button[] cards);

    /// <summary>A 400×150 horizontal scroll view at (100, 100) with five 200-wide cards in a row, 20 apart, padding 10.</summary>
    private static View CardRow(Action?[]? onClick = null)
    {
        Canvas canvas = UiTest.Canvas();
        RectTransform root = UiTest.Element("Scroll", canvas, 100f, 100f, 400f, 150f);
        ScrollRect scroll = root.gameObject.AddComponent<ScrollRect>();
        root.gameObject.AddComponent<Image>().color = new Color(0.1f, 0.1f, 0.1f);
        RectTransform viewport = UiTest.Element("Viewport", root, 0f, 0f, 0f, 0f);
        // With a size of zero and the upper anchor in the far corner, the viewport stretches over
        // the whole root, 400×150.
        viewport.anchorMax = Vector2.One;
        var contentGo = new GameObject("Content");
        RectTransform content = contentGo.AddComponent<RectTransform>();
        contentGo.transform.SetParent(viewport.transform, false);
        content.anchorMin = new Vector2(0f, 0f);
        content.anchorMax = new Vector2(0f, 1f);
        // With the pivot on the left edge, the width set by the fitter grows to the right and the
        // first card stays at the viewport's left end.
        content.pivot = new Vector2(0f, 0.5f);
        content.sizeDelta = new Vector2(0f, 0f);
        HorizontalLayoutGroup row = contentGo.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 20f;
        row.padding = new RectOffset(10, 10, 10, 10);
        row.childAlignment = TextAnchor.MiddleLeft;
        contentGo.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        var cards = new Button[5];
        for (int i = 0; i < cards.Length; i++)
        {
            // A missing array or a null entry gives a card without a callback. An array that is
            // passed needs five entries, since it is indexed once for each card.
            Action? click = onClick?[i];
            cards[i] = UiTest.Button("Card" + i, content, 0f, 0f, 200f, 100f, click);
        }
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.vertical = false;
        // Clamping and no inertia make the content stop exactly where a drag or the wheel leaves
        // it, so positions can be compared with computed numbers.
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.inertia = false;
        // A frame lets the layout group and the fitter do their work, so callers get content that
        // already has its width.
        UiTest.Frame();
        return new View(scroll, content, cards);
    }

    [Fact]
    public void Layout_group_lines_children_up_and_the_fitter_sizes_the_content_to_them()
    {
        UiTest.Fresh();
        View v = CardRow();
        // 10 + 5×200 + 4×20 + 10.
        Assert.Equal(1100f, v.content.rect.width, 3);
        // Cards start at the viewport's left edge (x 100) plus the padding, vertically centred in 150.
        UiTest.AssertRect(new Rect(110f, 720f - 100f - 125f, 200f, 100f), v.cards[0].rectTransform.GetScreenRect());
        // One card and one gap further: 110 + 200 + 20 = 330. The view's middle is 175 up, so a
        // 100-high card has its top at 225 up.
        UiTest.AssertRect(new Rect(330f, 720f - 225f, 200f, 100f), v.cards[1].rectTransform.GetScreenRect());
    }

    [Theory]
    [InlineData(0f, 110f)]
    [InlineData(1f, 110f - 700f)]
    [InlineData(0.5f, 110f - 350f)]
    public void Horizontal_normalized_position_runs_from_the_left_end_to_the_right_end(float normalized, float firstCardX)
    {
        UiTest.Fresh();
        View v = CardRow();
        // Scrolling moves the content left by this share of 700 units: 0.5 moves the first card
        // from 110 to 110 - 350 = -240.
        v.scroll.horizontalNormalizedPosition = normalized;
        Assert.Equal(normalized, v.scroll.horizontalNormalizedPosition, 3);
        Assert.Equal(firstCardX, v.cards[0].rectTransform.GetScreenRect().x, 2);
    }

    [Fact]
    public void Card_scrolled_out_of_the_viewport_is_clipped_away_from_the_pointer()
    {
        UiTest.Fresh();
        int clicks = 0;
        // Only card 2 has a callback, so the count cannot come from a neighbouring card.
        View v = CardRow([null, null, () => clicks++, null, null]);
        // Card 2 sits at x 550..750, right of the viewport (100..500): not clickable there.
        UiTest.Click(600f, 175f);
        Assert.Equal(0, clicks);

        // Scrolled so card 2 is at 550 - 350 = 200..400, inside.
        v.scroll.horizontalNormalizedPosition = 0.5f;
        UiTest.Click(300f, 175f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Dragging_the_content_scrolls_it_and_cancels_the_press_on_the_card_under_the_finger()
    {
        UiTest.Fresh();
        int clicks = 0;
        View v = CardRow([() => clicks++, null, null, null, null]);
        UiTest.PointerDown(200f, 175f);
        // The drag is made in two moves, 20 and then 80. The whole 100 from the press point must
        // count, so no distance may be lost when the press turns into a drag.
        UiTest.PointerAt(180f, 175f);
        UiTest.PointerAt(100f, 175f);
        UiTest.PointerUp(100f, 175f);

        Assert.Equal(0, clicks);
        // Dragged 100 to the left: the first card moved from 110 to 10 (clamped content allows up to 700).
        Assert.Equal(10f, v.cards[0].rectTransform.GetScreenRect().x, 1);
        Assert.Equal(100f / 700f, v.scroll.horizontalNormalizedPosition, 3);
    }

    [Fact]
    public void Clamped_content_cannot_be_dragged_past_its_ends_and_the_wheel_scrolls_it()
    {
        UiTest.Fresh();
        View v = CardRow();
        UiTest.PointerDown(200f, 175f);
        // Dragging right at the left end would pull the content away from its edge, so 200 units
        // of drag must leave the position at 0.
        UiTest.PointerAt(250f, 175f);
        UiTest.PointerAt(400f, 175f);
        UiTest.PointerUp(400f, 175f);
        Assert.Equal(0f, v.scroll.horizontalNormalizedPosition, 3);

        // A view that scrolls only sideways turns the wheel into sideways motion: one notch down is 30 units right.
        Mouse.current.SetPosition(UiTest.ToScreen(200f, 175f));
        Mouse.current.SetScroll(new Vector2(0f, -1f));
        UiTest.Frame();
        Assert.Equal(30f / 700f, v.scroll.horizontalNormalizedPosition, 3);
    }

    [Theory]
    [InlineData(1f, 520f)]
    // At the bottom end the content's bottom meets the view's: its top is 800 above 320.
    [InlineData(0f, 320f + 800f)]
    public void Vertical_normalized_position_runs_from_the_bottom_end_to_the_top_end(float normalized, float firstRowTopUp)
    {
        UiTest.Fresh();
        Canvas canvas = UiTest.Canvas();
        // A 300×200 view at (100, 320) up; a column of eight 100-high rows.
        RectTransform root = UiTest.Element("Scroll", canvas, 100f, 320f, 300f, 200f);
        ScrollRect scroll = root.gameObject.AddComponent<ScrollRect>();
        var contentGo = new GameObject("Content");
        RectTransform content = contentGo.AddComponent<RectTransform>();
        contentGo.transform.SetParent(root.transform, false);
        // Anchors and pivot lie on the top edge, so the content grows downwards as the fitter
        // makes it 800 high, leaving 800 - 200 = 600 units to scroll.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.Zero;
        // Controlling the child width stretches the rows to the view's 300 units, although they
        // are created only 10 wide.
        contentGo.AddComponent<VerticalLayoutGroup>().childControlWidth = true;
        contentGo.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var rows = new RectTransform[8];
        for (int i = 0; i < rows.Length; i++) rows[i] = UiTest.Element("Row" + i, content, 0f, 0f, 10f, 100f);
        scroll.content = content;
        scroll.horizontal = false;
        UiTest.Frame();
        // Content starts at the top: 1.
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        Assert.Equal(300f, rows[0].GetScreenRect().width, 3);

        scroll.verticalNormalizedPosition = normalized;
        Rect first = rows[0].GetScreenRect();
        // At 1 the first row's top meets the view's top, 320 + 200 = 520 up.
        Assert.Equal(firstRowTopUp, 720f - first.y, 2);
    }
}

