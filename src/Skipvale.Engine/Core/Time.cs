namespace Skipvale.Engine;

/// <summary>
/// Frame and game time. <see cref="deltaTime"/> is the frame time, capped at
/// <see cref="maximumDeltaTime"/>, times <see cref="timeScale"/>; inside a physics step it is
/// <see cref="fixedDeltaTime"/>. A time scale of 0 pauses: game time and frame time stand still.
/// </summary>
public static class Time
{
    internal static float s_deltaTime;
    internal static float s_unscaledDeltaTime;
    internal static double s_time;
    internal static double s_unscaledTime;
    internal static double s_fixedTime;
    internal static int s_frameCount;
    internal static bool s_inFixedStep;
    private static float s_timeScale = 1f;

    public static float deltaTime => s_inFixedStep ? fixedDeltaTime : s_deltaTime;

    public static float unscaledDeltaTime => s_unscaledDeltaTime;

    /// <summary>Game time in seconds since the start; the fixed-step time inside a physics step.</summary>
    public static float time => (float)(s_inFixedStep ? s_fixedTime : s_time);

    public static float unscaledTime => (float)s_unscaledTime;

    public static float realtimeSinceStartup => (float)s_unscaledTime;

    public static float fixedTime => (float)s_fixedTime;

    public static float fixedDeltaTime { get; set; } = 0.02f;

    public static float fixedUnscaledDeltaTime => fixedDeltaTime;

    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    public static int frameCount => s_frameCount;

    public static bool inFixedTimeStep => s_inFixedStep;

    public static float timeScale
    {
        get => s_timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "The time scale is 0 or more.");
            s_timeScale = value;
        }
    }

    internal static void Reset()
    {
        s_deltaTime = 0f;
        s_unscaledDeltaTime = 0f;
        s_time = 0;
        s_unscaledTime = 0;
        s_fixedTime = 0;
        s_frameCount = 0;
        s_inFixedStep = false;
        s_timeScale = 1f;
        fixedDeltaTime = 0.02f;
        maximumDeltaTime = 1f / 3f;
    }
}
