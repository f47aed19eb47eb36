using BenchmarkDotNet.Attributes;
using Skipvale.Engine;

namespace Skipvale.Bench.Audio;

/// <summary>
/// Synthesising each of the game's tunes into its looping clip, as happens when a scene with a
/// music player first plays it in the window. The goal: well under 100 ms a tune.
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
