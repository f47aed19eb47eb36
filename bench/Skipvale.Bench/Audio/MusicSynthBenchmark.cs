using BenchmarkDotNet.Attributes;
using Skipvale.Engine;

namespace Skipvale.Bench.Audio;

/// <summary>
/// Synthesising each of the game's tunes into its looping clip, as happens when a scene with a
/// music player first plays it in the window. The goal: well under 100 ms a tune. Measured (short
/// job, a busy 15-core machine): stage 12 ms, level menu 18, meadow 26, title 42, cliffside 45, save
/// menu 56, sky fortress 66, allocating 2 to 9 MB. Nearly all of it is the sound synthesiser's per-sample
/// work (about 30 ns a sample, of which the pitch sweep's power function is a third even for a flat
/// pitch), on every distinct note once; mixing the notes in costs little.
/// </summary>
[MemoryDiagnoser]
public class MusicSynthBenchmark
{
    private MusicDefinition m_tune;

    [Params("title", "save_menu", "level_menu", "meadow", "cliffside", "sky_fortress", "stage")]
    public string tune { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        Content.root = Content.FindDefaultRoot();
        m_tune = Assets.Load<MusicDefinition>("music/" + tune) ?? throw new InvalidOperationException($"no tune '{tune}'");
    }

    [Benchmark]
    public AudioClip Synthesize() => MusicSynth.Synthesize(m_tune);
}
