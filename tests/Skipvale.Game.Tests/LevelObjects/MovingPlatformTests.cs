/*
 * Runs a platform along waypoints, once with a player standing on it and once alone to check its
 * speed and its stops. Platform builds the route and the platform on one object and activates it
 * last, with the player already in the scene. Progress is measured in steps: the platform covers
 * 0.05 units in each, or 1.5 in 30.
 */
using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Entities;
using Tarnwick.Skipvale.Tests.Moveset;

namespace Tarnwick.Skipvale.Tests.LevelObjects;

public sealed class MovingPlatformTests
{
    /// <summary>A 4 × 0.5 × 4 moving platform (top at y = 3 at the first point) on a route through <paramref name="points"/>.</summary>
    private static MovingPlatform Platform(WaypointMode mode, float waitTime, params Vector3[] points)
    {
        var go = new GameObject("Moving Platform");
        go.SetActive(false);
        go.transform.position = points[0];
        // The collider is sized and the object's scale left at one, because a riding player
        // becomes a child of this transform and would take on its scale.
        go.AddComponent<BoxCollider>().size = new Vector3(4f, 0.5f, 4f);
        WaypointManager route = go.AddComponent<WaypointManager>();
        route.mode = mode;
        route.waitTime = waitTime;
        for (int i = 0; i < points.Length; i++)
        {
            // The stops are separate objects and not children of the platform, or they would move
            // along with it and never be reached.
            var point = new GameObject($"Stop {i}");
            point.transform.position = points[i];
            route.waypoints.Add(point.transform);
        }
        go.AddComponent<MovingPlatform>();
        go.SetActive(true);
        return go.GetComponent<MovingPlatform>()!;
    }

    // A sweep of places to stand, on a platform that goes sideways, diagonally up and back, with stops.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1.3f, -1.2f)]
    [InlineData(-1.4f, 1.4f)]
    public void A_standing_player_rides_along_the_whole_route_without_sliding_on_the_platform(float x, float z)
    {
        MovesetScene s = MovesetScene.Create(new Vector3(x, 3f, z), floor: false);
        // The floor's top is 20 units below zero, so a player who slips off stays in the air and
        // fails the grounded check instead of landing nearby.
        MovesetScene.Box("Floor", new Vector3(0f, -20.5f, 0f), new Vector3(200f, 1f, 200f));
        MovingPlatform platform = Platform(WaypointMode.PingPong, 0.5f,
            new Vector3(0f, 2.75f, 0f), new Vector3(8f, 2.75f, 0f), new Vector3(8f, 6.75f, 6f));
        Assert.True(s.StepUntil(() => s.player.isGrounded, 30));
        s.Step(2);
        Assert.Equal(GameTags.Platform, platform.tag);
        Assert.Same(platform.transform, s.player.transform.parent);
        // Taken once the player has landed and become the platform's child; every later step is
        // compared with this offset, so slow sliding adds up and is caught.
        Vector3 offset = s.player.transform.position - platform.transform.position;

        Vector3 farthest = platform.transform.position;
        // The two legs are 8 and about 7.2 units, roughly 304 steps of travel, so 600 steps leave
        // room for the stops and part of the way back.
        for (int i = 0; i < 600; i++)
        {
            s.Step();
            Assert.True(s.player.isGrounded, $"frame {i}: the player lost its footing at {s.feet}");
            ObjectsWorld.AssertNear(offset, s.player.transform.position - platform.transform.position, 0.02f);
            // The last stop is the highest point of the route, so the highest position seen shows
            // whether the platform got there.
            if (platform.transform.position.Y > farthest.Y) farthest = platform.transform.position;
        }
        ObjectsWorld.AssertNear(new Vector3(8f, 6.75f, 6f), farthest, 0.01f);
    }

    [Fact]
    public void It_moves_at_its_speed_and_asks_for_the_next_point_in_the_frame_it_arrives()
    {
        // The player stands 10 units away, clear of the platform, which reaches only 2 units from
        // its centre.
        MovesetScene s = MovesetScene.Create(new Vector3(0f, 0f, -10f));
        // Standing on its first point already, it asks for the next one in its first frame.
        MovingPlatform platform = Platform(WaypointMode.Loop, 1f, new Vector3(0f, 2f, 0f), new Vector3(3f, 2f, 0f));
        s.Step();
        Assert.True(platform.waypoints.changing);
        Assert.Equal(0, platform.waypoints.index);

        s.Seconds(1f);
        Assert.Equal(1, platform.waypoints.index);
        float x = platform.transform.position.X;
        s.Step(30);
        Assert.Equal(x + 1.5f, platform.transform.position.X, 3);
        // With the 30 steps before, this makes 61, enough for 3.05 units on a route of 3, so the
        // platform must have arrived and stopped exactly on the point.
        s.Step(31);
        Assert.Equal(new Vector3(3f, 2f, 0f), platform.transform.position);
        Assert.True(platform.waypoints.changing);
    }
}
