using Skipvale.Desktop.Rendering;
using Skipvale.Engine;

namespace Skipvale.Desktop;

/// <summary>
/// The window's game loop, without the window: runs the game frames owed for the real time that
/// passed, each exactly <see cref="GameFrameClock.frameTime"/> long as in a headless run, and keeps
/// the poses to draw between the last two of them.
/// </summary>
internal sealed class GameFrameRunner
{
    private readonly GameFrameClock m_clock = new();

    public DrawPoses poses { get; } = new();

    /// <summary>
    /// Runs the game frames owed after <paramref name="realSeconds"/> more of real time (none, one or
    /// a few, never more than <paramref name="maxGameFrames"/>); returns how many ran.
    /// </summary>
    public int Advance(float realSeconds, int maxGameFrames = int.MaxValue)
    {
        int frames = Math.Min(m_clock.Advance(realSeconds), Math.Max(0, maxGameFrames));
        for (int i = 0; i < frames; i++)
        {
            long start = FrameTimings.Now();
            FrameLoop.Step(GameFrameClock.frameTime);
            FrameTimings.update.Record(FrameTimings.Since(start));
            poses.Capture();
        }
        poses.interpolation = m_clock.interpolation;
        return frames;
    }

    /// <summary>Draws the last game frame as it is until the next one runs.</summary>
    public void Settle()
    {
        m_clock.Settle();
        poses.interpolation = 1f;
    }
}
