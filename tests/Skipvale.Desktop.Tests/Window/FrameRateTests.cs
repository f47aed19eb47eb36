using System.Numerics;
using Skipvale.Desktop.Headless;
using Skipvale.Engine;
using Tarnwick.Skipvale;

namespace Skipvale.Desktop.Tests.Window;

/// <summary>
/// The window's game loop driven with the frame times of screens drawing 30, 60 and 144 frames a
/// second: a full jump on the test level rises exactly as high and a run goes exactly as far at
/// every drawing rate, and what is drawn follows the game frames.
/// </summary>
public sealed class FrameRateTests : IDisposable
{
    private readonly string m_dir = Directory.CreateTempSubdirectory("skipvale-rates-").FullName;

    public void Dispose()
    {
        InputSystem.script = null;
        Directory.Delete(m_dir, true);
    }

    private sealed record Flight(float apex, float drawnApex, float drawnLowest, Vector3 end, int frames);

    /// <summary>Runs forward, jumps with the button held to the top, and lands: one second and a half of real time.</summary>
    private Flight Jump(double drawnRate)
    {
        Assert.True(GameBoot.Start(new LaunchOptions { scene = "TestLevelScene", dataDir = Path.Combine(m_dir, "data") }));
        InputSystem.script = InputScript.Parse("""
            [
              { "frame": 10, "action": "Movement", "value": [0.3, 0.8] },
              { "frame": 30, "action": "Jump", "value": true },
              { "frame": 70, "action": "Jump", "value": false }
            ]
            """);
        Player player = EngineObject.FindObjectOfType<Player>()!;
        // A mesh fixed to the player, so that what is drawn of it shows where the player is drawn.
        var marker = new GameObject("Marker");
        marker.AddComponent<MeshFilter>().mesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        marker.AddComponent<MeshRenderer>();
        marker.transform.SetParent(player.transform, false);
        Transform body = marker.transform;
        float apex = float.MinValue;
        FrameLoop.afterLateUpdate += () => apex = MathF.Max(apex, body.position.Y);

        var runner = new GameFrameRunner();
        float drawnApex = float.MinValue, drawnLowest = float.MaxValue;
        int frames = 0;
        int draws = (int)Math.Round(1.5 * drawnRate);
        for (int i = 0; i < draws; i++)
        {
            frames += runner.Advance((float)(1.0 / drawnRate));
            runner.poses.Pose(body, out Vector3 drawn, out _);
            drawnApex = MathF.Max(drawnApex, drawn.Y);
            if (frames > 40) drawnLowest = MathF.Min(drawnLowest, drawn.Y);
        }
        return new Flight(apex, drawnApex, drawnLowest, player.transform.position, frames);
    }

    [Fact]
    public void A_full_jump_rises_as_high_and_a_run_goes_as_far_at_30_60_and_144_drawn_frames_a_second()
    {
        Flight sixty = Jump(60);
        Assert.True(sixty.apex > 4f, $"the jump rose to {sixty.apex}");
        foreach (double rate in new[] { 30.0, 144.0 })
        {
            Flight flight = Jump(rate);
            Assert.Equal(sixty.apex, flight.apex);
            Assert.Equal(sixty.end, flight.end);
            Assert.Equal(sixty.frames, flight.frames);
            // Drawn between game frames: never above the top, and near it when drawing often.
            Assert.InRange(flight.drawnApex, sixty.apex - (rate > 60 ? 0.01f : 0.05f), sixty.apex + 1e-4f);
            Assert.True(flight.drawnLowest > 0f, $"drawn at {flight.drawnLowest}");
        }
    }
}
