using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.UI;

/// <summary>Small interfaces built in code for the interface tests, run one 1/60 s frame at a time.</summary>
internal static class InterfaceScene
{
    public const float k_frame = 1f / 60f;

    public static void Fresh()
    {
        // Singletons cache their instance: nothing of the previous test's world may stay alive.
        foreach (GameObject root in SceneManager.GetActiveScene().GetRootGameObjects()) EngineObject.DestroyImmediate(root);
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        Screen.width = 1280;
        Screen.height = 720;
    }

    /// <summary>A 1280×720 screen-space canvas.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        return canvas;
    }

    /// <summary>An event system with its input module and, when asked, a focus keeper beside it.</summary>
    public static EventSystem EventSystem(bool focusKeeper = false)
    {
        var go = new GameObject("Event System");
        EventSystem system = go.AddComponent<EventSystem>();
        go.AddComponent<InputSystemUIInputModule>();
        if (focusKeeper) go.AddComponent<UIFocusKeeper>();
        return system;
    }

    /// <summary>An element whose bottom-left corner is at (<paramref name="x"/>, <paramref name="y"/>) of its parent's bottom-left corner.</summary>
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

    /// <summary>An image covering its whole parent.</summary>
    public static Image FullScreenImage(string name, Component parent, Color color)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        RectTransform rt = go.AddComponent<RectTransform>();
        go.transform.SetParent(parent.transform, false);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        Image image = go.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    public static Button Button(string name, Component parent, float x, float y, float width = 100f, float height = 40f)
    {
        RectTransform rt = Element(name, parent, x, y, width, height);
        rt.gameObject.AddComponent<Image>();
        return rt.gameObject.AddComponent<Button>();
    }

    public static Text Text(string name, Component parent, string text = "")
    {
        RectTransform rt = Element(name, parent, 0f, 0f, 100f, 30f);
        Text widget = rt.gameObject.AddComponent<Text>();
        widget.text = text;
        return widget;
    }

    public static void Frame() => FrameLoop.Step(k_frame);

    public static void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Presses the left button at a canvas point (y up) of the 1280×720 screen, runs a frame, lets go and runs another.</summary>
    public static void Click(float x, float y)
    {
        Mouse.current.SetPosition(new Vector2(x, Screen.height - y));
        Mouse.current.SetButton(MouseButton.Left, true);
        Frame();
        Mouse.current.SetButton(MouseButton.Left, false);
        Frame();
    }
}
