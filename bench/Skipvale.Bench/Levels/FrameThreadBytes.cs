using Skipvale.Engine;

namespace Skipvale.Bench.Levels;

/// <summary>
/// Counts what the frame's own thread allocates in the frames a benchmark runs, and prints it at the
/// benchmark's end ("// frame thread: ..."). BenchmarkDotNet's "Allocated" counts every thread of the
/// process; this is the game's own figure.
/// </summary>
internal static class FrameThreadBytes
{
    private static long s_bytes;
    private static long s_frames;

    /// <summary>One frame of 1/60 s, its bytes counted.</summary>
    public static void Step()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        FrameLoop.Step(1f / 60f);
        s_bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        s_frames++;
    }

    /// <summary>Prints the count so far, for <paramref name="what"/>, and starts a new one.</summary>
    public static void Report(string what)
    {
        Console.WriteLine($"// frame thread: {s_bytes} B over {s_frames} frames " +
                          $"({(s_frames == 0 ? 0 : (double)s_bytes / s_frames):0.###} B/frame) at {what}");
        s_bytes = 0;
        s_frames = 0;
    }
}
