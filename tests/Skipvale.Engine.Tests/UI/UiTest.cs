using System.Numerics;

namespace Skipvale.Engine.Tests.UI;

/// <summary>Builds small interfaces in code and drives them with the mouse and keyboard, one frame at a time.</summary>
internal static class UiTest
{
    public static void Fresh(int screenWidth = 1280, int screenHeight = 720)
    {
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        Screen.width = screenWidth;
        Screen.height = screenHeight;
    }

    /// <summary>A screen-space canvas laid out for 1280×720, with an event system.</summary>
    public static Canvas Canvas(int sortingOrder = 0, bool withEventSystem = true, float match = 0.5f)
    {
        var go = new GameObject("Canvas");
        go.AddComponent<RectTransform>();
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        CanvasScaler scaler = go.AddComponent<CanvasScaler>();
        scaler.matchWidthOrHeight = match;
        if (withEventSystem && EventSystem.current is null) new GameObject("EventSystem").AddComponent<EventSystem>();
        return canvas;
    }

    /// <summary>An element anchored at the bottom-left corner of its parent: <paramref name="x"/>, <paramref name="y"/> is its bottom-left corner.</summary>
    public static RectTransform Element(string name, Component parent, float x, float y, float width, float height)
    {
        var go = new GameObject(name);
        RectTransform rt = go.AddComponent<RectTransform>();
        go.transform.SetParent(parent.transform, false);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(width, height);
        return rt;
    }

    public static Button Button(string name, Component parent, float x, float y, float width = 100f, float height = 40f, Action? onClick = null)
    {
        RectTransform rt = Element(name, parent, x, y, width, height);
        rt.gameObject.AddComponent<Image>();
        Button button = rt.gameObject.AddComponent<Button>();
        if (onClick is not null) button.onClick.AddListener(onClick);
        return button;
    }

    public static void Frame() => FrameLoop.Step(1f / 60f);

    public static void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Moves the pointer to a canvas point of a 1280×720 canvas on a 1280×720 screen (y up) and runs a frame.</summary>
    public static void PointerAt(float x, float y)
    {
        Mouse.current.SetPosition(ToScreen(x, y));
        Frame();
    }

    public static void PointerDown(float x, float y)
    {
        Mouse.current.SetPosition(ToScreen(x, y));
        Mouse.current.SetButton(MouseButton.Left, true);
        Frame();
    }

    public static void PointerUp(float x, float y)
    {
        Mouse.current.SetPosition(ToScreen(x, y));
        Mouse.current.SetButton(MouseButton.Left, false);
        Frame();
    }

    public static void Click(float x, float y)
    {
        PointerDown(x, y);
        PointerUp(x, y);
    }

    /// <summary>Presses and releases a key over two frames.</summary>
    public static void Tap(Key key)
    {
        Keyboard.current.SetKey(key, true);
        Frame();
        Keyboard.current.SetKey(key, false);
        Frame();
    }

    /// <summary>Canvas units (y up, 1 unit = 1 pixel on a 1280×720 screen) to mouse pixels (y down).</summary>
    public static Vector2 ToScreen(float x, float y) => new(x, Screen.height - y);

    public static void AssertRect(Rect expected, Rect actual, float tolerance = 1e-3f)
    {
        bool near = MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance &&
                    MathF.Abs(expected.width - actual.width) <= tolerance && MathF.Abs(expected.height - actual.height) <= tolerance;
        Assert.True(near, $"expected {expected}, got {actual}");
    }
}
