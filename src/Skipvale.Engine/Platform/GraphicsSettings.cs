namespace Skipvale.Engine;

/// <summary>How much of the sun's shadows the front draws.</summary>
public enum ShadowQuality
{
    Off,

    /// <summary>A coarse shadow map: softer edges, less drawing.</summary>
    Low,

    /// <summary>The full shadow map.</summary>
    High,
}

/// <summary>
/// The window and drawing settings the game asks for: full screen, the window's size, waiting for
/// the screen's refresh, shadows. The front applies them from its next frame on (a headless run
/// keeps them and draws nothing); <see cref="Screen"/> says what the window is.
/// </summary>
public static class GraphicsSettings
{
    public const int k_defaultWidth = 1280;
    public const int k_defaultHeight = 720;
    public const int k_minWidth = 320;
    public const int k_minHeight = 180;

    private static bool s_fullScreen;
    private static int s_windowWidth = k_defaultWidth;
    private static int s_windowHeight = k_defaultHeight;
    private static bool s_vSync = true;
    private static ShadowQuality s_shadowQuality = ShadowQuality.High;

    /// <summary>Changes with every setting that changes, so a front can apply them only then.</summary>
    public static int version { get; private set; }

    public static bool fullScreen
    {
        get => s_fullScreen;
        set => Set(ref s_fullScreen, value);
    }

    /// <summary>The size of the window when it is not full screen, in pixels.</summary>
    public static int windowWidth => s_windowWidth;

    public static int windowHeight => s_windowHeight;

    public static bool vSync
    {
        get => s_vSync;
        set => Set(ref s_vSync, value);
    }

    public static ShadowQuality shadowQuality
    {
        get => s_shadowQuality;
        set
        {
            if (!Enum.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Not a shadow quality.");
            Set(ref s_shadowQuality, value);
        }
    }

    /// <summary>Asks for a window of <paramref name="width"/> × <paramref name="height"/> pixels (at least 320 × 180).</summary>
    public static void SetWindowSize(int width, int height)
    {
        if (width < k_minWidth || height < k_minHeight)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width} × {height}: a window is at least {k_minWidth} × {k_minHeight} pixels.");
        if (width == s_windowWidth && height == s_windowHeight) return;
        s_windowWidth = width;
        s_windowHeight = height;
        version++;
    }

    internal static void Reset()
    {
        s_fullScreen = false;
        s_windowWidth = k_defaultWidth;
        s_windowHeight = k_defaultHeight;
        s_vSync = true;
        s_shadowQuality = ShadowQuality.High;
        version++;
    }

    private static void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        version++;
    }
}
