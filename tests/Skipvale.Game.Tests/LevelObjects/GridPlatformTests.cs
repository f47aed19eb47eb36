/*
 * Checks that grid platforms turn half a turn on each jump of the player and turn back on the
 * next. Grid builds a platform whose child plate does the turning, and Angle reads how far that
 * plate is from rest. The jump tests count frames after a tap to catch the plate in mid-turn, so
 * they depend on 60 frames a second and a half-second turn, or 6° a frame.
 */
using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Entities;
using Tarnwick.Skipvale.Tests.Moveset;

namespace Tarnwick.Skipvale.Tests.LevelObjects;

public sealed class GridPlatformTests
{
    private static readonly Quaternion s_upsideDown = Quaternion.Euler(0f, 0f, 180f);

    /// <summary>A grid platform beside the player whose turning part is a child block.</summary>
    private static GridPlatform Grid(Vector3 center)
    {
        var go = new GameObject("Grid");
        go.SetActive(false);
        go.transform.position = center;
        var plate = new GameObject("Plate");
        plate.transform.SetParent(go.transform, false);
        plate.AddComponent<BoxCollider>().size = new Vector3(2f, 0.4f, 2f);
        GridPlatform grid = go.AddComponent<GridPlatform>();
        // Assigned while the object is still inactive, so the component is switched on with its
        // turning part known.
        grid.platform = plate.transform;
        go.SetActive(true);
        return grid;
    }

    /// <summary>
    /// Unsigned, from 0 to 180: it tells how far the plate is from rest but not which way it
    /// turned.
    /// </summary>
    private static float Angle(GridPlatform grid) => Quaternion.Angle(Quaternion.identity, grid.platform.localRotation);

    [Fact]
    public void Each_jump_of_the_player_flips_every_grid_platform_half_a_turn_one_way_then_back()
    {
        MovesetScene s = MovesetScene.Create(Vector3.Zero);
        GridPlatform a = Grid(new Vector3(5f, 2f, 0f));
        GridPlatform b = Grid(new Vector3(-5f, 3f, 2f));
        s.Step(3);

        s.Tap("Jump");
        s.Step(15);
        // Half-way through the half-second turn it stands on its edge.
        Assert.InRange(Angle(a), 80f, 110f);
        s.Settle();
        // 0.9999 allows about 1.6° of error. The sign of the dot product counts too: the negated
        // quaternion is the same orientation but would fail.
        Assert.True(Quaternion.Dot(s_upsideDown, a.platform.localRotation) > 0.9999f);
        Assert.True(Quaternion.Dot(s_upsideDown, b.platform.localRotation) > 0.9999f);

        s.Tap("Jump");
        s.Settle();
        Assert.Equal(Quaternion.identity, a.platform.localRotation);
        Assert.Equal(Quaternion.identity, b.platform.localRotation);
    }

    [Fact]
    public void A_second_jump_during_a_turn_cuts_it_off_and_turns_back_from_the_angle_reached()
    {
        PlayerStats stats = MovesetScene.DefaultStats();
        // Allows the second jump to be made in the air, while the first turn is still running.
        stats.multiJumps = 2;
        MovesetScene s = MovesetScene.Create(Vector3.Zero, stats);
        GridPlatform grid = Grid(new Vector3(5f, 2f, 0f));
        s.Step(3);

        s.Tap("Jump");
        s.Step(11);
        float reached = Angle(grid);
        // Eleven frames at 6° make 66°; the range leaves room for frames spent in the tap.
        Assert.InRange(reached, 60f, 100f);
        s.Tap("Jump");
        // Shows that the second tap was taken as a jump, so a failure below points to the
        // platform.
        Assert.Equal(2, s.player.jumpCounter);

        float largest = 0f;
        // Forty frames outlast a whole 30-frame turn, so a turn that was not cut off would show up
        // here as 180°.
        for (int i = 0; i < 40; i++)
        {
            s.Step();
            largest = MathF.Max(largest, Angle(grid));
        }
        Assert.True(largest <= reached + 0.5f, $"it turned on to {largest}° after being cut off at {reached}°");
        Assert.Equal(Quaternion.identity, grid.platform.localRotation);
    }

    [Fact]
    public void Without_a_player_in_the_scene_it_warns_and_stays_still()
    {
        EntityScene.Fresh();
        GridPlatform grid = Grid(Vector3.Zero);
        EntityScene.Frames(3);
        Assert.Contains(Debug.entries, e => e.type == LogType.Warning && e.message.Contains("GridPlatform"));
        Assert.Equal(Quaternion.identity, grid.platform.localRotation);
    }
}
