/*
 * Drives the level with input scripts keyed by frame number and compares the states the player
 * entered with an expected route. The first test plays the committed script to its end on the pole
 * and then checks the camera. The second writes a shorter script to a temporary file, without the
 * jump to the pole, and expects the player to stay on the cliff. Both rely on ContainsInOrder, so
 * states entered between the expected ones do no harm.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.TestLevel;

/// <summary>The committed scripted route through the test level: walk to the cliff, grab its ledge, climb it, jump onto the pole.</summary>
public class TestLevelRouteTests
{
    /// <summary>
    /// Fall is listed twice: before the ledge is caught, and between the cliff top and the pole.
    /// The second test uses only the first four entries, so their order matters there too.
    /// </summary>
    private static readonly string[] s_route =
    [
        nameof(WalkPlayerState), nameof(FallPlayerState), nameof(LedgeHangingPlayerState),
        nameof(LedgeClimbingPlayerState), nameof(FallPlayerState), nameof(PoleClimbingPlayerState),
    ];

    /// <summary>Whether <paramref name="sequence"/> appears in <paramref name="states"/> in order (not necessarily adjacent).</summary>
    private static bool ContainsInOrder(IReadOnlyList<string> states, IReadOnlyList<string> sequence)
    {
        // Index of the next state still to be found, moved on only by a match. For states Walk,
        // Idle, Fall and sequence Walk, Fall it ends at 2, the full length, so the result is true.
        // An empty sequence is true as well.
        int next = 0;
        for (int i = 0; i < states.Count && next < sequence.Count; i++)
            if (states[i] == sequence[next]) next++;
        return next == sequence.Count;
    }

    [Fact]
    public void The_scripted_route_walks_to_the_ledge_grabs_and_climbs_it_and_ends_on_the_pole()
    {
        TestLevelRun run = TestLevelRun.Load(TestLevelRun.routeFile);
        run.Frames(300);

        string visited = string.Join(" → ", run.states);
        Assert.True(ContainsInOrder(run.states, s_route), visited);
        // The route in order is not enough, since the player could have left the pole again.
        Assert.True(run.player.states.IsCurrentOfType(typeof(PoleClimbingPlayerState)), visited);
        Assert.Equal("Pole", run.player.pole!.name);
        Assert.Equal("", TestLevelRun.Errors());

        // Up on the pole, above the cliff top, with the camera following from behind: within its
        // distance of the player, looking at it, the player near the middle of the view.
        Assert.True(run.player.position.Y > 6f, $"at {run.player.position}");
        PlayerCamera camera = GameObject.Find("Player Camera")!.GetComponent<PlayerCamera>()!;
        Camera main = Camera.main!;
        Vector3 toPlayer = run.player.position - main.transform.position;
        // A dot product above 0.5 means the direction from camera to player is within 60 degrees
        // of +Z.
        Assert.True(Vector3.Dot(Vector3.Normalize(toPlayer), Vector3.UnitZ) > 0.5f, $"the camera looks along {toPlayer}");
        Assert.InRange(Vector3.Distance(camera.target.position, main.transform.position), 1f, camera.maxDistance + 0.5f);
        Assert.True(Vector3.Angle(main.transform.forward, toPlayer) < 15f, $"the camera looks {Vector3.Angle(main.transform.forward, toPlayer)} degrees off the player");
        Vector3 onScreen = main.WorldToViewportPoint(run.player.position);
        // A positive Z is in front of the camera; X and Y run from 0 to 1 across the view, with
        // the middle at 0.5.
        Assert.True(onScreen.Z > 0f && onScreen.X is > 0.3f and < 0.7f && onScreen.Y is > 0.25f and < 0.75f, $"the player is at {onScreen} in the view");
    }

    [Fact]
    public void Without_the_second_jump_the_route_ends_standing_on_the_cliff()
    {
        string file = Path.Combine(Path.GetTempPath(), $"skipvale-route-{Guid.NewGuid():N}.json");
        // Forward is held from frame 70 to 250 and jump from 130 to 175, with no jump after that.
        File.WriteAllText(file, """
            [
              { "frame": 70, "action": "Movement", "value": [0, 1] },
              { "frame": 130, "action": "Jump", "value": true },
              { "frame": 175, "action": "Jump", "value": false },
              { "frame": 250, "action": "Movement", "value": [0, 0] }
            ]
            """);
        try
        {
            TestLevelRun run = TestLevelRun.Load(file);
            run.Frames(260);

            Assert.True(ContainsInOrder(run.states, s_route[..4]), string.Join(" → ", run.states));
            Assert.DoesNotContain(nameof(PoleClimbingPlayerState), run.states);
            Assert.True(run.player.isGrounded);
            // The position is the middle of the body, so half the height is taken off to get the
            // feet, which must be at about 5, the cliff top.
            Assert.InRange(run.player.position.Y - run.player.height * 0.5f, 4.9f, 5.1f);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
