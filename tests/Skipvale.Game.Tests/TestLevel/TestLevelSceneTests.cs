/*
 * Loads the test level afresh in each test and checks its contents or plays one move in it. The
 * playing tests share a pattern: TestLevelRun.Place sets the player down with the camera behind
 * it, run.pad holds a stick or button, Frames, Seconds or Until let time pass, and the outcome is
 * read from positions and states. Pad input stays in force until CenterStick or Release, so the
 * order of those calls and the waits between them decides what the player does. Objects are looked
 * up by scene path, so renaming one in the level breaks the tests that use it.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.TestLevel;

/// <summary>What the test level holds, and that its geometry lets the player do each move where it is meant to.</summary>
public class TestLevelSceneTests
{
    /// <summary>
    /// With the length check of 19 in the first test, finding each of these 19 types leaves no room
    /// for an extra or doubled state.
    /// </summary>
    private static readonly Type[] s_allStates =
    [
        typeof(IdlePlayerState), typeof(WalkPlayerState), typeof(BrakePlayerState), typeof(CrouchPlayerState),
        typeof(CrawlingPlayerState), typeof(FallPlayerState), typeof(SpinPlayerState), typeof(DashPlayerState),
        typeof(AirDivePlayerState), typeof(BackflipPlayerState), typeof(StompPlayerState), typeof(GlidingPlayerState),
        typeof(WallDragPlayerState), typeof(LedgeHangingPlayerState), typeof(LedgeClimbingPlayerState),
        typeof(PoleClimbingPlayerState), typeof(SwimPlayerState), typeof(HurtPlayerState), typeof(DiePlayerState),
    ];

    /// <summary>
    /// Throws with the path in the message, so a renamed object is reported by name and not as a
    /// null reference.
    /// </summary>
    private static GameObject Find(string path) => GameObject.Find(path) ?? throw new InvalidOperationException($"no '{path}' in the level");

    /// <summary>
    /// Turns a layer number into its mask bit, so layer 3 gives 8, which can be tested against the
    /// layer masks in the stats.
    /// </summary>
    private static int LayerBit(string path) => 1 << Find(path).layer;

    [Fact]
    public void The_player_has_all_nineteen_states_and_a_profile_with_the_wall_ledge_and_pole_moves_on()
    {
        TestLevelRun run = TestLevelRun.Load();
        run.Frames(1);
        Player player = run.player;

        Assert.Equal(19, player.GetComponent<PlayerStateManager>()!.states.Length);
        foreach (Type state in s_allStates) Assert.True(player.states.ContainsStateOfType(state), state.Name);

        PlayerStats stats = player.stats.current;
        Assert.True(stats.canWallDrag && stats.canLedgeHang && stats.canClimbLedges && stats.canPoleClimb);
        Assert.NotEqual(0, stats.wallDragLayers & LayerBit("Wall Shaft/Wall A"));
        Assert.NotEqual(0, stats.ledgeHangingLayers & LayerBit("Ledge Cliff"));
        Assert.NotEqual(0, stats.ledgeClimbingLayers & LayerBit("Ledge Cliff"));
        // The cliff is in both ledge masks but must stay out of the wall drag mask, so that
        // meeting its face cannot start a wall drag in place of a ledge grab.
        Assert.Equal(0, stats.wallDragLayers & LayerBit("Ledge Cliff"));
        Assert.NotNull(player.pickableSlot);
        Assert.NotNull(player.skin);
    }

    [Fact]
    public void The_main_camera_shows_the_virtual_camera_that_the_player_camera_steers()
    {
        TestLevelRun run = TestLevelRun.Load();
        run.Frames(2);

        Camera main = Camera.main!;
        CameraBrain brain = main.GetComponent<CameraBrain>()!;
        Assert.NotNull(brain);
        VirtualCamera shown = brain.activeVirtualCamera!;
        Assert.NotNull(shown.GetComponent<PlayerCamera>());
        // Must be the very same object: the virtual camera follows whatever the player camera
        // moves, which is what links the two.
        Assert.Same(run.playerCamera.target, shown.follow);
        // The level runs towards +Z, so a smaller Z is behind the player.
        Assert.True(main.transform.position.Z < run.player.position.Z - 3f, "the camera starts behind the player");

        Light sun = EngineObject.FindObjectOfType<Light>()!;
        Assert.Equal(LightType.Directional, sun.type);
        Assert.NotEqual(LightShadows.None, sun.shadows);
    }

    [Fact]
    public void The_level_holds_every_object_the_moves_need()
    {
        TestLevelRun run = TestLevelRun.Load();
        run.Frames(2);

        Assert.True(Find("Pole").GetComponent<Pole>()!.collider.height >= 6f);
        Assert.NotEmpty(Find("Crates").GetComponentsInChildren<Pickable>());
        Assert.NotNull(Find("Sign").GetComponent<Sign>()!.canvas);
        Assert.NotNull(Find("Checkpoint").GetComponent<Checkpoint>()!.respawn);
        Assert.NotNull(Find("Spikes").GetComponent<Hazard>());
        Assert.True(Find("Kill Zone").GetComponent<KillZone>()!.GetComponent<Collider>()!.isTrigger);

        GameObject water = Find("Water");
        Assert.Equal(GameTags.VolumeWater, water.tag);
        Collider waterVolume = water.GetComponent<Collider>()!;
        Assert.True(waterVolume.isTrigger);
        Assert.True(waterVolume.bounds.size.Y > run.player.height * 1.5f, "deep enough to dive");

        Skipvale.Enemy enemy = Find("Enemy").GetComponent<Skipvale.Enemy>()!;
        Assert.True(enemy.waypoints!.waypoints.Count >= 2);
        var manager = enemy.GetComponent<EnemyStateManager>()!;
        // These calls are stored in the scene and name their method and argument as data, so the
        // compiler does not check them.
        PersistentCall spotted = Assert.Single(enemy.enemyEvents.OnPlayerSpotted.persistentCalls);
        PersistentCall lost = Assert.Single(enemy.enemyEvents.OnPlayerScaped.persistentCalls);
        Assert.Same(manager, spotted.target);
        Assert.Same(manager, lost.target);
        Assert.Equal("Change", spotted.methodName);
        Assert.Equal("Change", lost.methodName);
        // The stored argument is a number that selects a state. Running it shows which state it
        // picks, so reordering the enemy's states without updating the scene fails here.
        manager.Change(spotted.intArgument);
        Assert.IsType<FollowEnemyState>(enemy.states.current);
        manager.Change(lost.intArgument);
        Assert.IsType<WaypointEnemyState>(enemy.states.current);
    }

    [Fact]
    public void The_mobile_rig_switches_on_the_stick_and_the_buttons()
    {
        TestLevelRun run = TestLevelRun.Load();
        run.Frames(1);

        Transform rig = EngineObject.FindObjectOfType<MobileRig>()!.transform;
        // Without this, a rig with no children would pass the loop below unchecked.
        Assert.True(rig.childCount >= 2);
        for (int i = 0; i < rig.childCount; i++) Assert.True(rig.GetChild(i).gameObject.activeInHierarchy, rig.GetChild(i).name);
        Assert.NotNull(rig.GetComponentInChildren<OnScreenStick>());
        var controls = new HashSet<string>(rig.GetComponentsInChildren<OnScreenButton>().Select(b => b.controlName));
        Assert.Contains("buttonSouth", controls);
        Assert.Contains("buttonEast", controls);
    }

    [Fact]
    public void The_gentle_slope_leads_up_to_the_plateau_and_the_steep_one_does_not()
    {
        TestLevelRun run = TestLevelRun.Load();
        Vector3 gentle = Find("Gentle Slope").transform.position;
        run.Place(new Vector3(gentle.X, 0f, 1f));
        run.pad.Stick(0f, 1f);
        run.Seconds(3.5f);
        Assert.True(run.feet.Y > 3.8f, $"feet at {run.feet} after walking up the gentle slope");

        Vector3 steep = Find("Steep Slope").transform.position;
        // The same run is reused, as Place clears the velocity left from the first walk. The lower
        // height limit now has to hold after 3 s of pushing uphill.
        run.Place(new Vector3(steep.X, 0f, 9f));
        run.pad.Stick(0f, 1f);
        run.Seconds(3f);
        Assert.True(run.feet.Y < 2f, $"feet at {run.feet}: the steep slope was climbed");
    }

    [Fact]
    public void The_steps_are_walked_up_to_the_checkpoint_which_becomes_the_respawn_after_a_fall_into_the_kill_zone()
    {
        TestLevelRun run = TestLevelRun.Load();
        Checkpoint checkpoint = Find("Checkpoint").GetComponent<Checkpoint>()!;
        run.Place(new Vector3(10f, 0f, 1f));
        run.pad.Stick(0f, 1f);
        run.Seconds(1.7f);
        // The stick is let go so that the player stops on the checkpoint and does not walk on past
        // it; the 20 frames let it come to rest.
        run.pad.CenterStick();
        run.Frames(20);
        Assert.True(checkpoint.activated, $"feet at {run.feet}");
        Assert.InRange(run.feet.Y, 1.4f, 1.6f);

        // Off the far edge of the level, down into the kill zone: back at the checkpoint, at full health.
        run.Place(new Vector3(38f, 0f, 55f));
        run.pad.Stick(0f, 1f);
        run.Seconds(2f);
        // Let go during the fall, so that the player is not walked away from the checkpoint once
        // it respawns.
        run.pad.CenterStick();
        run.Seconds(2.5f);
        Vector3 respawn = checkpoint.respawn.position;
        // The player keeps the speed it respawned with, so it may have slid on a little since.
        Assert.True(Vector3.Distance(respawn, run.player.transform.position) < 1.5f, $"at {run.player.transform.position}");
        Assert.True(run.player.isGrounded);
        Assert.Equal(run.player.health.initial, run.player.health.current);
    }

    /// <summary>Walking and running up the steps from starts spread over more than a frame's travel: every one reaches the top.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_steps_are_climbed_from_any_start(bool running)
    {
        // Failures are collected, so one run reports each start that stalls and not only the
        // first.
        var stalled = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            TestLevelRun run = TestLevelRun.Load();
            // Eight starts 0.017 apart run from z = 1 to 1.119. That spread of 0.119 is one
            // frame's travel at about 7.1 units per second, so the feet meet the step edges at
            // different points within a frame.
            float z = 1f + i * 0.017f;
            run.Place(new Vector3(10f, 0f, z));
            if (running) run.pad.Hold("Run");
            run.pad.Stick(0f, 1f);
            float highest = float.MinValue;
            for (int frame = 0; frame < 120 && highest < 1.45f; frame++)
            {
                run.Frames(1);
                // Only heights reached on the ground count, so being thrown up into the air is not
                // taken for climbing.
                if (run.player.isGrounded) highest = MathF.Max(highest, run.feet.Y);
            }
            if (highest < 1.45f) stalled.Add($"from z = {z}: feet at {run.feet}, never higher than {highest} on the ground");
        }
        Assert.True(stalled.Count == 0, string.Join("\n", stalled));
    }

    [Fact]
    public void The_tunnel_blocks_a_standing_player_and_lets_a_crawling_one_through()
    {
        TestLevelRun run = TestLevelRun.Load();
        Vector3 roof = Find("Tunnel/Roof").transform.position;
        run.Place(new Vector3(roof.X, 0f, 2f));
        run.pad.Stick(0f, 1f);
        run.Seconds(2f);
        Assert.True(run.player.position.Z < 5.1f, $"walked into the tunnel standing, at {run.player.position}");

        run.pad.CenterStick();
        // Crouch is held for ten frames before the stick moves, so the player is already low when
        // it sets off into the tunnel.
        run.pad.Hold("Crouch");
        run.Frames(10);
        run.pad.Stick(0f, 1f);
        run.Seconds(2f);
        // Let go while still under the roof. The player must stay low by itself, because there is
        // no room to stand up.
        run.pad.Release("Crouch");
        run.Frames(5);
        Assert.True(run.player.position.Z > 6f && run.player.position.Z < 10.5f, $"at {run.player.position}");
        Assert.False(run.player.canStandUp, "under the roof");
        Assert.Contains(nameof(CrawlingPlayerState), run.states);
        Assert.True(run.player.height < run.player.originalHeight, "still low under the roof");

        // The stick is still pushed forward, so the player has to crawl out at the far end without
        // crouch being held.
        run.Seconds(4f);
        Assert.True(run.player.position.Z > 11.5f, $"at {run.player.position}");
    }

    [Fact]
    public void Falling_along_the_shaft_wall_slides_down_it_and_a_jump_kicks_off_to_the_other_wall()
    {
        TestLevelRun run = TestLevelRun.Load();
        float wallA = Find("Wall Shaft/Wall A").transform.position.X;
        float wallB = Find("Wall Shaft/Wall B").transform.position.X;
        float middle = (wallA + wallB) * 0.5f;
        // Dropped from 7 units up, midway between the walls and turned towards wall A: a yaw of 90
        // faces +X and -90 faces -X. The camera is behind the player, so stick forward leads to
        // that wall.
        run.Place(new Vector3(middle, 7f, 2f), wallA > wallB ? 90f : -90f);
        run.pad.Stick(0f, 1f);
        Assert.True(run.Until<WallDragPlayerState>(90), string.Join(" → ", run.states));

        // With the stick centred, only the kick of the jump can carry the player across.
        run.pad.CenterStick();
        run.pad.Hold("Jump");
        run.Frames(2);
        run.pad.Release("Jump");
        Assert.True(run.Until<WallDragPlayerState>(90), string.Join(" → ", run.states));
        // Until returns at once if the player is still dragging on the first wall, so the position
        // has to prove that the crossing took place.
        Assert.True(MathF.Abs(run.player.position.X - wallB) < MathF.Abs(run.player.position.X - wallA), "on the other wall");
    }

    [Fact]
    public void Walking_off_into_the_pool_swims_and_diving_goes_down()
    {
        TestLevelRun run = TestLevelRun.Load();
        // A yaw of 180 faces -Z, and with the camera behind, stick forward walks that way into the
        // pool.
        run.Place(new Vector3(0f, 0f, -8f), 180f);
        run.pad.Stick(0f, 1f);
        Assert.True(run.Until<SwimPlayerState>(180), string.Join(" → ", run.states));
        run.pad.CenterStick();
        // Time to settle at floating height, so that the drop measured next comes from the dive
        // and not from falling in.
        run.Seconds(1.5f);
        float floating = run.player.position.Y;

        run.pad.Hold("Dive");
        run.Seconds(1f);
        Assert.True(run.player.position.Y < floating - 1f, $"from {floating} to {run.player.position.Y}");
        Assert.True(run.player.states.IsCurrentOfType(typeof(SwimPlayerState)));
    }

    [Fact]
    public void The_sign_shows_its_panel_to_a_player_standing_before_it()
    {
        TestLevelRun run = TestLevelRun.Load();
        Sign sign = Find("Sign").GetComponent<Sign>()!;
        run.Frames(5);
        // Checked first from the starting point, so that the later true can only come from
        // approaching.
        Assert.False(sign.showing);

        Vector3 at = sign.transform.position;
        // A distance of 1.5 on the -Z side, with the default yaw of 0 facing the sign.
        run.Place(new Vector3(at.X, 0f, at.Z - 1.5f));
        run.Frames(30);
        Assert.True(sign.showing);
        Assert.True(sign.canvas.transform.localScale.X > 0f);
    }

    [Fact]
    public void The_enemy_patrols_its_route()
    {
        TestLevelRun run = TestLevelRun.Load();
        Skipvale.Enemy enemy = Find("Enemy").GetComponent<Skipvale.Enemy>()!;
        Vector3 start = enemy.position;
        run.Seconds(3f);
        Assert.IsType<WaypointEnemyState>(enemy.states.current);
        // Straight distance from the start, so swaying on the spot does not pass.
        Assert.True(Vector3.Distance(start, enemy.position) > 3f, $"from {start} to {enemy.position}");
    }

    [Fact]
    public void An_enemy_off_the_edge_of_the_level_falls_to_the_world_floor_and_is_switched_off_there()
    {
        TestLevelRun run = TestLevelRun.Load();
        float floor = EngineObject.FindObjectOfType<WorldFloor>()!.height;
        // Keeps more than 10 units between the two, so that a body stopped at the floor has
        // clearly passed the kill zone.
        Assert.True(floor < Find("Kill Zone").GetComponent<Collider>()!.bounds.min.Y - 10f, "the floor lies well below the kill zone");
        Skipvale.Enemy enemy = Find("Enemy").GetComponent<Skipvale.Enemy>()!;
        enemy.transform.position = new Vector3(45f, 1.02f, 20f);
        run.Seconds(10f);

        Assert.False(enemy.gameObject.activeSelf);
        // A falling body moves a whole frame's step at a time, so it is caught somewhat below the
        // floor height and not exactly at it.
        Assert.InRange(enemy.transform.position.Y, floor - 5f, floor);
        // Exactly one entry, so the message must not repeat while the enemy lies below the floor.
        LogEntry line = Assert.Single(Debug.entries, e => e.message.Contains("world floor", StringComparison.Ordinal));
        Assert.Contains("Enemy", line.message);
        Assert.True(run.player.gameObject.activeSelf);
    }

    [Fact]
    public void A_stomp_off_the_edge_dies_in_the_kill_zone_plunges_on_below_the_world_floor_and_the_respawn_brings_the_player_back()
    {
        TestLevelRun run = TestLevelRun.Load();
        // No checkpoint is touched in this test, so the respawn has to lead back to this starting
        // place.
        Vector3 start = run.player.transform.position;
        // In the air past the edge of the level, so the stomp meets no ground to end on.
        run.Place(new Vector3(0f, -8f, 70f));
        run.pad.Hold("Stomp");
        run.Frames(2);
        run.pad.Release("Stomp");
        Assert.True(run.player.states.IsCurrentOfType(typeof(StompPlayerState)), string.Join(" → ", run.states));

        bool switchedOff = false;
        // The player is active at first, so that alone must not end the loop. The flag stays set
        // once the player has been seen switched off, and the loop ends when it is active again,
        // or after 600 frames, 10 s.
        for (int i = 0; i < 600 && !(switchedOff && run.player.gameObject.activeSelf); i++)
        {
            run.Frames(1);
            switchedOff |= !run.player.gameObject.activeSelf;
        }
        Assert.True(switchedOff, "the plunge went below the world floor");
        Assert.True(run.player.gameObject.activeSelf, "the respawn brought the player back");
        run.Seconds(1f);
        Assert.True(run.player.isGrounded && run.player.isAlive, $"at {run.player.transform.position}");
        Assert.True(Vector3.Distance(start, run.player.transform.position) < 1.5f, $"at {run.player.transform.position}");
        Assert.Single(Debug.entries, e => e.message.Contains("world floor", StringComparison.Ordinal));
    }

    [Fact]
    public void A_crate_is_picked_up_carried_and_thrown_ahead()
    {
        TestLevelRun run = TestLevelRun.Load();
        Pickable crate = Find("Crates/Crate 1").GetComponent<Pickable>()!;
        // The crate gets half a second to settle, so its position below is the resting one that
        // the player is placed by.
        run.Frames(30);
        Vector3 at = crate.transform.position;
        run.Place(new Vector3(at.X, 0f, at.Z - 1.3f));
        run.pad.Hold("PickAndDrop");
        run.Frames(2);
        run.pad.Release("PickAndDrop");
        Assert.True(run.player.holding, $"player at {run.player.position}, crate at {crate.transform.position}");
        Assert.True(crate.beingHold);

        // Pushing left turns the player towards -X, which is why the throw is later measured along
        // X and not along Z.
        run.pad.Stick(-1f, 0f);
        run.Seconds(0.6f);
        Assert.True(crate.beingHold, "the crate is carried along");
        // The same button throws while a crate is held. The stick is still pushed left during the
        // press, so the throw goes the way the player is walking.
        run.pad.Hold("PickAndDrop");
        run.Frames(2);
        run.pad.Release("PickAndDrop");
        run.pad.CenterStick();
        Vector3 thrownFrom = crate.transform.position;
        run.Seconds(1f);

        Assert.False(crate.beingHold);
        Assert.False(run.player.holding);
        Assert.True(crate.transform.position.X < thrownFrom.X - 2f, $"from {thrownFrom} to {crate.transform.position}");
        // The crate must have come down to rest near the floor within the second, not still be in
        // flight.
        Assert.InRange(crate.transform.position.Y, 0.2f, 0.5f);
    }

    [Fact]
    public void Walking_into_the_spikes_hurts_and_knocks_the_player_back()
    {
        TestLevelRun run = TestLevelRun.Load();
        Vector3 spikes = Find("Spikes").transform.position;
        run.Place(new Vector3(spikes.X, 0f, spikes.Z - 4f));
        int health = run.player.health.current;
        run.pad.Stick(0f, 1f);
        Assert.True(run.Until<HurtPlayerState>(120), string.Join(" → ", run.states));
        run.pad.CenterStick();
        run.Seconds(1f);

        // Exactly one point after a further second, so the knock back must have kept the player
        // from a second hit.
        Assert.Equal(health - 1, run.player.health.current);
        Assert.True(run.player.position.Z < spikes.Z - 1.5f, $"knocked back to {run.player.position}");
    }

    [Fact]
    public void Pressing_the_on_screen_jump_button_and_dragging_the_stick_drive_the_player()
    {
        TestLevelRun run = TestLevelRun.Load();
        run.Frames(5);
        Transform rig = EngineObject.FindObjectOfType<MobileRig>()!.transform;
        OnScreenButton jump = rig.GetComponentsInChildren<OnScreenButton>().First(b => b.controlName == "buttonSouth");
        Vector2 button = jump.rectTransform.GetScreenRect().center;

        Mouse.current.SetPosition(button);
        // The pointer rests on the button for one frame before the press begins.
        run.Frames(1);
        Mouse.current.SetButton(MouseButton.Left, true);
        run.Frames(3);
        Mouse.current.SetButton(MouseButton.Left, false);
        run.Frames(1);
        Assert.Contains(nameof(FallPlayerState), run.states);
        // Either still rising or already clear of the ground, whichever the jump has reached by
        // this frame.
        Assert.True(run.player.velocity.Y > 0f || run.feet.Y > 0.5f, $"feet at {run.feet}");
        // Lets the jump finish, so that the distance measured for the stick starts from the
        // ground.
        run.Seconds(1.5f);

        OnScreenStick stick = rig.GetComponentInChildren<OnScreenStick>()!;
        Vector2 knob = stick.rectTransform.GetScreenRect().center;
        float startZ = run.player.position.Z;
        Mouse.current.SetPosition(knob);
        run.Frames(1);
        Mouse.current.SetButton(MouseButton.Left, true);
        run.Frames(1);
        // Pointer positions run from the top-left, y down: dragging up pushes the stick forward.
        for (int i = 1; i <= 10; i++)
        {
            // Ten steps of 8, one per frame, end 80 above the start, so the stick receives a drag
            // and not a single leap.
            Mouse.current.SetPosition(knob - new Vector2(0f, 8f * i));
            run.Frames(1);
        }
        run.Seconds(0.5f);
        // The mouse is shared by later tests, so the button must not stay down.
        Mouse.current.SetButton(MouseButton.Left, false);
        run.Frames(1);

        Assert.True(run.player.position.Z > startZ + 1f, $"from z = {startZ} to {run.player.position}");
    }
}
