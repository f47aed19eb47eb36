using System.Numerics;
using Raylib_cs;
using Skipvale.Desktop.Ui;
using Skipvale.Engine;
using Color = Skipvale.Engine.Color;
using Image = Skipvale.Engine.Image;
using Rect = Skipvale.Engine.Rect;

namespace Skipvale.Desktop.Tests.Ui;

public class UiPainterScreenTests
{
    private const int W = 1280;
    private const int H = 720;

    private static RectTransform Element(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        RectTransform rt = go.AddComponent<RectTransform>();
        go.transform.SetParent(parent.transform, false);
        rt.anchorMin = rt.anchorMax = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    private static Text Label(Component parent, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        RectTransform rt = Element("Label", parent, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rt.anchorMax = Vector2.One;
        Text t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = alignment;
        return t;
    }

    [ScreenFact]
    public void Panels_text_fills_tints_fades_and_clipping_appear_on_the_screen()
    {
        Engine.Engine.Reset();
        Engine.Debug.echoToConsole = false;
        Screen.width = W;
        Screen.height = H;

        // A canvas made for 640×360 on a 1280×720 screen: everything is drawn twice as large.
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<RectTransform>();
        Canvas canvas = canvasGo.AddComponent<Canvas>();
        CanvasScaler scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(640f, 360f);

        // A red panel at the top-left: (20, 20)-(220, 120) in canvas units = (40, 40)-(440, 240) px.
        RectTransform panel = Element("Panel", canvas, new Vector2(0f, 1f), new Vector2(120f, -70f), new Vector2(200f, 100f));
        panel.gameObject.AddComponent<Image>().color = new Color(1f, 0f, 0f);
        Label(panel, "Skipvale", 32, Color.white);

        // A blue bar half filled from the left: (20, 300)-(220, 330) units.
        RectTransform bar = Element("Bar", canvas, new Vector2(0f, 0f), new Vector2(120f, 45f), new Vector2(200f, 30f));
        Image fill = bar.gameObject.AddComponent<Image>();
        fill.color = new Color(0f, 0f, 1f);
        fill.type = Image.Type.Filled;
        fill.fillAmount = 0.5f;

        // A green square under a group at half alpha, over the black background.
        RectTransform faded = Element("Faded", canvas, new Vector2(1f, 1f), new Vector2(-70f, -70f), new Vector2(100f, 100f));
        faded.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        faded.gameObject.AddComponent<Image>().color = new Color(0f, 1f, 0f);

        // A masked viewport 100×100 units holding a 300-wide yellow strip: only the viewport shows.
        RectTransform view = Element("View", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        view.gameObject.AddComponent<RectMask2D>();
        RectTransform strip = Element("Strip", view, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 40f));
        strip.gameObject.AddComponent<Image>().color = Color.yellow;

        // A textured raw image: left half white, right half magenta.
        var texture = new Engine.Texture2D(4, 2);
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 4; x++)
                texture.SetPixel(x, y, x < 2 ? Color.white : Color.magenta);
        texture.Apply();
        RectTransform picture = Element("Picture", canvas, new Vector2(1f, 0f), new Vector2(-120f, 45f), new Vector2(200f, 50f));
        picture.gameObject.AddComponent<RawImage>().texture = texture;

        // A quarter pie from the top, clockwise: the top-right quarter of a 100×100 square centred at (320, 180) units.
        RectTransform pie = Element("Pie", canvas, new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(100f, 100f));
        pie.anchorMin = pie.anchorMax = Vector2.Zero;
        pie.anchoredPosition = new Vector2(460f, 180f);
        Image radial = pie.gameObject.AddComponent<Image>();
        radial.color = new Color(0f, 1f, 1f);
        radial.type = Image.Type.Filled;
        radial.fillMethod = Image.FillMethod.Radial360;
        radial.fillOrigin = 2;
        radial.fillAmount = 0.25f;

        Engine.Engine.Step(1f / 60f);

        using VirtualScreen screen = VirtualScreen.Open(W, H, "Skipvale interface test");
        Raylib_cs.Image shot = default;
        for (int frame = 0; frame < 3; frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            UiPainter.Draw();
            Raylib.EndDrawing();
        }
        shot = Raylib.LoadImageFromScreen();
        string? keep = Environment.GetEnvironmentVariable("SKIPVALE_UI_SHOT");
        if (!string.IsNullOrEmpty(keep)) Raylib.ExportImage(shot, keep);
        try
        {
            // Panel: red at its corner, white text glyphs somewhere along its middle row.
            AssertPixel(shot, 50, 50, 255, 0, 0);
            Assert.True(CountNear(shot, new Rect(60, 120, 360, 40), 255, 255, 255) > 100, "no white text in the panel");
            // Fill: blue in the left half, background in the right half.
            AssertPixel(shot, 100, 640, 0, 0, 255);
            AssertPixel(shot, 400, 640, 0, 0, 0);
            // Half-faded green: about 128.
            Raylib_cs.Color g = Raylib.GetImageColor(shot, W - 140, 140);
            Assert.InRange(g.G, 110, 146);
            // Clipping: yellow inside the viewport, black just outside it on the strip's row.
            AssertPixel(shot, 640, 360, 255, 235, 4);
            AssertPixel(shot, 640 - 110, 360, 0, 0, 0);
            AssertPixel(shot, 640 + 110, 360, 0, 0, 0);
            // Pie centred at (920, 360) px, 200 px across: the top-right quarter only.
            AssertPixel(shot, 920 + 50, 360 - 50, 0, 255, 255);
            AssertPixel(shot, 920 - 50, 360 - 50, 0, 0, 0);
            AssertPixel(shot, 920 + 50, 360 + 50, 0, 0, 0);
            // Texture: white on the left half of the picture, magenta on the right.
            AssertPixel(shot, W - 420, H - 90, 255, 255, 255);
            AssertPixel(shot, W - 60, H - 90, 255, 0, 255);
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    private static void AssertPixel(Raylib_cs.Image image, int x, int y, int r, int g, int b)
    {
        Raylib_cs.Color c = Raylib.GetImageColor(image, x, y);
        bool near = Math.Abs(c.R - r) <= 12 && Math.Abs(c.G - g) <= 12 && Math.Abs(c.B - b) <= 12;
        Assert.True(near, $"pixel ({x}, {y}) is ({c.R}, {c.G}, {c.B}), expected ({r}, {g}, {b})");
    }

    private static int CountNear(Raylib_cs.Image image, Rect area, int r, int g, int b)
    {
        int count = 0;
        for (int y = (int)area.y; y < (int)area.yMax; y += 2)
            for (int x = (int)area.x; x < (int)area.xMax; x += 2)
            {
                Raylib_cs.Color c = Raylib.GetImageColor(image, x, y);
                if (Math.Abs(c.R - r) < 40 && Math.Abs(c.G - g) < 40 && Math.Abs(c.B - b) < 40) count++;
            }
        return count;
    }

    [ScreenFact]
    public void Mobile_controls_prefab_draws_its_stick_and_round_buttons_with_labels()
    {
        Engine.Engine.Reset();
        Engine.Debug.echoToConsole = false;
        Screen.width = W;
        Screen.height = H;
        UseRepositoryContent();
        GameObject controls = EngineObject.Instantiate(Assets.LoadPrefab("MobileControls")!);
        Engine.Engine.Step(1f / 60f);

        using VirtualScreen screen = VirtualScreen.Open(W, H, "Skipvale interface test");
        Raylib_cs.Image shot = DrawFrames(3);
        string? keep = Environment.GetEnvironmentVariable("SKIPVALE_UI_SHOT");
        if (!string.IsNullOrEmpty(keep)) Raylib.ExportImage(shot, Path.ChangeExtension(keep, ".controls.png"));
        try
        {
            // Knob centre (170, 170 up): light grey over black. Jump centre: green. A corner of the Jump
            // button's square stays black, as the picture is a disc.
            Raylib_cs.Color knob = Raylib.GetImageColor(shot, 170, H - 170);
            Assert.InRange(knob.R, 150, 230);
            Raylib_cs.Color jump = Raylib.GetImageColor(shot, W - 150 + 30, H - 130 + 30);
            Assert.True(jump.G > 120 && jump.R < 90, $"jump is ({jump.R}, {jump.G}, {jump.B})");
            AssertPixel(shot, W - 150 - 58, H - 130 - 58, 0, 0, 0);
            // Its label: white glyph pixels across the middle of the button.
            Assert.True(CountNear(shot, new Rect(W - 150 - 50, H - 130 - 12, 100, 24), 255, 255, 255) > 10, "no label on Jump");
        }
        finally
        {
            Raylib.UnloadImage(shot);
            EngineObject.DestroyImmediate(controls);
        }
    }

    private static Raylib_cs.Image DrawFrames(int frames)
    {
        for (int frame = 0; frame < frames; frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            UiPainter.Draw();
            Raylib.EndDrawing();
        }
        return Raylib.LoadImageFromScreen();
    }

    private static void UseRepositoryContent()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (!File.Exists(Path.Combine(candidate, "prefabs", "MobileControls.json"))) continue;
            Content.root = candidate;
            Assets.Clear();
            return;
        }
        throw new DirectoryNotFoundException("content/prefabs not found above " + AppContext.BaseDirectory);
    }
}
