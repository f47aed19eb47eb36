using System.Diagnostics;
using Skipvale.Bench.Levels;
using Skipvale.Desktop.Rendering;

namespace Skipvale.Bench.Rendering;

/// <summary>
/// Compares the renderer with one of its switches on and off at the given places, taking turns within one window so
/// that a busy machine slows both sides alike:
/// <c>dotnet run -c Release --project bench/Skipvale.Bench -- --draw-ab [--still|--lean|--compare] [--shots /tmp/x] "Level1Scene/view Start" ...</c>
/// (under the same virtual screen as <see cref="LevelDrawBenchmark"/>). <c>--still</c> (the default) compares copying the
/// still casters' shadows in with drawing every caster each frame; <c>--lean</c>, the lit programs built per feature with
/// one program of every feature; <c>--compare</c>, a depth shadow map read with one filtered comparison with one packed into
/// colour and read with four taps. Prints the median frame of each side; <c>--shots /tmp/x</c> also writes the same frame
/// drawn both ways, /tmp/x-&lt;place&gt;-with.png and -without.png.
/// </summary>
internal static class DrawComparison
{
    private const int k_rounds = 10;
    private const int k_framesPerTurn = 30;

    public static void Run(IEnumerable<string> arguments)
    {
        List<string> places = arguments.ToList();
        bool lean = places.Remove("--lean");
        bool compare = places.Remove("--compare");
        places.Remove("--still");
        int shotAt = places.IndexOf("--shots");
        string? shots = null;
        if (shotAt >= 0 && shotAt + 1 < places.Count)
        {
            shots = places[shotAt + 1];
            places.RemoveRange(shotAt, 2);
        }
        Action<bool> turnOn = compare ? on => SceneRenderer.depthComparison = on : lean ? on => SceneRenderer.leanPrograms = on : on => SceneRenderer.stillShadows = on;
        string name = compare ? "depth comparison" : lean ? "lean programs" : "still casters copied in";
        using var window = new GameWindow();
        window.Open(vsync: false, sound: false);
        foreach (string place in places)
        {
            string data = LevelPlaces.NewDataDir();
            LevelPlaces.Reach(place, data);
            for (int i = 0; i < 30; i++) window.Frame(1f / 60f);
            var with = new List<double>();
            var without = new List<double>();
            for (int round = 0; round < k_rounds; round++)
            {
                Turn(window, () => turnOn(true), with);
                Turn(window, () => turnOn(false), without);
            }
            turnOn(true);
            if (shots is not null)
            {
                string file = string.Concat(place.Select(c => char.IsLetterOrDigit(c) ? c : '_'));
                window.Frame(1f / 60f);
                window.DrawLast($"{shots}-{file}-with.png");
                turnOn(false);
                window.DrawLast($"{shots}-{file}-without.png");
                turnOn(true);
            }
            Console.WriteLine($"{place}: {name} {Median(with):F2} ms, without {Median(without):F2} ms");
            LevelPlaces.Leave(data);
        }
    }

    private static void Turn(GameWindow window, Action set, List<double> times)
    {
        set();
        window.Frame(1f / 60f);
        for (int i = 0; i < k_framesPerTurn; i++)
        {
            long start = Stopwatch.GetTimestamp();
            window.Frame(1f / 60f);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }

    private static double Median(List<double> times)
    {
        times.Sort();
        return times[times.Count / 2];
    }
}
