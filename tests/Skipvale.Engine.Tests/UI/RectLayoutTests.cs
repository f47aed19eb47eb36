using System.Numerics;

namespace Skipvale.Engine.Tests.UI;

public class RectLayoutTests
{
    // Screen rectangles are in pixels, top-left origin: (x, y, width, height).
    [Theory]
    // A 100×50 element centred on a 1280×720 screen with the reference layout.
    [InlineData(1280, 720, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 590f, 335f, 100f, 50f)]
    // The same on a screen twice as large: everything doubles.
    [InlineData(2560, 1440, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 1180f, 670f, 200f, 100f)]
    // Top-right corner, pivot at its own top-right, 20 units in from each edge, on a 2× screen.
    [InlineData(2560, 1440, 1f, 1f, 1f, 1f, 1f, 1f, -20f, -20f, 100f, 50f, 2320f, 40f, 200f, 100f)]
    // Bottom-left anchor with a bottom-left pivot at (10, 10).
    [InlineData(1280, 720, 0f, 0f, 0f, 0f, 0f, 0f, 10f, 10f, 200f, 100f, 10f, 610f, 200f, 100f)]
    // Stretched across the full width of the top strip: anchors (0,1)-(1,1), 40 tall, inset by sizeDelta -20 in width.
    [InlineData(1280, 720, 0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, -20f, 40f, 10f, 0f, 1260f, 40f)]
    // Wider screen than the layout (2560×720): scale is the geometric blend of 2 and 1 at 0.5, √2.
    [InlineData(2560, 720, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 100f, 1209.2893f, 289.2893f, 141.42136f, 141.42136f)]
    public void Element_lands_where_its_anchors_and_pivot_put_it_in_a_scaled_canvas(
        int screenW, int screenH, float aMinX, float aMinY, float aMaxX, float aMaxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY, float ex, float ey, float ew, float eh)
    {
        UiTest.Fresh(screenW, screenH);
        Canvas canvas = UiTest.Canvas();
        var go = new GameObject("Element");
        RectTransform rt = go.AddComponent<RectTransform>();
        go.transform.SetParent(canvas.transform, false);
        rt.anchorMin = new Vector2(aMinX, aMinY);
        rt.anchorMax = new Vector2(aMaxX, aMaxY);
        rt.pivot = new Vector2(pivotX, pivotY);
        rt.anchoredPosition = new Vector2(posX, posY);
        rt.sizeDelta = new Vector2(sizeX, sizeY);

        UiTest.AssertRect(new Rect(ex, ey, ew, eh), rt.GetScreenRect(), 1e-2f);
    }

    [Fact]
    public void Child_follows_its_parent_and_the_parent_scale_shrinks_it_about_the_parent_pivot()
    {
        UiTest.Fresh(2560, 1440);
        Canvas canvas = UiTest.Canvas();
        // A 400×200 panel centred on the canvas, and a child filling its right half.
        RectTransform panel = UiTest.Element("Panel", canvas, 0f, 0f, 400f, 200f);
        panel.anchorMin = panel.anchorMax = panel.pivot = new Vector2(0.5f, 0.5f);
        panel.anchoredPosition = Vector2.Zero;
        var go = new GameObject("Half");
        RectTransform half = go.AddComponent<RectTransform>();
        go.transform.SetParent(panel.transform, false);
        half.anchorMin = new Vector2(0.5f, 0f);
        half.anchorMax = new Vector2(1f, 1f);
        half.sizeDelta = Vector2.Zero;

        Assert.Equal(new Rect(-100f, -100f, 200f, 200f), half.rect);
        // Canvas centre is (640, 360) units = (1280, 720) px at scale 2; the right half spans 0..200 units right of it.
        UiTest.AssertRect(new Rect(1280f, 520f, 400f, 400f), half.GetScreenRect());

        panel.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        UiTest.AssertRect(new Rect(1280f, 620f, 200f, 200f), half.GetScreenRect());

        var corners = new Vector3[4];
        half.GetWorldCorners(corners);
        Assert.Equal(new Vector3(1280f, 820f, 0f), corners[0]);
        Assert.Equal(new Vector3(1480f, 620f, 0f), corners[2]);
    }

    [Fact]
    public void World_space_canvas_places_its_rectangle_by_the_object_transform()
    {
        UiTest.Fresh();
        var go = new GameObject("Sign panel");
        RectTransform rt = go.AddComponent<RectTransform>();
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        rt.sizeDelta = new Vector2(200f, 100f);
        go.transform.position = new Vector3(3f, 2f, 5f);
        go.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);

        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        AssertNear(new Vector3(2f, 1.5f, 5f), corners[0]);
        AssertNear(new Vector3(4f, 2.5f, 5f), corners[2]);
    }

    [Fact]
    public void Offsets_move_the_corners_relative_to_the_anchors()
    {
        UiTest.Fresh();
        Canvas canvas = UiTest.Canvas();
        var go = new GameObject("Fill");
        RectTransform rt = go.AddComponent<RectTransform>();
        go.transform.SetParent(canvas.transform, false);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(10f, 20f);
        rt.offsetMax = new Vector2(-30f, -40f);

        // 10 in from the left, 30 from the right, 20 up from the bottom, 40 down from the top.
        UiTest.AssertRect(new Rect(10f, 40f, 1240f, 660f), rt.GetScreenRect());
        Assert.Equal(new Vector2(10f, 20f), rt.offsetMin);
        Assert.Equal(new Vector2(-30f, -40f), rt.offsetMax);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
