namespace Skipvale.Desktop;

/// <summary>
/// Turns the real time between drawn frames into whole game frames of <see cref="frameTime"/>:
/// the time owed is carried over, at most <see cref="maxFramesPerDraw"/> game frames run per
/// drawn frame (a stall slows the game down instead of making it race to catch up), and
/// <see cref="interpolation"/> tells how far the drawn moment lies between the last two game frames.
/// </summary>
internal sealed class GameFrameClock
{
    public const float frameTime = 1f / 60f;
    public const int maxFramesPerDraw = 4;

    private double m_owed;

    /// <summary>From 0 (draw the game frame before the last) to 1 (draw the last one).</summary>
    public float interpolation { get; private set; } = 1f;

    /// <summary>Adds <paramref name="realSeconds"/> of real time and returns how many game frames to run now.</summary>
    public int Advance(float realSeconds)
    {
        if (float.IsFinite(realSeconds) && realSeconds > 0f) m_owed += realSeconds;
        // A hair of slack, so that frames drawn exactly 1/60 s apart run one game frame each.
        int frames = (int)Math.Floor(m_owed / frameTime + 1e-6);
        if (frames > maxFramesPerDraw)
        {
            frames = maxFramesPerDraw;
            m_owed = frameTime;
        }
        m_owed = Math.Max(0.0, m_owed - frames * frameTime);
        interpolation = (float)Math.Clamp(m_owed / frameTime, 0.0, 1.0);
        return frames;
    }

    /// <summary>Draws the last game frame as it is from now until the next one runs.</summary>
    public void Settle()
    {
        m_owed = 0.0;
        interpolation = 1f;
    }
}
