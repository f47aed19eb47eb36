namespace Skipvale.Engine;

/// <summary>The size of the screen the game draws to, in pixels; set by the front, 1280×720 headless.</summary>
public static class Screen
{
    public static int width { get; set; } = 1280;

    public static int height { get; set; } = 720;

    public static float dpi { get; set; } = 96f;

    public static bool fullScreen { get; set; }
}
