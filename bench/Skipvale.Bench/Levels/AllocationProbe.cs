using Skipvale.Engine;

namespace Skipvale.Bench.Levels;

/// <summary>
/// Counts the bytes the frame's own thread allocates, frame by frame, at the given places (as
/// <see cref="LevelFrameBenchmark"/> reaches them, warm) or in the busy level (<c>busy:SCALE</c>):
/// <c>dotnet run -c Release --project bench/Skipvale.Bench -- --alloc-probe "Level1Scene/Hill" busy:10 ...</c>.
/// Prints the total, the frames that allocated and the first of them, so that a trace of the
/// allocations (taken around <see cref="Measure"/>) can be matched to its frames. It collects garbage
/// every 60 frames, as BenchmarkDotNet does between the iterations of the level benchmarks.
/// </summary>
internal static class AllocationProbe
{
    private const int k_frames = 1080;

    public static void Run(IEnumerable<string> places)
    {
        foreach (string place in places)
        {
            string data = LevelPlaces.NewDataDir();
            int frames = k_frames;
            if (place.StartsWith("busy:", StringComparison.Ordinal))
            {
                BusyLevel.Build(int.Parse(place[5..], System.Globalization.CultureInfo.InvariantCulture), busyInput: true);
                BusyLevel.Warm();
                frames = 36_000;
            }
            else LevelPlaces.ReachWarm(place, data);
            long[] bytes = Measure(frames);
            long total = bytes.Sum();
            var allocating = Enumerable.Range(0, frames).Where(i => bytes[i] > 0).ToList();
            Console.WriteLine($"{place}: {total} B over {frames} frames ({(double)total / frames:0.###} B/frame), " +
                              $"{allocating.Count} frames allocated: " +
                              string.Join(", ", allocating.Take(24).Select(i => $"{i}:{bytes[i]}")) +
                              "; largest: " + string.Join(", ", allocating.OrderByDescending(i => bytes[i]).Take(8).Select(i => $"{i}:{bytes[i]}")));
            LevelPlaces.Leave(data);
        }
    }

    private static long[] Measure(int frames)
    {
        var bytes = new long[frames];
        for (int i = 0; i < frames; i++)
        {
            // As BenchmarkDotNet does between its iterations of 60 frames.
            if (i % 60 == 0)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            FrameLoop.Step(1f / 60f);
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return bytes;
    }
}
