/*
 * Draws small scenes with the real program and compares single pixels and pixel counts of the
 * screenshot with worked-out positions. Render writes the scene, placed over a black backdrop,
 * into a temporary content folder, runs the program on it and returns the picture. AssertPixel and
 * CountNear both read that picture through Channel, in pixels from the top left. Positions in the
 * scenes are canvas units measured from anchors, with y upwards, so each sample has to be
 * converted before it is compared.
 */
using Skipvale.Desktop.Tests.Rendering;
using Texture2D = Skipvale.Engine.Texture2D;

namespace Skipvale.Desktop.Tests.Ui;

/// <summary>Runs the program on a virtual screen with small interface scenes and samples its screenshot.</summary>
public sealed class UiPainterScreenTests : IDisposable
{
    private const int W = WindowProcess.width;
    private const int H = WindowProcess.height;

    private readonly string m_dir = Directory.CreateTempSubdirectory("skipvale-ui-screen-").FullName;

    public void Dispose() => Directory.Delete(m_dir, true);

    // Under every scene: a canvas drawn first that paints the whole screen black.
    private const string Backdrop = """
        {
          "name": "Backdrop",
          "components": [
            { "type": "RectTransform" },
            { "type": "Canvas", "fields": { "sortingOrder": -10 } }
          ],
          "children": [
            {
              "name": "Black",
              "components": [
                { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } },
                { "type": "Image", "fields": { "color": [0, 0, 0, 1] } }
              ]
            }
          ]
        }
        """;

    /// <summary>
    /// The scene name also names the screenshot, and objects is one or more JSON objects joined by
    /// commas. The optional addContent callback receives the content folder so a test can add
    /// pictures to it.
    /// </summary>
    private Texture2D Render(string scene, string objects, Action<TestContentFolder>? addContent = null)
    {
        var content = new TestContentFolder(Path.Combine(m_dir, "content"));
        // With two dollar signs only doubled braces insert a value, so the single braces stay as
        // JSON. The backdrop is put first in the list, ahead of the test's own objects.
        content.AddScene(scene, $$"""{ "objects": [ {{Backdrop}}, {{objects}} ] }""");
        // This must happen before the program starts, since the scene may name assets that the
        // callback adds.
        addContent?.Invoke(content);
        string shot = Path.Combine(m_dir, "shots", scene + ".png");
        WindowProcess.Result result = WindowProcess.Run(shot,
            ["--scene", scene, "--frames", "5", "--data-dir", Path.Combine(m_dir, "data")], content.root);
        Assert.True(result.exitCode == 0, $"exit code {result.exitCode}:\n{result.output}");
        Assert.True(result.screenshot is not null, $"no screenshot:\n{result.output}");
        // The samples are fixed pixel positions or offsets from W and H, so a picture of another
        // size would make them point at the wrong places.
        Assert.Equal(W, result.screenshot!.width);
        Assert.Equal(H, result.screenshot.height);
        // When the variable is set, a copy is kept outside the temporary folder, which Dispose
        // deletes. A value of out.png and the scene UiPaintScene give out.UiPaintScene.png.
        string? keep = Environment.GetEnvironmentVariable("SKIPVALE_UI_SHOT");
        if (!string.IsNullOrEmpty(keep)) File.Copy(shot, Path.ChangeExtension(keep, "." + scene + ".png"), true);
        return result.screenshot;
    }

    [WindowFact]
    public void Panels_text_fills_tints_fades_and_clipping_appear_on_the_screen()
    {
        // A canvas made for 640×360 on a 1280×720 screen: everything is drawn twice as large.
        const string canvas = """
            {
              "name": "Canvas",
              "components": [
                { "type": "RectTransform" },
                { "type": "Canvas" },
                { "type": "CanvasScaler", "fields": { "referenceResolution": [640, 360] } }
              ],
              "children": [
                // A red panel at the top-left: (20, 20)-(220, 120) in canvas units = (40, 40)-(440, 240) px, titled in white.
                {
                  "name": "Panel",
                  "components": [
                    { "type": "RectTransform", "fields": { "anchorMin": [0, 1], "anchorMax": [0, 1], "anchoredPosition": [120, -70], "sizeDelta": [200, 100] } },
                    { "type": "Image", "fields": { "color": [1, 0, 0, 1] } }
                  ],
                  "children": [
                    {
                      "name": "Label",
                      "components": [
                        { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } },
                        { "type": "Text", "fields": { "text": "Skipvale", "fontSize": 32, "color": [1, 1, 1, 1], "alignment": "MiddleCenter" } }
                      ]
                    }
                  ]
                },
                // A blue bar half filled from the left: (20, 300)-(220, 330) units.
                {
                  "name": "Bar",
                  "components": [
                    { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [0, 0], "anchoredPosition": [120, 45], "sizeDelta": [200, 30] } },
                    { "type": "Image", "fields": { "color": [0, 0, 1, 1], "type": "Filled", "fillAmount": 0.5 } }
                  ]
                },
                // A green square under a group at half alpha, over the black background.
                {
                  "name": "Faded",
                  "components": [
                    { "type": "RectTransform", "fields": { "anchorMin": [1, 1], "anchorMax": [1, 1], "anchoredPosition": [-70, -70], "sizeDelta": [100, 100] } },
                    { "type": "CanvasGroup", "fields": { "alpha": 0.5 } },
                    { "type": "Image", "fields": { "color": [0, 1, 0, 1] } }
                  ]
                },
                // A masked viewport 100×100 units holding a 300-wide yellow strip: only the viewport shows.
                {
                  "name": "View",
                  "components": [
                    { "type": "RectTransform", "fields": { "anchoredPosition": [0, 0], "sizeDelta": [100, 100] } },
                    { "type": "RectMask2D" }
                  ],
                  "children": [
                    {
                      "name": "Strip",
                      "components": [
                        { "type": "RectTransform", "fields": { "sizeDelta": [300, 40] } },
                        { "type": "Image", "fields": { "color": [1, 0.92156863, 0.015686275, 1] } }
                      ]
                    }
                  ]
                },
                // A textured raw image: left half white, right half magenta.
                {
                  "name": "Picture",
                  "components": [
                    { "type": "RectTransform", "fields": { "anchorMin": [1, 0], "anchorMax": [1, 0], "anchoredPosition": [-120, 45], "sizeDelta": [200, 50] } },
                    { "type": "RawImage", "fields": { "texture": { "asset": "testpictures/halves" } } }
                  ]
                },
                // A quarter pie from the top, clockwise: the top-right quarter of a 100×100 square centred at (460, 180) units.
                {
                  "name": "Pie",
                  "components": [
                    { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [0, 0], "anchoredPosition": [460, 180], "sizeDelta": [100, 100] } },
                    { "type": "Image", "fields": { "color": [0, 1, 1, 1], "type": "Filled", "fillMethod": "Radial360", "fillOrigin": 2, "fillAmount": 0.25 } }
                  ]
                }
              ]
            }
            """;
        // The lines starting with slashes sit inside the raw string, so they are part of the scene
        // text handed to Render, and the reader of scenes has to accept comments.
        Texture2D shot = Render("UiPaintScene", canvas, content =>
        {
            // Four pixels wide, two high and four bytes each, 32 bytes in all, in the order red,
            // green, blue, alpha.
            byte[] halves = new byte[4 * 2 * 4];
            for (int i = 0; i < 8; i++)
            {
                // The remainder is the column: pixel 5 is column 1 of the second row, so it is
                // left. Both rows are equal, which makes the picture the same whichever row comes
                // first.
                bool left = i % 4 < 2;
                halves[i * 4] = 255;
                // Only green differs between the halves: with it the pixel is white, without it
                // magenta.
                halves[i * 4 + 1] = left ? (byte)255 : (byte)0;
                halves[i * 4 + 2] = 255;
                halves[i * 4 + 3] = 255;
            }
            content.AddPicture("testpictures/halves", 4, 2, halves);
        });

        // Panel: red at its corner, white text glyphs somewhere along its middle row.
        AssertPixel(shot, 50, 50, 255, 0, 0);
        // The searched band runs from y 120 to 160, around the panel's middle at 140, where the
        // centred label lies.
        Assert.True(CountNear(shot, 60, 120, 360, 40, 255, 255, 255) > 100, "no white text in the panel");
        // Fill: blue in the left half, background in the right half.
        AssertPixel(shot, 100, 640, 0, 0, 255);
        // The bar spans x 40 to 440 and y 600 to 660 px, so half a fill ends at x 240. The sample
        // at 100 is well inside the fill and the one at 400 well past it.
        AssertPixel(shot, 400, 640, 0, 0, 0);
        // Half-faded green: about 128.
        Assert.InRange(Channel(shot, W - 140, 140, 1), 110, 146);
        // Clipping: yellow inside the viewport, black just outside it on the strip's row.
        AssertPixel(shot, 640, 360, 255, 235, 4);
        // The viewport is 200 px wide, from x 540 to 740, while the strip would reach from 340 to
        // 940 without the mask. The samples at 530 and 750 are 10 px outside the viewport, so they
        // turn yellow if clipping stops working.
        AssertPixel(shot, 640 - 110, 360, 0, 0, 0);
        AssertPixel(shot, 640 + 110, 360, 0, 0, 0);
        // Pie centred at (920, 360) px, 200 px across: the top-right quarter only.
        AssertPixel(shot, 920 + 50, 360 - 50, 0, 255, 255);
        // These two quarters would light up if the pie ran the wrong way from the top or started
        // at the right side instead.
        AssertPixel(shot, 920 - 50, 360 - 50, 0, 0, 0);
        AssertPixel(shot, 920 + 50, 360 + 50, 0, 0, 0);
        // Texture: white on the left half of the picture, magenta on the right.
        AssertPixel(shot, W - 420, H - 90, 255, 255, 255);
        // The picture covers x 840 to 1240, and the samples at 860 and 1220 lie 20 px inside its
        // ends. That keeps them far from the middle, where a stretched texture may blend the two
        // colours.
        AssertPixel(shot, W - 60, H - 90, 255, 0, 255);
    }

    [WindowFact]
    public void Mobile_controls_prefab_draws_its_stick_and_round_buttons_with_labels()
    {
        Texture2D shot = Render("MobileControlsScene", """{ "prefab": "MobileControls" }""");

        // Knob centre (170, 170 up): light grey over black. Jump centre: green. A corner of the Jump
        // button's square stays black, as the picture is a disc.
        Assert.InRange(Channel(shot, 170, H - 170, 0), 150, 230);
        // The sample is 30 px right of and below the button's centre, which puts it under the band
        // searched for the label, so a white glyph cannot be taken for the button's colour.
        int jumpR = Channel(shot, W - 150 + 30, H - 130 + 30, 0), jumpG = Channel(shot, W - 150 + 30, H - 130 + 30, 1);
        Assert.True(jumpG > 120 && jumpR < 90, $"jump is ({jumpR}, {jumpG}, {Channel(shot, W - 150 + 30, H - 130 + 30, 2)})");
        // This corner is about 82 px from the centre along the diagonal, against about 42 px for
        // the green sample.
        AssertPixel(shot, W - 150 - 58, H - 130 - 58, 0, 0, 0);
        // Its label: white glyph pixels across the middle of the button.
        Assert.True(CountNear(shot, W - 150 - 50, H - 130 - 12, 100, 24, 255, 255, 255) > 10, "no label on Jump");
    }

    /// <summary>Channel 0-2 (red, green, blue) of the pixel at (x, y), top-left origin, 0-255.</summary>
    private static int Channel(Texture2D image, int x, int y, int channel) => image.pixels[(y * image.width + x) * 4 + channel];

    /// <summary>
    /// Each channel may be off by up to 12, so an expected 235 accepts 223 to 247. That leaves room
    /// for rounding and slight blending but still tells the test colours apart.
    /// </summary>
    private static void AssertPixel(Texture2D image, int x, int y, int r, int g, int b)
    {
        int cr = Channel(image, x, y, 0), cg = Channel(image, x, y, 1), cb = Channel(image, x, y, 2);
        bool near = Math.Abs(cr - r) <= 12 && Math.Abs(cg - g) <= 12 && Math.Abs(cb - b) <= 12;
        Assert.True(near, $"pixel ({x}, {y}) is ({cr}, {cg}, {cb}), expected ({r}, {g}, {b})");
    }

    /// <summary>
    /// Looks at every second pixel in both directions, so the result is about a quarter of the
    /// matching area: a region of 360 by 40 gives 180 by 20, or 3600 samples. Thresholds must be
    /// chosen with that in mind. A channel has to be less than 40 away, so white begins at 216,
    /// which also takes in some of the softened glyph edges.
    /// </summary>
    private static int CountNear(Texture2D image, int left, int top, int width, int height, int r, int g, int b)
    {
        int count = 0;
        for (int y = top; y < top + height; y += 2)
            for (int x = left; x < left + width; x += 2)
                if (Math.Abs(Channel(image, x, y, 0) - r) < 40 && Math.Abs(Channel(image, x, y, 1) - g) < 40 &&
                    Math.Abs(Channel(image, x, y, 2) - b) < 40) count++;
        return count;
    }
}
