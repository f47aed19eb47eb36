/*
 * These tests drive a NavMeshAgent through whole frames and check where it walks, stops, turns and
 * how fast it goes. Each builds its obstacles through NavScene, adds a surface and an agent, and
 * runs one frame so that the mesh is baked before SetDestination is called. The path itself is
 * worked out in the frame after that call, and later frames move the agent along it. Positions are
 * compared at the feet, since the object's own position lies baseOffset above them.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Skipvale.Engine.Tests.NavMeshes;

public sealed class NavMeshAgentTests
{
    /// <summary>
    /// xUnit makes one instance per test case, so each case starts with its own scene helper.
    /// </summary>
    private readonly NavScene m_scene = new();

    /// <summary>
    /// The caller gives the point on the ground; the object is placed baseOffset higher, which
    /// Feet() takes off again. Both must use the same offset or the distances asserted below shift.
    /// </summary>
    private static NavMeshAgent Agent(Vector3 feet, float speed = 3.5f, float stoppingDistance = 0f, float baseOffset = 1f)
    {
        var go = new GameObject("Agent");
        go.transform.position = feet + new Vector3(0f, baseOffset, 0f);
        NavMeshAgent agent = go.AddComponent<NavMeshAgent>();
        agent.speed = speed;
        agent.stoppingDistance = stoppingDistance;
        agent.baseOffset = baseOffset;
        return agent;
    }

    private static NavMeshSurface Surface() => new GameObject("Navigation").AddComponent<NavMeshSurface>();

    private static Vector3 Feet(NavMeshAgent agent) => agent.transform.position - new Vector3(0f, agent.baseOffset, 0f);

    /// <summary>Runs frames until the agent has come to rest (or the limit); returns the frames run.</summary>
    private static int RunUntilStill(NavMeshAgent agent, int limit = 1200)
    {
        // Counts still frames in a row and starts again at zero on any movement or while a path is
        // pending, so the wait for a path is not taken for an arrival. Eleven in a row end the
        // run; an agent that never sets off also counts as still, so callers check where it stands
        // as well.
        int still = 0;
        for (int i = 0; i < limit; i++)
        {
            FrameLoop.Step(1f / 60f);
            still = agent.velocity.Length() < 1e-3f && !agent.pathPending ? still + 1 : 0;
            if (still > 10) return i;
        }
        return limit;
    }

    [Theory]
    [InlineData(0f, -6f)]
    [InlineData(0f, 3.3f)]
    [InlineData(1f, -2.1f)]
    [InlineData(1f, 5f)]
    [InlineData(2.5f, 0f)]
    [InlineData(2.5f, -7.4f)]
    public void The_agent_stops_at_its_stopping_distance_from_the_destination(float stoppingDistance, float startX)
    {
        m_scene.Floor();
        Surface();
        NavMeshAgent agent = Agent(new Vector3(startX, 0f, -7f), stoppingDistance: stoppingDistance);
        var target = new Vector3(1f, 0f, 7f);
        // The surface bakes by the end of this frame; SetDestination needs the mesh to accept a
        // target.
        NavScene.Frames(1);

        Assert.True(agent.SetDestination(target));
        Assert.True(RunUntilStill(agent) < 1200, "the agent came to rest");

        Assert.True(agent.hasPath);
        // The distance left along the path and the straight distance must agree, since nothing
        // stands in the way at the end.
        Assert.Equal(stoppingDistance, agent.remainingDistance, 1);
        Assert.Equal(stoppingDistance, Vector3.Distance(Feet(agent), target), 1);
        Assert.Equal(0f, Feet(agent).Y, 3);
    }

    [Theory]
    [InlineData(-4f)]
    [InlineData(-0.6f)]
    [InlineData(2.2f)]
    public void The_agent_walks_around_a_block_and_never_into_it(float startX)
    {
        m_scene.Floor();
        BoxCollider block = m_scene.Block(-3f, -1f, 3f, 1f, 0f, 2f);
        Surface();
        NavMeshAgent agent = Agent(new Vector3(startX, 0f, -6f));
        NavScene.Frames(1);
        var target = new Vector3(0.4f, 0f, 6f);
        agent.SetDestination(target);

        for (int i = 0, still = 0; i < 900 && still < 10; i++)
        {
            // Ten still frames in a row end the loop early; the standing start counts too, but the
            // count drops to zero once the agent moves.
            still = agent.velocity.Length() < 1e-3f ? still + 1 : 0;
            FrameLoop.Step(1f / 60f);
            // Checked after every frame, so cutting a corner on the way is caught as well. The
            // path tests keep 0.5 from a block; 0.45 leaves a little room for the agent's steps.
            Assert.True(NavScene.FlatDistance(Feet(agent), block) >= 0.45f, $"frame {i}: the agent at {Feet(agent)} is inside the block's margin");
            Assert.True(agent.velocity.Length() <= agent.speed + 1e-4f);
        }
        Assert.Equal(0f, Vector3.Distance(Feet(agent), target), 2);
    }

    [Theory]
    [InlineData(25f, true, 6f, -6f)]
    [InlineData(25f, true, -7.5f, -3.2f)]
    [InlineData(25f, true, 0.4f, -9f)]
    [InlineData(25f, true, 9f, 9.5f)]
    [InlineData(60f, false, 6f, -6f)]
    [InlineData(60f, false, -9f, 10f)]
    public void The_agent_walks_up_a_ramp_onto_a_plateau_but_not_up_a_cliff(float angle, bool arrives, float startX, float startZ)
    {
        m_scene.Floor(12f);
        m_scene.Block(-4f, 2f, 4f, 8f, 0f, 2f);
        // The ramp must meet the plateau's edge at z = 2, so its foot lies 2 / tan(angle) before
        // it: about 4.29 at 25 degrees, foot at z = -2.29, and about 1.15 at 60 degrees, foot at z
        // = 0.85.
        m_scene.Ramp(0f, 2f - 2f / MathF.Tan(angle * Mathf.Deg2Rad), 2f, angle);
        Surface();
        NavMeshAgent agent = Agent(new Vector3(startX, 0f, startZ));
        NavScene.Frames(1);
        var top = new Vector3(0f, 2f, 6f);

        // The target is on the mesh even when no route leads up to it, so the steep cases end in a
        // partial path and not in a refusal.
        agent.SetDestination(top);
        RunUntilStill(agent);

        if (arrives)
        {
            Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
            Assert.Equal(0f, Vector3.Distance(Feet(agent), top), 1);
        }
        else
        {
            Assert.Equal(NavMeshPathStatus.PathPartial, agent.pathStatus);
            Assert.True(Feet(agent).Y < 0.1f, $"the agent climbed to {Feet(agent)}");
            // Low feet alone would also fit an agent that had walked into the block, so its
            // outline is checked too.
            Vector3 feet = Feet(agent);
            Assert.False(feet.X > -4f && feet.X < 4f && feet.Z > 2f && feet.Z < 8f, $"the agent at {feet} stands under the plateau");
        }
    }

    [Fact]
    public void A_path_is_pending_until_the_agent_next_steps_and_a_destination_off_the_mesh_is_refused()
    {
        m_scene.Floor();
        Surface();
        NavMeshAgent agent = Agent(new Vector3(0f, 0f, 0f));
        NavScene.Frames(1);

        // True means only that the target was accepted; until the next frame there is no path and
        // the remaining distance is infinite.
        Assert.True(agent.SetDestination(new Vector3(5f, 0f, 5f)));
        Assert.True(agent.pathPending);
        Assert.False(agent.hasPath);
        Assert.Equal(float.PositiveInfinity, agent.remainingDistance);
        NavScene.Frames(1);
        Assert.False(agent.pathPending);
        Assert.True(agent.hasPath);
        Assert.Equal(new Vector3(5f, 0f, 5f), agent.destination);

        // A refused target leaves the earlier destination in force.
        Assert.False(agent.SetDestination(new Vector3(50f, 0f, 50f)));
        Assert.Equal(new Vector3(5f, 0f, 5f), agent.destination);
    }

    [Fact]
    public void Moving_the_object_from_code_puts_the_agent_there_and_it_finds_its_way_again()
    {
        m_scene.Floor();
        // The wall runs from x = -10 to x = 3, so the way from one side to the other leads round
        // its right end.
        m_scene.WallAcrossX(-10f, 3f, 0f);
        Surface();
        NavMeshAgent agent = Agent(new Vector3(-5f, 0f, -5f));
        NavScene.Frames(1);
        var target = new Vector3(-5f, 0f, 5f);
        agent.SetDestination(target);
        NavScene.Frames(20);

        // The height of 1 is the base offset, so the feet land on the floor, now on the target's
        // side of the wall while the old path still leads round it.
        agent.transform.position = new Vector3(-6f, 1f, 3f);
        NavScene.Frames(1);
        // At 3.5 units per second one frame covers about 0.06, so 0.2 allows a step from the new
        // place but not a jump back to the old path.
        Assert.True(Vector3.Distance(Feet(agent), new Vector3(-6f, 0f, 3f)) < 0.2f, $"the agent went on from {Feet(agent)}");
        RunUntilStill(agent);
        Assert.Equal(0f, Vector3.Distance(Feet(agent), target), 2);
    }

    [Fact]
    public void Speed_rises_by_the_acceleration_up_to_the_top_speed_and_a_paused_game_holds_the_agent()
    {
        m_scene.Floor();
        Surface();
        NavMeshAgent agent = Agent(new Vector3(0f, 0f, -8f), speed: 4f);
        agent.acceleration = 8f;
        NavScene.Frames(1);
        agent.SetDestination(new Vector3(0f, 0f, 8f));

        NavScene.Frames(15); // a quarter of a second: 2 units per second gained
        Assert.Equal(2f, agent.velocity.Length(), 3);
        // Another half second at 8 would reach 6; the top speed holds it at 4.
        NavScene.Frames(30);
        Assert.Equal(4f, agent.velocity.Length(), 3);

        Time.timeScale = 0f;
        Vector3 before = agent.transform.position;
        NavScene.Frames(30);
        Assert.Equal(before, agent.transform.position);
        // The time scale is static, so it is put back for the tests that follow.
        Time.timeScale = 1f;
    }

    [Fact]
    public void The_agent_turns_no_faster_than_its_angular_speed()
    {
        m_scene.Floor();
        Surface();
        NavMeshAgent agent = Agent(new Vector3(0f, 0f, 0f));
        // At 60 frames per second this allows 1.5 degrees a frame and 90 degrees over the 60
        // frames; the final check for more than 80 makes sure that the agent turns at all.
        agent.angularSpeed = 90f;
        agent.transform.rotation = Quaternion.Identity;
        NavScene.Frames(1);
        agent.SetDestination(new Vector3(0f, 0f, -8f));

        float previous = 0f;
        for (int i = 0; i < 60; i++)
        {
            NavScene.Frames(1);
            float turned = Quaternion.Angle(Quaternion.Identity, agent.transform.rotation);
            Assert.True(turned - previous <= 90f / 60f + 1e-3f, $"frame {i}: turned {turned - previous} degrees");
            previous = turned;
        }
        Assert.True(previous > 80f, "the agent turned round towards where it walks");
    }

    [Fact]
    public void A_surface_bakes_its_scene_before_the_first_frame_and_logs_the_size()
    {
        m_scene.Floor();
        NavMeshSurface surface = Surface();
        NavScene.Frames(1);

        Assert.NotNull(surface.navMeshData);
        Assert.Contains(Debug.entries, e => e.message.StartsWith("NavMesh 'Navigation':", StringComparison.Ordinal));
        // The point hangs 3 above the floor, within the search distance of 5, so the hit lies
        // straight below it at distance 3.
        Assert.True(NavMesh.SamplePosition(new Vector3(2f, 3f, 2f), out NavMeshHit hit, 5f, NavMesh.AllAreas));
        Assert.Equal(new Vector3(2f, 0f, 2f), hit.position);
        Assert.Equal(3f, hit.distance, 4);
    }
}
