/*
 * Plays short JSON routes through PilotRun and checks what the player did: states entered, height
 * gained, heading, crate held, frames waited, or the failure reported. Each test starts its own
 * run, steps it until the pilot finishes or a frame limit is reached, and then compares the run's
 * records. Tests that need a value from the middle of a route step the run themselves and sample
 * it on the way.
 */
using System.Numerics;
using Skipvale.Desktop.Autopilot;
using Skipvale.Engine;
using Tarnwick.Skipvale;

namespace Skipvale.Desktop.Tests.Autopilot;

/// <summary>Each move of a route makes the player do it, on the open ground around the test level's start.</summary>
public sealed class AutopilotMoveTests
{
    /// <summary>
    /// Each row holds a label for failure messages, the route, and the name of the state class the
    /// player must pass through.
    /// </summary>
    public static TheoryData<string, string, string> Moves => new()
    {
        { "a spin", """[{ "moves": ["spin"], "until": { "frames": 20 } }]""", nameof(SpinPlayerState) },
        { "a dash on the move", """[{ "to": [-8, 0, 0], "moves": [{ "move": "dash", "when": { "frames": 20 } }] }]""", nameof(DashPlayerState) },
        { "an air dive from a jump", """[{ "moves": ["fullJump", { "move": "airDive", "when": "falling" }], "until": "grounded" }]""", nameof(AirDivePlayerState) },
        { "a stomp from a jump", """[{ "moves": ["fullJump", { "move": "stomp", "when": "falling" }], "until": "grounded" }]""", nameof(StompPlayerState) },
        { "a glide from a jump", """[{ "moves": ["fullJump", "glide"], "until": { "frames": 70 } }]""", nameof(GlidingPlayerState) },
        { "a crouch", """[{ "moves": ["crouch"], "until": { "frames": 30 } }]""", nameof(CrouchPlayerState) },
        { "a crawl", """[{ "to": [-3, 0, -3], "moves": ["crouch"] }]""", nameof(CrawlingPlayerState) },
        { "a backflip out of a run", """[{ "to": [-12, 0, 0], "run": true, "tolerance": 5 }, { "moves": ["backflip"], "until": { "frames": 30 } }]""", nameof(BackflipPlayerState) },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_route_s_move_puts_the_player_in_its_state(string move, string targets, string state)
    {
        PilotRun run = PilotRun.Start(targets);
        Assert.True(run.UntilDone(600), $"{move}: the route was still under way");

        // Checked before the states, so a route that failed reports the pilot's own reason and not
        // just a missing state.
        Assert.True(run.pilot.status == AutopilotStatus.Done, $"{move}: {run.pilot.failure}");
        // The state only has to occur somewhere in the run, because a short move such as a spin
        // may be over before the route ends.
        Assert.Contains(state, run.states);
        Assert.Equal("", PilotRun.Errors());
    }

    [Fact]
    public void A_tap_jumps_lower_than_a_full_jump_and_a_double_jump_rises_twice_and_highest()
    {
        // Plays one move under the given jump limit and returns the height gained, with the
        // highest jump count in the out parameter.
        float Rise(string move, int multiJumps, out int jumps)
        {
            // The move is the route's last: the route is done only once the move is.
            PilotRun run = PilotRun.Start($$"""[{ "to": [0, 0, 0.3] }, { "moves": ["{{move}}"] }]""");
            run.Step();
            PlayerStats stats = run.player.stats.current;
            // Kept so that the finally block can put it back even when an assertion throws;
            // otherwise the changed limit would stay on the stats object.
            int shipped = stats.multiJumps;
            stats.multiJumps = multiJumps;
            try
            {
                Assert.True(run.UntilDone(400));
                Assert.Equal(AutopilotStatus.Done, run.pilot.status);
                // The route can end while the player is still in the air, so 120 more frames pass
                // before the rise and jump count are read.
                run.Frames(120);
            }
            finally
            {
                stats.multiJumps = shipped;
            }
            jumps = run.maxJumpCounter;
            return run.rise;
        }

        float tap = Rise("jump", 1, out int tapJumps);
        float full = Rise("fullJump", 1, out int fullJumps);
        float twice = Rise("doubleJump", 2, out int doubleJumps);

        // The counts show that the third run really jumped twice; height alone could not tell that
        // from one stronger jump.
        Assert.Equal((1, 1, 2), (tapJumps, fullJumps, doubleJumps));
        // Each step up must be clear by more than 0.5: with a tap of 1, the full jump must pass
        // 1.5.
        Assert.True(tap > 0.2f && full > tap + 0.5f && twice > full + 0.5f, $"rises: tap {tap}, full {full}, double {twice}");
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(-135f)]
    [InlineData(180f)]
    public void A_face_move_turns_the_player_to_the_heading_without_going_far(float yaw)
    {
        PilotRun run = PilotRun.Start($$"""[{ "moves": [{ "move": "face", "yaw": {{yaw}} }] }]""");
        Assert.True(run.UntilDone(400));
        Assert.Equal(AutopilotStatus.Done, run.pilot.status);

        Vector3 forward = run.player.transform.forward;
        // Headings are measured from +Z, so a yaw of 0 would leave this vector unchanged.
        Vector3 wanted = Quaternion.Euler(0f, yaw, 0f) * Vector3.UnitZ;
        // The vertical part is dropped so only the heading counts, with 12 degrees of slack.
        Assert.True(Vector3.Angle(new Vector3(forward.X, 0f, forward.Z), wanted) <= 12f, $"facing {forward}");
        Assert.True(Vector2.Distance(new Vector2(run.feet[^1].X, run.feet[^1].Z), Vector2.Zero) < 1.5f, $"at {run.feet[^1]}");
    }

    [Fact]
    public void The_player_picks_up_the_crate_it_faces_and_throws_it_later()
    {
        PilotRun run = PilotRun.Start("""
            [
              { "to": [3.5, 0, 1.4], "tolerance": 0.2, "until": { "state": "Idle" } },
              { "moves": [{ "move": "face", "toward": [3.5, 0.3, 2.5] }, { "move": "pickUp", "when": { "state": "Idle" } }], "until": { "frames": 10 } },
              { "to": [0, 0, -2] },
              { "moves": ["throw"], "until": { "frames": 10 } }
            ]
            """);
        bool held = false;
        // Stepped by hand because the crate is thrown by the end: only sampling after every step
        // can show that it was ever held. The loop also stops on failure, so the message below can
        // give the reason.
        for (int i = 0; i < 900 && run.pilot.status is not (AutopilotStatus.Done or AutopilotStatus.Failed); i++)
        {
            run.Step();
            held |= run.player.holding;
        }

        Assert.True(run.pilot.status == AutopilotStatus.Done, $"{run.pilot.status} at target {run.pilot.targetNumber}, feet {run.feet[^1]}: {run.pilot.failure}");
        Assert.True(held, "the player never held the crate");
        Assert.False(run.player.holding);
    }

    [Fact]
    public void A_wait_for_frames_holds_the_player_still_that_long()
    {
        PilotRun run = PilotRun.Start("""[{ "wait": { "frames": 45 } }, { "to": [0, 0, 4] }]""");
        // Zero stands for not seen yet; each variable keeps the first frame on which its condition
        // was met. If the route is first seen running at frame 3, target 2 must come up at frame
        // 48.
        int start = 0, leave = 0;
        for (int i = 0; i < 400 && run.pilot.status != AutopilotStatus.Done; i++)
        {
            run.Step();
            if (start == 0 && run.pilot.status == AutopilotStatus.Running) start = Time.frameCount;
            if (leave == 0 && run.pilot.targetNumber == 2) leave = Time.frameCount;
        }

        Assert.Equal(AutopilotStatus.Done, run.pilot.status);
        Assert.Equal(45, leave - start);
        // The frame number serves as an index into the recorded feet, picking a position from the
        // end of the wait, before the walk towards z = 4 shows.
        Assert.True(run.feet[leave - 2].Z < 0.01f, "the player moved while waiting");
    }

    [Fact]
    public void A_wait_for_an_object_goes_on_only_once_the_object_is_near_the_point()
    {
        // The enemy patrols A (20, 0, 20) to B (30, 0, 20) to C (30, 0, 28).
        Vector3 b = new(30f, 1.02f, 20f);
        PilotRun run = PilotRun.Start("""[{ "wait": { "object": "Enemy", "near": [30, 1.02, 20], "within": 1 } }, { "to": [0, 0, 3] }]""");
        Transform enemy = GameObject.Find("Enemy")!.transform;
        Vector3 before = enemy.position;
        for (int i = 0; i < 1200 && run.pilot.targetNumber < 2; i++)
        {
            // Taken before the step, so after the loop it holds where the enemy stood going into
            // the step that ended the wait, not where it moved during that step.
            before = enemy.position;
            run.Step();
        }

        // Rules out a loop that merely ran through its 1200 steps.
        Assert.Equal(2, run.pilot.targetNumber);
        Assert.InRange(Vector3.Distance(before, b), 0f, 1f);
        Assert.True(Time.frameCount > 120, $"went on at frame {Time.frameCount}, before the enemy could have got there");
    }

    [Fact]
    public void A_target_that_cannot_be_reached_gives_up_at_its_timeout_saying_where_the_player_is()
    {
        // The cliff north of the start is five high: no walk gets on top of it.
        PilotRun run = PilotRun.Start("""[{ "to": [0, 0, 2] }, { "name": "cliff top", "to": [0, 5, 10], "height": 0.2, "timeout": 90 }, { "to": [0, 0, 0] }]""");
        // UntilDone has to return true for a route that failed as well, since the next assertion
        // expects Failed.
        Assert.True(run.UntilDone(600));

        Assert.Equal(AutopilotStatus.Failed, run.pilot.status);
        // Targets count from 1, so this is the cliff top; the number staying at 2 shows that the
        // third target was not started.
        Assert.Equal(2, run.pilot.targetNumber);
        Assert.Contains("target 2 ('cliff top') was not reached within 90 frames", run.pilot.failure);
        Assert.Contains("the player's feet are at", run.pilot.failure);
        // Given up: the stick let go, so the player comes to rest.
        run.Frames(90);
        Assert.True(run.player.lateralVelocity.Length() < 0.01f);
    }
}
