using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Ghost;

/// <summary>The recorder on its own, fed a figure that moves and an animator float that rises with the level clock.</summary>
public sealed class GhostRecorderTests : IDisposable
{
    private readonly string m_dir = Directory.CreateTempSubdirectory("skipvale-recorder-").FullName;

    public void Dispose() => Directory.Delete(m_dir, true);

    public static TheoryData<int> Lengths => new() { 2, 40, GhostRecorder.k_reservedFrames, GhostRecorder.k_reservedFrames + 300 };

    /// <summary>
    /// Frame k of the run is at k × interval, blended between the game frames around it: with the
    /// figure's x and a float parameter both equal to the clock, each kept frame holds exactly its
    /// own moment, also past the storage reserved up front.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lengths))]
    public void Every_kept_frame_holds_the_figure_and_values_of_its_own_moment(int frames)
    {
        TrialRun run = TrialRun.Load(m_dir);
        Transform figure = run.player.skin!;
        Animator animator = figure.GetComponent<Animator>()!;
        var recorder = new GhostRecorder(run.player, animator);
        Assert.Null(recorder.Finish(TrialRun.k_scene, 0f));

        // The last frame's moment, rounded up so the clock reaches it.
        float end = MathF.BitIncrement((float)((frames - 1) * (double)GhostRun.k_defaultInterval));
        int steps = (int)MathF.Ceiling(end * 60f);
        string? floatName = null;
        for (int i = 0; i <= steps; i++)
        {
            float clock = MathF.Min(end, i / 60f);
            figure.position = new Vector3(clock, 1f, 0f);
            floatName ??= FirstFloat(animator);
            animator.SetFloat(floatName, clock);
            recorder.Sample(clock);
        }

        GhostRun ghost = recorder.Finish(TrialRun.k_scene, end)!;
        Assert.Equal(frames, ghost.frames.Count);
        int parameter = ghost.parameters.Select(p => p.name).ToList().IndexOf(floatName!);
        for (int k = 0; k < frames; k++)
        {
            float at = k * GhostRun.k_defaultInterval;
            GhostFrame frame = ghost.frames[k];
            Assert.True(MathF.Abs(frame.position.X - at) < 1e-3f && MathF.Abs(frame.values[parameter] - at) < 1e-3f,
                $"frame {k} of {frames}: x {frame.position.X}, value {frame.values[parameter]}, expected {at}");
        }
    }

    private static string FirstFloat(Animator animator) =>
        animator.controller!.parameters.First(p => p.type == AnimatorControllerParameterType.Float).name;
}
