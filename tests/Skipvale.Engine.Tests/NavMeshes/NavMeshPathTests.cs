/*
 * These tests check the baked mesh and the paths found on it, without agents or walking. Each lays
 * out a floor with blocks, walls or ramps, bakes it into NavMeshData and asks for paths, nearest
 * points or straight-line tests. Paths are checked by sampling points along them, so a shortcut
 * between two valid corners is found too. Where no route exists, the expected result is a partial
 * path that ends on the reachable side, not a failure.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Skipvale.Engine.Tests.NavMeshes;

public sealed class NavMeshPathTests
{
    private readonly NavScene m_scene = new();

    [Theory]
    [InlineData(-6f)]
    [InlineData(-2.3f)]
    [InlineData(0f)]
    [InlineData(1.7f)]
    [InlineData(5.2f)]
    public void A_path_goes_around_a_block_keeping_the_agent_radius_from_it(float startX)
    {
        m_scene.Floor();
        // The arguments are the x and z of one corner, the x and z of the opposite one, then
        // bottom and top.
        BoxCollider block = m_scene.Block(-3f, -1f, 3f, 1f, 0f, 2f);
        NavMeshData data = m_scene.Bake();

        var from = new Vector3(startX, 0f, -6f);
        // The target lies on the other side of x = 0 from the start, at half the distance, so the
        // cases pass the block at different slants.
        var to = new Vector3(-startX * 0.5f, 0f, 6f);
        NavMeshPath path = NavScene.Path(data, from, to);

        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Equal(from, path.GetCorner(0));
        Assert.Equal(to, path.GetCorner(path.cornerCount - 1));
        foreach (Vector3 p in NavScene.Along(path))
            Assert.True(NavScene.FlatDistance(p, block) >= 0.5f - 1e-3f, $"{p} is {NavScene.FlatDistance(p, block)} from the block");
        // Around one end of the block: no longer than going to a corner of the grown block and on.
        float viaLeft = Vector3.Distance(from, new Vector3(-3.5f, 0f, -1.5f)) + 3f + Vector3.Distance(new Vector3(-3.5f, 0f, 1.5f), to);
        // Grown by the agent radius of 0.5, the block has its corners at x = ±3.5 and z = ±1.5;
        // the 3 added is the leg along its side from z = -1.5 to 1.5.
        float viaRight = Vector3.Distance(from, new Vector3(3.5f, 0f, -1.5f)) + 3f + Vector3.Distance(new Vector3(3.5f, 0f, 1.5f), to);
        // The shorter way round is the yardstick, with 5 percent and 0.3 to spare for a route that
        // is not perfectly tight.
        Assert.True(path.length <= MathF.Min(viaLeft, viaRight) * 1.05f + 0.3f, $"path of {path.length} is much longer than {MathF.Min(viaLeft, viaRight)}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(45f)]
    [InlineData(72f)]
    public void A_block_turned_about_y_is_avoided_as_it_stands(float yaw)
    {
        m_scene.Floor();
        BoxCollider block = m_scene.Block(-3f, -0.5f, 3f, 0.5f, 0f, 2f, yaw: yaw);
        NavMeshData data = m_scene.Bake();
        // Turning world points back by the block's rotation lets the distance be measured as if
        // the block stood straight.
        Quaternion inverse = Quaternion.Inverse(block.transform.rotation);

        NavMeshPath path = NavScene.Path(data, new Vector3(0f, 0f, -7f), new Vector3(0.5f, 0f, 7f));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        foreach (Vector3 p in NavScene.Along(path))
        {
            Vector3 local = Vector3.Transform(p - block.transform.position, inverse);
            // How far the point lies outside the half sizes 3 and 0.5 on each axis, zero when
            // within them. A local point (4, 0.2) gives dx = 1 and dz = 0, so it is 1 away.
            float dx = MathF.Max(MathF.Abs(local.X) - 3f, 0f), dz = MathF.Max(MathF.Abs(local.Z) - 0.5f, 0f);
            Assert.True(MathF.Sqrt(dx * dx + dz * dz) >= 0.45f, $"{p} comes within {MathF.Sqrt(dx * dx + dz * dz)} of the turned block");
        }
    }

    /// <summary>
    /// With 0.5 kept on each side the agent needs more than 1 unit, so a door of exactly 1.0 is
    /// already closed to it.
    /// </summary>
    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(2.0f, true)]
    [InlineData(1.75f, true)]
    [InlineData(1.0f, false)]
    [InlineData(0.75f, false)]
    [InlineData(0.5f, false)]
    public void A_doorway_lets_the_agent_through_only_when_it_is_wider_than_the_agent(float doorWidth, bool passes)
    {
        m_scene.Floor();
        // Two walls leave a gap of doorWidth centred on x = 0, the only way across.
        m_scene.WallAcrossX(-10f, -doorWidth * 0.5f, 0f);
        m_scene.WallAcrossX(doorWidth * 0.5f, 10f, 0f);
        NavMeshData data = m_scene.Bake();

        var target = new Vector3(4f, 0f, 5f);
        NavMeshPath path = NavScene.Path(data, new Vector3(-4f, 0f, -5f), target);

        if (passes)
        {
            Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
            // With points 0.01 apart, the first one at z >= 0 lies almost on the wall line, so its
            // x shows where the path goes through.
            Vector3 crossing = NavScene.Along(path, 0.01f).First(p => p.Z >= 0f);
            Assert.InRange(crossing.X, -doorWidth * 0.5f, doorWidth * 0.5f);
        }
        else
        {
            Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
            Assert.True(path.GetCorner(path.cornerCount - 1).Z < 0f, "a partial path ends on the near side of the wall");
        }
    }

    [Fact]
    public void A_walled_off_room_has_no_path_in_and_the_partial_path_ends_outside_nearest_the_target()
    {
        m_scene.Floor();
        // A closed room from (2, 2) to (8, 8), walls 0.5 thick.
        m_scene.Block(2f, 2f, 8f, 2.5f, 0f, 3f);
        // The four walls overlap at the corners, so no gap is left between them.
        m_scene.Block(2f, 7.5f, 8f, 8f, 0f, 3f);
        m_scene.Block(2f, 2f, 2.5f, 8f, 0f, 3f);
        m_scene.Block(7.5f, 2f, 8f, 8f, 0f, 3f);
        NavMeshData data = m_scene.Bake();
        var inside = new Vector3(5f, 0f, 5f);

        NavMeshPath path = NavScene.Path(data, new Vector3(-6f, 0f, -6f), inside);

        // The floor inside the room and the floor outside are not joined, so they count as
        // separate regions.
        Assert.True(data.regionCount >= 2);
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        Vector3 end = path.GetCorner(path.cornerCount - 1);
        Assert.False(end.X > 2f && end.X < 8f && end.Z > 2f && end.Z < 8f, $"the path ends at {end}, inside the room");
        // The walls' outer faces are 3 from the middle; the agent keeps 0.5 from them.
        Assert.InRange(Vector3.Distance(end, inside), 3.5f - 1e-3f, 3.5f + 0.2f);

        var engineLevel = new NavMeshPath();
        // CalculatePath works on data added to NavMesh, not on a passed object. It returns true
        // for a partial path too, so callers must look at the status.
        NavMesh.AddNavMeshData(data);
        Assert.True(NavMesh.CalculatePath(new Vector3(-6f, 0f, -6f), inside, NavMesh.AllAreas, engineLevel));
        Assert.Equal(NavMeshPathStatus.PathPartial, engineLevel.status);
        // Inside the room, a path stays inside.
        Assert.Equal(NavMeshPathStatus.PathComplete, NavScene.Path(data, new Vector3(4f, 0f, 4f), new Vector3(6f, 0f, 6f)).status);
    }

    [Theory]
    [InlineData(20f, 2f, true)]
    [InlineData(30f, 2f, true)]
    [InlineData(40f, 1f, true)]
    [InlineData(55f, 2f, false)]
    [InlineData(70f, 1f, false)]
    public void The_top_of_a_plateau_is_reached_up_a_ramp_no_steeper_than_the_slope_limit(float angle, float top, bool reachable)
    {
        m_scene.Floor(12f);
        // Plateau from z = 2 to z = 8, its front edge a cliff; a ramp comes up to it from the south.
        m_scene.Block(-4f, 2f, 4f, 8f, 0f, top);
        // Horizontal length of the ramp: at 40 degrees and a height of 1 it is 1 / 0.839 = 1.19,
        // which puts the foot at z = 0.81 and the upper end at the cliff edge.
        float length = top / MathF.Tan(angle * Mathf.Deg2Rad);
        m_scene.Ramp(0f, 2f - length, top, angle);
        NavMeshData data = m_scene.Bake();

        var onTop = new Vector3(0f, top, 6f);
        NavMeshPath path = NavScene.Path(data, new Vector3(6f, 0f, -6f), onTop);

        if (reachable)
        {
            Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
            Assert.Equal(top, path.GetCorner(path.cornerCount - 1).Y, 2);
            // Up the ramp: the path crosses z = 2 (the cliff line) within the ramp's width.
            Vector3 crossing = NavScene.Along(path, 0.01f).First(p => p.Z >= 2f);
            // The cliff cannot be climbed, so a crossing outside the ramp's width would mean a
            // path straight up its face.
            Assert.InRange(crossing.X, -1.5f, 1.5f);
        }
        else
        {
            Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
            // The path must stop on the floor and not part of the way up the steep ramp.
            Assert.True(path.GetCorner(path.cornerCount - 1).Y < 0.5f, "a path that cannot climb stays on the ground");
        }
    }

    /// <summary>
    /// The cases put the climb height between 0.35 and 0.5; a lower step joins the two levels
    /// without any ramp.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.35f, true)]
    [InlineData(0.5f, false)]
    [InlineData(1.0f, false)]
    public void A_step_is_climbed_when_no_higher_than_the_climb_height(float stepHeight, bool climbed)
    {
        m_scene.Floor();
        m_scene.Block(-6f, 0f, 6f, 6f, 0f, stepHeight);
        NavMeshData data = m_scene.Bake();

        NavMeshPath path = NavScene.Path(data, new Vector3(0f, 0f, -4f), new Vector3(0f, stepHeight, 3f));

        Assert.Equal(climbed ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial, path.status);
    }

    [Fact]
    public void Space_under_a_bridge_and_on_it_are_both_walkable_and_low_headroom_is_not()
    {
        m_scene.Floor();
        // A deck 3 up on two piers (room under it), and a low table 1 up (no room under it).
        m_scene.Block(-6f, -1f, 6f, 1f, 3f, 3.3f, "Deck");
        // The underside at 1 leaves too little height for the agent, while the deck's underside at
        // 3 leaves enough.
        m_scene.Block(-6f, 4f, -2f, 6f, 1f, 1.2f, "Table");
        NavMeshData data = m_scene.Bake();

        // The search distance of 0.3 is far smaller than the gap between the floor and the deck
        // top at 3.3, so each query can find only its own level.
        Assert.True(data.SamplePosition(new Vector3(0f, 0.2f, 0f), 0.3f, out Vector3 under, out _));
        Assert.Equal(0f, under.Y, 3);
        Assert.True(data.SamplePosition(new Vector3(0f, 3.5f, 0f), 0.3f, out Vector3 on, out _));
        Assert.Equal(3.3f, on.Y, 3);
        // The table top at 1.2 is out of reach, and the floor below is not walkable, so nothing is
        // found.
        Assert.False(data.SamplePosition(new Vector3(-4f, 0f, 5f), 0.3f, out _, out _));
    }

    [Fact]
    public void Sampling_moves_a_point_onto_the_floor_and_out_of_obstacles_and_fails_beyond_the_distance()
    {
        m_scene.Floor();
        m_scene.Block(-1f, -1f, 1f, 1f, 0f, 2f);
        NavMeshData data = m_scene.Bake();

        // Only the height changes when the point is already above free floor.
        Assert.True(data.SamplePosition(new Vector3(4.3f, 0.7f, -2.2f), 1f, out Vector3 onFloor, out _));
        Assert.Equal(new Vector3(4.3f, 0f, -2.2f), onFloor);

        Assert.True(data.SamplePosition(new Vector3(0.2f, 0f, 0f), 3f, out Vector3 outside, out _));
        // The blocked square reaches 1.5 from the middle, the block's 1 plus the radius of 0.5.
        // The larger of |x| and |z| measures the distance to that square whichever side the point
        // comes out on.
        Assert.InRange(MathF.Max(MathF.Abs(outside.X), MathF.Abs(outside.Z)), 1.5f - 1e-3f, 1.6f);

        // From the middle the nearest free floor is 1.5 away, beyond the 0.5 allowed.
        Assert.False(data.SamplePosition(new Vector3(0f, 0f, 0f), 0.5f, out _, out _));
        Assert.False(data.SamplePosition(new Vector3(30f, 0f, 0f), 5f, out _, out _));
        // A point that is not a number gives false like any other miss.
        Assert.False(data.SamplePosition(new Vector3(float.NaN, 0f, 0f), 5f, out _, out _));
    }

    [Fact]
    public void The_straight_line_test_says_where_the_floor_ends()
    {
        m_scene.Floor();
        m_scene.WallAcrossX(-10f, 10f, 0f);
        NavMeshData data = m_scene.Bake();

        // True means that the line was stopped, and hit is where; false means that it ran through
        // to its end.
        Assert.True(data.Raycast(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 5f), out Vector3 hit));
        // The hit lies before the wall by the margin kept for the agent, and it may fall up to
        // 0.26 short of z = -0.75, but hardly past it.
        Assert.InRange(hit.Z, -0.75f - 0.26f, -0.74f);
        Assert.False(data.Raycast(new Vector3(-3f, 0f, -5f), new Vector3(3f, 0f, -2f), out _));
    }

    [Fact]
    public void A_level_too_large_for_the_cell_budget_is_refused_with_a_message()
    {
        m_scene.Floor(600f);
        NavMeshBuildSettings small = NavMeshBuildSettings.defaults;
        // Lowering the budget makes the floor too large for it, so the build gives up with null
        // and a logged error in place of a partial mesh.
        small.maxColumns = 100_000;

        Assert.Null(NavMeshBuilder.Build(small));
        Assert.Contains(Debug.entries, e => e.type == LogType.Error && e.message.Contains("nothing is baked", StringComparison.Ordinal));
    }

    [Fact]
    public void Triggers_movers_and_bodies_are_not_baked_and_other_layers_are_left_out()
    {
        m_scene.Floor();
        BoxCollider trigger = m_scene.Block(-1f, -1f, 1f, 1f, 0f, 2f, "Trigger");
        trigger.isTrigger = true;
        BoxCollider crate = m_scene.Block(3f, 3f, 5f, 5f, 0f, 2f, "Crate");
        // Even a kinematic body, which physics does not push about, keeps its collider out of the
        // bake.
        crate.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        BoxCollider other = m_scene.Block(-5f, 3f, -3f, 5f, 0f, 2f, "Other layer");
        other.gameObject.layer = 9;
        var mover = new GameObject("Mover");
        mover.transform.position = new Vector3(-4f, 1f, -4f);
        mover.AddComponent<CharacterController>();

        // The mask has every bit set but bit 9, so the block on layer 9 is left out by its layer
        // alone.
        NavMeshData data = NavMeshBuilder.Build(NavScene.settings, ~(1 << 9))!;

        // Each point is the middle of one of the four objects. Had that object been baked, free
        // floor would start well over 0.1 away and the sample would fail.
        foreach (var p in new[] { new Vector3(0f, 0f, 0f), new Vector3(4f, 0f, 4f), new Vector3(-4f, 0f, 4f), new Vector3(-4f, 0f, -4f) })
        {
            Assert.True(data.SamplePosition(p, 0.1f, out Vector3 on, out _), $"{p} should be walkable floor");
            Assert.Equal(0f, on.Y, 3);
        }
    }
}
