/*
 * Builds a synthetic interface once, then times single engine frames over it. Setup resets the
 * frame loop, assembles the canvas, event system and controls through the Element and Label
 * helpers, and runs a few frames before measurement. Each benchmark call then moves the mouse and
 * steps the loop by a sixtieth of a second. The scene and the frame counter carry over from call
 * to call, so successive calls measure different pointer positions.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skipvale.Engine;

namespace Skipvale.Bench.UI;

/// <summary>
/// One engine frame of a menu-sized interface (a HUD, a scroll view of 40 cards with a label
/// each, on-screen controls) with the pointer moving over it: layout, raycasts, hover and
/// selection states. It should not allocate once warmed up.
/// </summary>
[MemoryDiagnoser]
public class InterfaceFrameBenchmark
{
    private int m_frame;

    [GlobalSetup]
    public void Setup()
    {
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<RectTransform>();
        Canvas canvas = canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>();
        new GameObject("EventSystem").AddComponent<EventSystem>();

        for (int i = 0; i < 4; i++)
        {
            RectTransform hud = Element("Hud" + i, canvas.transform, new Vector2(20f + i * 160f, 650f), new Vector2(150f, 50f));
            hud.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.5f);
            Label(hud, "000");
        }

        RectTransform view = Element("Scroll", canvas.transform, new Vector2(100f, 100f), new Vector2(800f, 400f));
        ScrollRect scroll = view.gameObject.AddComponent<ScrollRect>();
        view.gameObject.AddComponent<Image>().color = new Color(0.1f, 0.1f, 0.1f);
        var contentGo = new GameObject("Content");
        RectTransform content = contentGo.AddComponent<RectTransform>();
        contentGo.transform.SetParent(view.transform, false);
        // Anchored to the view's left edge and stretched over its full height, so only the width
        // is left for the fitter below to set.
        content.anchorMin = new Vector2(0f, 0f);
        content.anchorMax = new Vector2(0f, 1f);
        content.pivot = new Vector2(0f, 0.5f);
        content.sizeDelta = Vector2.Zero;
        HorizontalLayoutGroup row = contentGo.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 20f;
        contentGo.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        scroll.vertical = false;
        for (int i = 0; i < 40; i++)
        {
            // The position is zero because the row's layout group places the cards; 40 cards of
            // 200 with 39 gaps of 20 come to 8780 units, far wider than the 800-unit view.
            RectTransform card = Element("Card" + i, content.transform, Vector2.Zero, new Vector2(200f, 300f));
            card.gameObject.AddComponent<Image>();
            card.gameObject.AddComponent<Button>();
            Label(card, "Level " + i);
        }

        RectTransform stickArea = Element("Stick", canvas.transform, new Vector2(60f, 60f), new Vector2(200f, 200f));
        RectTransform knob = Element("Knob", stickArea.transform, new Vector2(50f, 50f), new Vector2(100f, 100f));
        knob.gameObject.AddComponent<Image>();
        knob.gameObject.AddComponent<OnScreenStick>();

        FrameLoop.Run(10);
    }

    [Benchmark]
    public void Frame()
    {
        // The pointer sweeps across the cards, entering and leaving them.
        m_frame++;
        // The remainder applies to the product, so x stays within 100 to 899, the width of the
        // scroll view: frame 115 gives 805 % 800 = 5, hence x = 105.
        Mouse.current.SetPosition(new Vector2(100f + m_frame * 7 % 800, 400f));
        FrameLoop.Step(1f / 60f);
    }

    private static RectTransform Element(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        RectTransform rt = go.AddComponent<RectTransform>();
        go.transform.SetParent(parent, false);
        // With anchors and pivot all at the parent's lower-left corner, the position is the offset
        // of the element's own corner and sizeDelta is its actual size.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    private static void Label(RectTransform parent, string text)
    {
        RectTransform rt = Element("Label", parent.transform, Vector2.Zero, Vector2.Zero);
        // Opening the anchors to the far corner with a zero sizeDelta makes the label fill its
        // parent.
        rt.anchorMax = Vector2.One;
        Text t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.raycastTarget = false;
    }
}
