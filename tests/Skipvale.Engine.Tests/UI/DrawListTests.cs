/*
 * Builds small UI scenes and checks the draw commands that UiDrawList makes from them: colour,
 * clip, rectangle, font size and order. Each test starts with UiTest.Fresh, adds canvases and
 * elements, then calls Build, which walks the scene as it stands at that moment. Later changes to
 * the scene need another Build to be seen. Elements are placed from the bottom left with y up,
 * while the expected rectangles have y down, so many expected numbers are flipped.
 */
using System.Numerics;

namespace Skipvale.Engine.Tests.UI;

public class DrawListTests
{
    private static UiDrawList Build()
    {
        var list = new UiDrawList();
        list.Build();
        return list;
    }

    /// <summary>
    /// Finds the one command that draws the given graphic and fails on none or several. Text is
    /// matched by reference and other kinds by red, green and blue. Alpha is left out of the match
    /// because canvas groups change it, so each quad in a scene searched this way needs its own RGB
    /// colour.
    /// </summary>
    private static UiDrawCommand Only(UiDrawList list, Graphic g)
    {
        UiDrawCommand[] found = list.commands.Where(c => ReferenceEquals(c.text, g) || CommandOf(c, g)).ToArray();
        Assert.Single(found);
        return found[0];
    }

    // Quads carry no back reference; they are matched by colour in these small scenes.
    private static bool CommandOf(UiDrawCommand c, Graphic g) => c.kind != UiDrawKind.Text && c.color.r == g.color.r && c.color.g == g.color.g && c.color.b == g.color.b;

    [Fact]
    public void Nested_canvas_groups_multiply_their_alpha_unless_one_ignores_its_parents()
    {
        UiTest.Fresh();
        Canvas canvas = UiTest.Canvas();
        RectTransform outer = UiTest.Element("Outer", canvas, 0f, 0f, 400f, 400f);
        outer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        RectTransform inner = UiTest.Element("Inner", outer, 0f, 0f, 200f, 200f);
        CanvasGroup innerGroup = inner.gameObject.AddComponent<CanvasGroup>();
        innerGroup.alpha = 0.5f;
        Image image = inner.gameObject.AddComponent<Image>();
        image.color = new Color(0.2f, 0.4f, 0.6f, 0.8f);

        // Both groups count: 0.8 × 0.5 × 0.5 = 0.2.
        Assert.Equal(0.8f * 0.25f, Only(Build(), image).color.a, 5);

        innerGroup.ignoreParentGroups = true;
        // The outer group drops out, leaving 0.8 × 0.5 = 0.4.
        Assert.Equal(0.8f * 0.5f, Only(Build(), image).color.a, 5);

        outer.GetComponent<CanvasGroup>()!.alpha = 0f;
        innerGroup.ignoreParentGroups = false;
        // With a total alpha of 0 the image gives no command at all, not a transparent one.
        Assert.Empty(Build().commands);
    }

    [Fact]
    public void Masks_clip_their_children_to_the_overlap_of_every_mask_above_them()
    {
        UiTest.Fresh();
        Canvas canvas = UiTest.Canvas();
        RectTransform a = UiTest.Element("A", canvas, 100f, 100f, 300f, 300f);
        a.gameObject.AddComponent<RectMask2D>();
        // B is placed relative to A, so it covers x 300..600 and y 100..400, while A covers
        // 100..400 both ways.
        RectTransform b = UiTest.Element("B", a, 200f, 0f, 300f, 300f);
        Mask mask = b.gameObject.AddComponent<Mask>();
        mask.showMaskGraphic = false;
        Image maskGraphic = b.gameObject.AddComponent<Image>();
        maskGraphic.color = new Color(0.9f, 0.9f, 0.9f);
        // C covers x -200..1800 and y -400..1600, well past both masks, so the masks alone decide
        // the clip.
        RectTransform c = UiTest.Element("C", b, -500f, -500f, 2000f, 2000f);
        Image image = c.gameObject.AddComponent<Image>();
        image.color = new Color(0.1f, 0.2f, 0.3f);

        UiDrawList list = Build();
        // The mask's own graphic is hidden; the child is cut to x 300..400, y (up) 100..400.
        Assert.Single(list.commands);
        UiDrawCommand cmd = list.commands[0];
        Assert.True(cmd.clipped);
        // The clip's y is measured from the top of a 720-high screen: the upper edge at 400 up
        // becomes 320 down.
        UiTest.AssertRect(new Rect(300f, 720f - 400f, 100f, 300f), cmd.clip);
    }

    [Fact]
    public void Canvases_come_in_sorting_order_with_world_space_panels_first()
    {
        UiTest.Fresh();
        Canvas high = UiTest.Canvas(5);
        Canvas low = UiTest.Canvas(-1);
        UiTest.Element("H", high, 0f, 0f, 10f, 10f).gameObject.AddComponent<Image>();
        UiTest.Element("L", low, 0f, 0f, 10f, 10f).gameObject.AddComponent<Image>();
        var worldGo = new GameObject("Sign");
        RectTransform rt = worldGo.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(200f, 100f);
        Canvas world = worldGo.AddComponent<Canvas>();
        world.renderMode = RenderMode.WorldSpace;
        // The highest order in the scene, yet the panel must still come first: world space is
        // placed ahead of the other canvases before sorting order counts.
        world.sortingOrder = 100;
        UiTest.Element("W", world, 0f, 0f, 50f, 20f).gameObject.AddComponent<Image>();

        UiDrawList list = Build();
        Assert.Equal([world, low, high], list.batches.Select(b => b.canvas).ToArray());
        // World-space rectangles are in canvas units about the pivot, y down: the bottom-left
        // anchored child at (0, 0) sits at the panel's bottom-left corner (-100, 50 down).
        UiDrawCommand w = list.commands[list.batches[0].first];
        // The child is 20 high and its bottom edge is at 50 down, so its top edge is at 50 - 20 =
        // 30.
        UiTest.AssertRect(new Rect(-100f, 30f, 50f, 20f), w.rect);
    }

    /// <summary>
    /// Origin 0 fills from the left or the bottom, origin 1 from the right or the top. A quarter of
    /// 200 is 50 wide, starting at 100 from the left or at 300 - 50 = 250 from the right. Half of
    /// 20 is 10 high, in rows 610..620 from the bottom or 600..610 from the top.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.25f, 100f, 600f, 50f, 20f)]
    [InlineData(Image.FillMethod.Horizontal, 1, 0.25f, 250f, 600f, 50f, 20f)]
    [InlineData(Image.FillMethod.Vertical, 0, 0.5f, 100f, 610f, 200f, 10f)]
    [InlineData(Image.FillMethod.Vertical, 1, 0.5f, 100f, 600f, 200f, 10f)]
    public void Filled_image_shows_its_fill_amount_from_its_origin(Image.FillMethod method, int origin, float amount,
        float x, float y, float w, float h)
    {
        UiTest.Fresh();
        Canvas canvas = UiTest.Canvas();
        // 200×20 at (100, 100) from the bottom-left: screen rows 600..620.
        Image image = UiTest.Element("Bar", canvas, 100f, 100f, 200f, 20f).gameObject.AddComponent<Image>();
        image.type = Image.Type.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = amount;

        UiTest.AssertRect(new Rect(x, y, w, h), Build().commands[0].rect);
    }

    [Fact]
    public void Text_size_follows_the_canvas_scale_and_empty_text_is_not_drawn()
    {
        UiTest.Fresh(2560, 1440);
        Canvas canvas = UiTest.Canvas();
        Text text = UiTest.Element("Label", canvas, 0f, 0f, 300f, 50f).gameObject.AddComponent<Text>();
        text.fontSize = 24;
        text.text = "Coins 007";
        UiDrawCommand cmd = Build().commands.Single();
        Assert.Equal(UiDrawKind.Text, cmd.kind);
        // The canvas scale at 2560×1440 is 2, so a font size of 24 is drawn at 48.
        Assert.Equal(48f, cmd.fontSize, 3);

        text.text = "";
        Assert.Empty(Build().commands);
    }

    [Fact]
    public void Button_tint_multiplies_the_target_graphic_colour()
    {
        UiTest.Fresh();
        Canvas canvas = UiTest.Canvas();
        Button button = UiTest.Button("Play", canvas, 100f, 100f);
        // With no fade time the tint reaches the disabled colour at once, so one frame is enough
        // before the list is built.
        button.colors = ColorBlock.defaultColorBlock with { fadeDuration = 0f, disabledColor = new Color(0.5f, 0.5f, 0.5f, 0.5f) };
        ((Image)button.targetGraphic!).color = new Color(1f, 0.8f, 0.6f);
        button.interactable = false;
        UiTest.Frame();

        UiDrawCommand cmd = Build().commands.Single();
        // Each channel is multiplied by 0.5: 1, 0.8, 0.6 and the default alpha of 1 give 0.5, 0.4,
        // 0.3 and 0.5.
        Assert.Equal(new Color(0.5f, 0.4f, 0.3f, 0.5f), cmd.color);
    }

    [Fact]
    public void World_space_panel_draws_in_canvas_units_whatever_its_scale_and_its_corners_follow_the_scale()
    {
        UiTest.Fresh();
        var go = new GameObject("Sign panel");
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(300f, 120f);
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        RectTransform textRect = UiTest.Element("Text", canvas, 0f, 0f, 300f, 120f);
        Text text = textRect.gameObject.AddComponent<Text>();
        text.text = "Hello World";
        text.fontSize = 30;
        var corners = new Vector3[4];

        // The object's scale places the panel in the world (the front turns it into pixels); a sign
        // grows its panel from scale 0, where its corners meet.
        foreach (float scale in new[] { 0f, 0.005f, 0.01f })
        {
            go.transform.localScale = new Vector3(scale, scale, scale);
            UiDrawCommand cmd = Build().commands.Single();
            Assert.Equal(30f, cmd.fontSize, 3);
            // The 300×120 panel lies around its central pivot, so it starts at (-150, -60) at
            // every scale, even 0.
            UiTest.AssertRect(new Rect(-150f, -60f, 300f, 120f), cmd.rect);
            canvas.rectTransform.GetWorldCorners(corners);
            // Corners 0 and 2 are diagonally opposite, so their X difference is the world width:
            // 300 × 0.01 = 3 at the largest scale, and 0 when the corners meet.
            Assert.Equal(300f * scale, corners[2].X - corners[0].X, 4);
        }
    }

    [Fact]
    public void World_space_panels_of_one_sorting_order_are_drawn_farthest_from_the_main_camera_first()
    {
        UiTest.Fresh();
        var cameraGo = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraGo.AddComponent<Camera>();
        // Makes a world-space panel on the z axis with one image in it. The panels differ only in
        // name, distance and sorting order, so nothing else can explain their sequence.
        Canvas Panel(string name, float z, int order = 0)
        {
            var go = new GameObject(name);
            go.AddComponent<RectTransform>().sizeDelta = new Vector2(100f, 50f);
            Canvas c = go.AddComponent<Canvas>();
            c.renderMode = RenderMode.WorldSpace;
            c.sortingOrder = order;
            go.transform.position = new Vector3(0f, 0f, z);
            UiTest.Element("Backing", c, 0f, 0f, 100f, 50f).gameObject.AddComponent<Image>();
            return c;
        }
        Canvas near = Panel("Near", 3f);
        Canvas far = Panel("Far", 30f);
        Canvas middle = Panel("Middle", 10f);
        Canvas front = Panel("Front", 50f, order: 1);

        // The camera is at the origin, so the distances are 30, 10 and 3. Front is farthest of all
        // at 50 but has the higher sorting order, which counts before distance.
        Assert.Equal([far, middle, near, front], Build().batches.Select(b => b.canvas).ToArray());

        cameraGo.transform.position = new Vector3(0f, 0f, 40f);
        // From z = 40 the distances become 37 for Near, 30 for Middle and 10 for Far, which
        // reverses those three. Front stays last.
        Assert.Equal([near, middle, far, front], Build().batches.Select(b => b.canvas).ToArray());
    }
}

