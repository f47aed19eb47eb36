using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale;

namespace Skipvale.Desktop.Tests.Levels;

/// <summary>
/// The sky fortress's layout: its gaps are made with the move its sign asks for from a sweep of
/// take-off points, walking or running; the camera stays out of the masonry in every corner; every
/// fall ends in the kill zone; and the level holds what a level must (coins, stars, checkpoints).
/// </summary>
public sealed class Level3SceneTests
{
    /// <summary>What a jump across a gap does in the air after the take-off.</summary>
    public enum Move
    {
        Jump,
        DoubleJump,
        DoubleJumpDash,
        DoubleJumpSpin,
    }

    /// <summary>A gap of the level: where the run-up starts, the edge jumped from, the far floor it lands on.</summary>
    public sealed record Gap(string name, Vector3 runUp, float edge, float landFrom, float landTo, float landTop, Move move, params string[] enemies)
    {
        public override string ToString() => name;
    }

    public static TheoryData<Gap, bool> Gaps() => new()
    {
        { new Gap("gatehouse hop", new Vector3(0f, 0f, 10f), 16f, 19.5f, 30.5f, 0f, Move.Jump), false },
        { new Gap("double-jump gap", new Vector3(0f, 0f, 23f), 30.5f, 37.5f, 43.5f, 0f, Move.DoubleJump), false },
        { new Gap("double-jump gap", new Vector3(0f, 0f, 23f), 30.5f, 37.5f, 43.5f, 0f, Move.DoubleJump), true },
        { new Gap("dash gap", new Vector3(0f, 7f, 140.5f), 148f, 161f, 169.5f, 7f, Move.DoubleJumpDash, "Sentry"), false },
        { new Gap("dash gap", new Vector3(0f, 7f, 140.5f), 148f, 161f, 169.5f, 7f, Move.DoubleJumpDash, "Sentry"), true },
        // The wall's face is the edge: the player leaps at it and comes down on its top.
        { new Gap("spin wall", new Vector3(0f, 7f, 212.6f), 219.5f, 219.5f, 227.5f, 15.2f, Move.DoubleJumpSpin), true },
        { new Gap("spin wall", new Vector3(0f, 7f, 212.6f), 219.5f, 219.5f, 227.5f, 15.2f, Move.DoubleJumpSpin), false },
        // In light air one running jump clears the gap; walking, a double jump does.
        { new Gap("light-air leap", new Vector3(0f, 17f, 249f), 256.5f, 269.5f, 302f, 17f, Move.Jump), true },
        { new Gap("light-air leap", new Vector3(0f, 17f, 249f), 256.5f, 269.5f, 302f, 17f, Move.DoubleJump), false },
    };

    /// <summary>How far before the edge (or the wall) the jump is pressed.</summary>
    private static readonly float[] s_takeOffs = [0.2f, 0.9f, 1.6f];

    [Theory]
    [MemberData(nameof(Gaps))]
    public void Each_gap_is_crossed_with_its_move_from_every_take_off_point(Gap gap, bool running)
    {
        using var run = new Level3Run();
        foreach (string enemy in gap.enemies) Level3Run.Find(enemy).SetActive(false);
        float[] takeOffs = gap.move == Move.DoubleJumpSpin ? s_takeOffs.Select(t => t + 1.2f).ToArray() : s_takeOffs;
        foreach (float takeOff in takeOffs)
        {
            string trial = $"{gap.name}, {(running ? "running" : "walking")}, jumping {takeOff} before the edge";
            run.Place(gap.runUp);
            Level3Run.Hold(Key.W, true);
            Level3Run.Hold(Key.LeftShift, running);
            Assert.True(run.Until(() => run.player.position.Z >= gap.edge - takeOff, 300), $"{trial}: never reached the take-off ({run.feet})");
            Level3Run.Hold(Key.Space, true);
            Assert.True(run.Until(() => !run.player.isGrounded, 10), $"{trial}: no jump");
            if (gap.move != Move.Jump)
            {
                Assert.True(run.Until(() => run.player.velocity.Y <= 0f, 150), trial);
                Level3Run.Hold(Key.Space, false);
                run.Frames(1);
                Level3Run.Hold(Key.Space, true);
                Assert.True(run.Until(() => run.player.velocity.Y > 0f, 5), $"{trial}: no second jump");
                if (gap.move != Move.DoubleJump)
                {
                    Assert.True(run.Until(() => run.player.velocity.Y <= 0f, 150), trial);
                    run.Tap(gap.move == Move.DoubleJumpDash ? Key.Q : Key.E);
                }
            }
            Assert.True(run.Until(() => run.player.isGrounded || run.feet.Y < gap.landTop - 6f, 400), trial);
            Vector3 landed = run.feet;
            // Standing on the far edge counts: the capsule's round bottom rests on it.
            Assert.True(run.player.isGrounded && MathF.Abs(landed.Y - gap.landTop) < 0.3f && landed.Z > gap.landFrom - run.player.radius && landed.Z < gap.landTo,
                $"{trial}: came down at {landed}");
            Level3Run.ReleaseKeys();
        }
        Assert.Equal(0, run.deaths);
    }

    /// <summary>Corners of the walled floors, just inside their walls, with the height of their floor.</summary>
    public static TheoryData<string, Vector3> Corners() => new()
    {
        { "gatehouse back left", new Vector3(-4.8f, 0f, -8.8f) },
        { "gatehouse back right", new Vector3(4.8f, 0f, -8.8f) },
        { "lower ward south-west", new Vector3(-8.8f, 0f, 58.8f) },
        { "lower ward south-east", new Vector3(8.8f, 0f, 58.8f) },
        { "lower ward north-west", new Vector3(-8.8f, 0f, 79.3f) },
        { "lower ward north-east", new Vector3(8.8f, 0f, 79.3f) },
        { "forecourt", new Vector3(2.8f, 0f, 129.8f) },
        { "rampart south-west", new Vector3(-5.8f, 7f, 131.2f) },
        { "rampart north-east", new Vector3(5.8f, 7f, 147f) },
        { "spin wall top", new Vector3(3.8f, 15.2f, 226.8f) },
        { "upper keep south-west", new Vector3(-9.8f, 17f, 281f) },
        { "upper keep north-west", new Vector3(-9.8f, 17f, 301f) },
        { "upper keep north-east", new Vector3(9.8f, 17f, 301f) },
        { "donjon top north-west", new Vector3(-4.8f, 29f, 313f) },
        { "donjon top north-east", new Vector3(4.8f, 29f, 313f) },
    };

    private const int k_cameraLayers = 769;

    [Theory]
    [MemberData(nameof(Corners))]
    public void The_camera_stays_out_of_the_masonry_and_sees_the_player_whichever_way_it_faces_in_a_corner(string corner, Vector3 feet)
    {
        using var run = new Level3Run();
        foreach (Tarnwick.Skipvale.Enemy enemy in EngineObject.FindObjectsOfType<Tarnwick.Skipvale.Enemy>()) enemy.gameObject.SetActive(false);
        Transform camera = Camera.main!.transform;
        var hits = new Collider[16];
        for (float yaw = 0f; yaw < 360f; yaw += 45f)
        {
            run.Place(feet, yaw);
            Assert.True(run.player.isGrounded, $"{corner}, facing {yaw}: the player is not on the floor at {run.feet}");
            // Orbit the view all the way up and all the way down as well.
            foreach (float look in new[] { 0f, 100f, -100f })
            {
                InputSystem.script = InputScript.Parse(
                    $$"""[{ "frame": {{Time.frameCount + 1}}, "action": "Look", "value": [0, {{look}}], "device": "Mouse" }, { "frame": {{Time.frameCount + 2}}, "action": "Look", "value": [0, 0] }]""");
                run.Frames(4);
                // Backed into a wall the camera comes right up to the player; the player itself does not count.
                Vector3 eye = camera.position;
                int count = Physics.OverlapSphereNonAlloc(eye, 0.1f, hits, k_cameraLayers, QueryTriggerInteraction.Ignore);
                Collider? wall = hits.Take(count).FirstOrDefault(h => h.gameObject != run.player.gameObject);
                Assert.True(wall is null, $"{corner}, facing {yaw}, looking {look}: the camera at {eye} is inside '{wall?.name}'");
                // Nothing solid stands between the camera and the middle of the player, not even what the camera's own
                // collision does not look for (the layers it ignores).
                Vector3 toPlayer = run.player.position - eye;
                RaycastHit hit = default;
                bool blocked = toPlayer.Length() > 0.05f && Physics.Raycast(eye, Vector3.Normalize(toPlayer), out hit, toPlayer.Length(),
                    Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore) && hit.collider!.gameObject != run.player.gameObject;
                Assert.False(blocked, $"{corner}, facing {yaw}, looking {look}: '{hit.collider?.name}' hides the player from the camera at {eye}");
            }
            InputSystem.script = null;
        }
    }

    [Fact]
    public void Every_solid_thing_stands_over_the_kill_zone_and_the_world_floor_lies_below_it()
    {
        using var run = new Level3Run();
        Bounds kill = EngineObject.FindObjectOfType<KillZone>()!.GetComponent<Collider>()!.bounds;
        foreach (Collider collider in EngineObject.FindObjectsOfType<Collider>())
        {
            if (collider.isTrigger) continue;
            Bounds b = collider.bounds;
            Assert.True(b.min.Y > kill.max.Y && b.min.X > kill.min.X && b.max.X < kill.max.X && b.min.Z > kill.min.Z && b.max.Z < kill.max.Z,
                $"'{collider.name}' ({b.min} to {b.max}) is not over the kill zone ({kill.min} to {kill.max})");
        }
        Assert.True(EngineObject.FindObjectOfType<WorldFloor>()!.height < kill.min.Y);
    }

    [Fact]
    public void The_level_holds_a_hundred_coins_three_stars_checkpoints_and_a_finish_that_unlocks_the_next_level()
    {
        using var run = new Level3Run();
        Collectable[] coins = EngineObject.FindObjectsOfType<Collectable>()
            .Where(c => !c.usePhysics && c.GetComponent<LevelController>() is not null).ToArray();
        Assert.True(coins.Length >= 100, $"{coins.Length} coins");

        Star[] stars = EngineObject.FindObjectsOfType<Star>();
        Assert.Equal([0, 1, 2], stars.Select(s => s.index).Order());

        Assert.True(EngineObject.FindObjectsOfType<Checkpoint>().Length >= 3);
        Assert.True(EngineObject.FindObjectsOfType<ItemBox>().Length >= 3);
        Assert.True(EngineObject.FindObjectsOfType<Tarnwick.Skipvale.Enemy>().Length >= 3);
        Assert.True(EngineObject.FindObjectOfType<LevelFinisher>()!.unlockNextLevel);
        Assert.Equal(2, run.player.stats.current.multiJumps);
    }
}
