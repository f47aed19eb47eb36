/*
 * Tests the route component alone, with the frame loop stepped by hand and no enemy involved.
 * Route builds a route with points 3 units apart, Arrive keeps requesting the next point until a
 * switch ends, and Visit chains arrivals into a list of indices. The remaining tests call Next
 * once or a few times and check index and changing at chosen frames. Waits are counted in steps of
 * 1/60 second.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Enemy;

public sealed class WaypointManagerTests
{
    private static WaypointManager Route(WaypointMode mode, int points, float waitTime = 0f)
    {
        FrameLoop.Reset();
        var go = new GameObject("Route");
        // Mode, wait time and points are filled in while the object is inactive, so the component
        // first becomes active with its full setup.
        go.SetActive(false);
        WaypointManager route = go.AddComponent<WaypointManager>();
        route.mode = mode;
        route.waitTime = waitTime;
        for (int i = 0; i < points; i++)
        {
            var point = new GameObject($"Point {i}");
            point.transform.position = new Vector3(i * 3f, 0f, 0f);
            route.waypoints.Add(point.transform);
        }
        go.SetActive(true);
        return route;
    }

    /// <summary>Asks for the next point every frame, as a walker standing on its point does, until the route switches.</summary>
    private static int Arrive(WaypointManager route, int maxFrames = 600)
    {
        int before = route.index;
        for (int frame = 0; frame < maxFrames; frame++)
        {
            route.Next();
            FrameLoop.Step(1f / 60f);
            // A changed index is not enough to detect an arrival: a one-point loop comes back to
            // the same index, and a finished Once route refuses to change. In both cases changing
            // is false after the step, which ends the loop before the frame limit.
            if (route.index != before || !route.changing) return route.index;
        }
        return route.index;
    }

    private static List<int> Visit(WaypointManager route, int arrivals)
    {
        // The starting index comes first, so the list has one entry more than there are arrivals.
        var visited = new List<int> { route.index };
        for (int i = 0; i < arrivals; i++) visited.Add(Arrive(route));
        return visited;
    }

    /// <summary>
    /// Ping-pong over three points turns at the ends without repeating them, giving 0, 1, 2, 1, 0,
    /// while Once stays on 2 however often it is asked. With a single point, loop and ping-pong
    /// keep returning 0.
    /// </summary>
    [Theory]
    [InlineData(WaypointMode.Loop, 3, new[] { 0, 1, 2, 0, 1, 2, 0 })]
    [InlineData(WaypointMode.PingPong, 3, new[] { 0, 1, 2, 1, 0, 1, 2 })]
    [InlineData(WaypointMode.PingPong, 2, new[] { 0, 1, 0, 1, 0, 1, 0 })]
    [InlineData(WaypointMode.Once, 3, new[] { 0, 1, 2, 2, 2, 2, 2 })]
    [InlineData(WaypointMode.Loop, 1, new[] { 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(WaypointMode.PingPong, 1, new[] { 0, 0, 0, 0, 0, 0, 0 })]
    public void Each_mode_visits_its_points_in_order(WaypointMode mode, int points, int[] expected)
    {
        WaypointManager route = Route(mode, points, waitTime: 0.1f);
        Assert.Equal(expected, Visit(route, expected.Length - 1));
    }

    [Theory]
    [InlineData(WaypointMode.Loop)]
    [InlineData(WaypointMode.PingPong)]
    [InlineData(WaypointMode.Once)]
    public void The_switch_waits_the_wait_time_in_game_time(WaypointMode mode)
    {
        WaypointManager route = Route(mode, 3, waitTime: 0.5f);
        Transform first = route.current!;
        route.Next();
        Assert.True(route.changing);

        // 27 frames are 0.45 seconds, just short of the wait of 0.5.
        FrameLoop.Run(27);
        Assert.Equal(0.45f, Time.time, 3);
        Assert.Same(first, route.current);

        // The total of 31 frames is about 0.517 seconds, just past the wait.
        FrameLoop.Run(4);
        Assert.False(route.changing);
        Assert.Equal(1, route.index);
    }

    [Fact]
    public void Requests_during_the_wait_are_dropped_not_queued()
    {
        WaypointManager route = Route(WaypointMode.Loop, 3, waitTime: 0.2f);
        // Ten requests within about 0.167 seconds all fall inside the wait of 0.2, so the first
        // starts the switch and the other nine must have no effect.
        for (int i = 0; i < 10; i++)
        {
            route.Next();
            FrameLoop.Step(1f / 60f);
        }
        Assert.Equal(0, route.index);
        FrameLoop.Run(4);
        Assert.Equal(1, route.index);
        Assert.False(route.changing);
        // Half a second without a new request would be enough for a queued one to show up as index
        // 2.
        FrameLoop.Run(30);
        Assert.Equal(1, route.index);
        Assert.False(route.changing);
    }

    [Fact]
    public void With_no_wait_the_switch_completes_on_a_later_frame_not_inside_next()
    {
        WaypointManager route = Route(WaypointMode.Loop, 3);
        route.Next();
        Assert.Equal(0, route.index);
        Assert.True(route.changing);
        // Even a wait of zero needs a frame, so code that calls Next can still read the old point
        // for the rest of that frame.
        FrameLoop.Step(1f / 60f);
        Assert.Equal(1, route.index);
        Assert.False(route.changing);
    }

    [Fact]
    public void Once_on_its_last_point_neither_waits_nor_changes()
    {
        WaypointManager route = Route(WaypointMode.Once, 2, waitTime: 0.1f);
        Assert.Equal(1, Arrive(route));
        // The route is already on its last point, so the request must not even start a wait.
        route.Next();
        Assert.False(route.changing);
        FrameLoop.Run(30);
        Assert.Equal(1, route.index);
    }

    [Fact]
    public void One_point_loop_waits_each_time_and_stays()
    {
        WaypointManager route = Route(WaypointMode.Loop, 1, waitTime: 0.3f);
        route.Next();
        Assert.True(route.changing);
        // 12 frames are 0.2 seconds, inside the wait of 0.3, and the 8 that follow bring it to
        // about 0.333.
        FrameLoop.Run(12);
        Assert.True(route.changing);
        FrameLoop.Run(8);
        Assert.False(route.changing);
        Assert.Equal(0, route.index);
    }

    [Fact]
    public void Pausing_the_game_holds_the_wait()
    {
        WaypointManager route = Route(WaypointMode.Loop, 2, waitTime: 0.2f);
        route.Next();
        Time.timeScale = 0f;
        // At normal speed these 120 frames would be 2 seconds, ten times the wait, but with a time
        // scale of 0 no game time passes.
        FrameLoop.Run(120);
        Assert.True(route.changing);
        Assert.Equal(0, route.index);
        Time.timeScale = 1f;
        // The wait resumes once time runs again, and 14 frames, about 0.233 seconds, are enough to
        // finish it.
        FrameLoop.Run(14);
        Assert.Equal(1, route.index);
    }

    [Fact]
    public void A_destroyed_current_point_falls_back_to_the_first()
    {
        WaypointManager route = Route(WaypointMode.Loop, 3);
        Arrive(route);
        Arrive(route);
        Assert.Equal(2, route.index);
        // Destroyed at once and with no frame in between, so reading index and current must itself
        // cope with the missing point.
        EngineObject.DestroyImmediate(route.current!.gameObject);
        Assert.Equal(0, route.index);
        Assert.Same(route.waypoints[0], route.current);
    }

    [Fact]
    public void A_route_without_points_has_no_current_and_ignores_next()
    {
        WaypointManager route = Route(WaypointMode.Loop, 0);
        Assert.Null(route.current);
        // An index of -1 goes with a null current, so callers have to check before using either to
        // reach a point.
        Assert.Equal(-1, route.index);
        route.Next();
        Assert.False(route.changing);
        FrameLoop.Run(2);
        // The empty route is reported as a warning and does not throw.
        Assert.Contains(Debug.entries, e => e.type == LogType.Warning && e.message.Contains("no waypoints", StringComparison.Ordinal));
    }
}
