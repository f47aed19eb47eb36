using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>The player's options, with their defaults: what the game plays like before anything is chosen.</summary>
public sealed class OptionsData
{
    /// <summary>The game speeds the assist offers, in percent.</summary>
    public static readonly int[] gameSpeeds = [100, 75, 50];

    /// <summary>The window sizes the screen options offer.</summary>
    public static readonly (int width, int height)[] windowSizes = [(960, 540), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];

    public const float k_minLookSensitivity = 0.25f;
    public const float k_maxLookSensitivity = 3f;
    public const float k_minOnScreenSize = 0.6f;
    public const float k_maxOnScreenSize = 1.4f;
    public const float k_minOnScreenOpacity = 0.2f;

    public float masterVolume = 1f;
    public float musicVolume = 1f;
    public float effectsVolume = 1f;

    public bool fullScreen;
    public int windowWidth = GraphicsSettings.k_defaultWidth;
    public int windowHeight = GraphicsSettings.k_defaultHeight;
    public bool vSync = true;
    public ShadowQuality shadowQuality = ShadowQuality.High;

    /// <summary>Multiplies the look input of the mouse and the sticks.</summary>
    public float lookSensitivity = 1f;
    public bool invertLookX;
    public bool invertLookY;

    /// <summary>The on-screen controls' size, as a share of their size in the layout.</summary>
    public float onScreenControlsSize = 1f;
    public float onScreenControlsOpacity = 1f;

    /// <summary>Percent of the normal speed at which a level plays: one of <see cref="gameSpeeds"/>.</summary>
    public int gameSpeed = 100;

    /// <summary>The player takes no damage; a fall still brings the player back, without spending a retry.</summary>
    public bool invulnerable;

    /// <summary>The level shows the actions being pressed.</summary>
    public bool inputDisplay;

    /// <summary>The time scale of a level that runs (not paused).</summary>
    public float timeScale => gameSpeed / 100f;

    public OptionsData Clone() => (OptionsData)MemberwiseClone();
}
