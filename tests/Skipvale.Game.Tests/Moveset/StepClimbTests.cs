using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Moveset;

/// <summary>
/// A walking player climbs every step lower than its step offset, whatever the distance it starts
/// from, its speed and the frame time: a sweep of start distances across one frame's travel, so no
/// start happens to reach the edge at a lucky moment.
/// </summary>
public class StepClimbTests
{
    private const float k_face = 3f;
    private const int k_starts = 12;

    public static TheoryData<float, float, int> Cases()
    {
        var data = new TheoryData<float, float, int>();
        foreach (float height in new[] { 0.1f, 0.25f, 0.29f })
        foreach (float speed in new[] { 1f, 2.5f, 6f, 7.5f, 10f })
        foreach (int fps in new[] { 30, 60, 240 })
            data.Add(height, speed, fps);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_walk_at_a_step_under_the_step_offset_ends_on_top_of_it(float height, float speed, int fps)
    {
        float frame = 1f / fps;
        float spread = MathF.Max(speed * frame, 0.2f);
        var stalls = new List<string>();
        for (int i = 0; i < k_starts; i++)
        {
            float gap = 0.8f + spread * i / k_starts;
            MovesetScene s = Walker(k_face - 0.5f - gap, height, speed);
            s.pad.Stick(0f, 1f);
            int frames = (int)MathF.Ceiling((gap + 1.5f) / speed / frame) + fps / 4;
            for (int f = 0; f < frames; f++) FrameLoop.Step(frame);

            Vector3 feet = s.feet;
            if (feet.Z < k_face + 0.5f || MathF.Abs(feet.Y - height) > 0.02f || !s.player.isGrounded)
                stalls.Add($"gap {gap:0.000}: feet at {feet}, {s.state}");
        }
        Assert.True(stalls.Count == 0, $"{stalls.Count} of {k_starts} starts did not climb:\n" + string.Join("\n", stalls));
    }

    /// <summary>A player that walks at <paramref name="speed"/> from the first frame, facing a long step whose face is at z = 3.</summary>
    private static MovesetScene Walker(float z, float height, float speed)
    {
        PlayerStats stats = MovesetScene.DefaultStats();
        stats.topSpeed = speed;
        stats.acceleration = 1000f;
        var s = MovesetScene.Create(new Vector3(0f, 0f, z), stats);
        MovesetScene.Box("Step", new Vector3(0f, height * 0.5f, k_face + 10f), new Vector3(6f, height, 20f));
        return s;
    }
}
