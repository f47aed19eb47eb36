/*
 * Runs single-state enemies on real physics and measures how the waypoint and idle states move
 * them. Patrol is the shared recorder: it steps frames and turns the route's index and changing
 * flag into a list of arrivals with times and distances. The other tests step frames directly and
 * compare speed, facing and position with the default stats. Enemies start at the origin with
 * their feet on the floor.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Enemy;

public sealed class EnemyStateTests
{
    /// <summary>
    /// The enemy starts 4 units from the first point, and the next two legs are 4 long as well.
    /// Looping back from the last point to the first is the diagonal, about 5.7.
    /// </summary>
    private static readonly Vector3[] s_triangle = [new(4f, 0f, 0f), new(4f, 0f, 4f), new(0f, 0f, 4f)];

    /// <summary>A point the route switched away from: which, when the enemy got there and when the route moved on, and how far off the enemy stood.</summary>
    private sealed record Arrival(int point, float arrivedAt, float leftAt, float offBy);

    /// <summary>Runs the patrol and notes every switch of the route.</summary>
    private static List<Arrival> Patrol(Skipvale.Enemy enemy, float seconds)
    {
        var arrivals = new List<Arrival>();
        WaypointManager route = enemy.waypoints!;
        int index = route.index;
        // NaN stands for a point not reached yet, so the first frame with a pending switch can be
        // told from later frames of the same wait.
        float arrivedAt = float.NaN;
        int frames = (int)(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            // Read before the frame, because the route may switch during it and current would then
            // be the next point.
            Vector3 point = route.current!.position;
            EnemyScene.Frame();
            if (route.changing && float.IsNaN(arrivedAt)) arrivedAt = Time.time;
            if (route.index == index) continue;
            // Compares the enemy's place after the frame with the point it has just left, ignoring
            // height.
            arrivals.Add(new Arrival(index, arrivedAt, Time.time, EnemyScene.Flat(point - enemy.position).magnitude));
            index = route.index;
            arrivedAt = float.NaN;
        }
        return arrivals;
    }

    [Theory]
    [InlineData(WaypointMode.Loop, new[] { 0, 1, 2, 0, 1 })]
    [InlineData(WaypointMode.PingPong, new[] { 0, 1, 2, 1, 0 })]
    [InlineData(WaypointMode.Once, new[] { 0, 1, 2 })]
    public void A_patrolling_enemy_walks_its_route_in_the_order_of_the_mode(WaypointMode mode, int[] order)
    {
        EnemyScene.Fresh();
        EnemyScene.Floor();
        Skipvale.Enemy enemy = EnemyScene.Enemy(Vector3.Zero, [EnemyScene.Waypoint],
            configure: EnemyScene.Route(mode, 0.5f, s_triangle));

        // The longest order needs four arrivals: about 17.7 units at speed 2 plus four waits of
        // 0.5 seconds, or roughly 11 seconds, so 16 leaves room.
        List<Arrival> arrivals = Patrol(enemy, 16f);

        // The points reached, in order, and the one the route points at now.
        int[] visited = [.. arrivals.Select(a => a.point), enemy.waypoints!.index];
        // A looping or ping-pong route may get further than the listed points in this time, so the
        // extra visits are cut off before comparing.
        Assert.Equal(order, visited.Take(order.Length));
        Assert.All(arrivals, a => Assert.True(a.offBy <= 0.5f, $"left point {a.point} from {a.offBy} away"));
        if (mode == WaypointMode.Once)
        {
            // Nothing was cut off for this mode: a length equal to the order proves that the route
            // stopped switching at its last point.
            Assert.Equal(order.Length, visited.Length);
            Assert.True(EnemyScene.Flat(s_triangle[2] - enemy.position).magnitude <= 0.5f);
        }
    }

    [Fact]
    public void At_each_point_the_enemy_stands_for_the_wait_time_before_walking_on()
    {
        EnemyScene.Fresh();
        EnemyScene.Floor();
        Skipvale.Enemy enemy = EnemyScene.Enemy(Vector3.Zero, [EnemyScene.Waypoint],
            configure: EnemyScene.Route(WaypointMode.Loop, 1f, s_triangle));

        List<Arrival> arrivals = Patrol(enemy, 12f);

        // Keeps the loop below from passing on an empty list.
        Assert.True(arrivals.Count >= 3);
        foreach (Arrival arrival in arrivals)
        {
            float stood = arrival.leftAt - arrival.arrivedAt;
            // Times are read at whole frames of 1/60 second, so the wait of 1 second is checked
            // with a few frames of slack.
            Assert.InRange(stood, 0.98f, 1.05f);
            Assert.True(arrival.offBy <= 0.5f);
        }
    }

    [Fact]
    public void Patrolling_keeps_to_the_patrol_top_speed_and_faces_the_waypoint()
    {
        EnemyScene.Fresh();
        EnemyScene.Floor();
        Skipvale.Enemy enemy = EnemyScene.Enemy(Vector3.Zero, [EnemyScene.Waypoint],
            configure: EnemyScene.Route(WaypointMode.Loop, 0f, new Vector3(10f, 0f, 0f), new Vector3(-10f, 0f, 0f)));
        float fastest = 0f;
        // In 1.5 seconds the enemy covers less than 3 units, so it is still heading for x = 10 and
        // has not turned back.
        for (int i = 0; i < 90; i++)
        {
            EnemyScene.Frame();
            fastest = MathF.Max(fastest, enemy.lateralVelocity.magnitude);
        }
        Assert.InRange(fastest, 1.99f, 2.001f);
        Assert.True(Vector3.Dot(enemy.transform.forward, Vector3.UnitX) > 0.999f, $"facing {enemy.transform.forward}");
        Assert.True(enemy.isGrounded);
        Assert.InRange(enemy.transform.position.Y, 0.99f, 1.01f);
    }

    [Fact]
    public void A_waypoint_far_above_or_below_is_reached_by_its_horizontal_distance()
    {
        EnemyScene.Fresh();
        EnemyScene.Floor();
        Skipvale.Enemy enemy = EnemyScene.Enemy(Vector3.Zero, [EnemyScene.Waypoint],
            configure: EnemyScene.Route(WaypointMode.Loop, 5f, new Vector3(3f, 20f, 0f), new Vector3(-3f, -20f, 0f)));
        // The point is 3 units away on the ground, which takes under 2 seconds, and the wait lasts
        // 5. The enemy must therefore be standing in its wait, with the index still at 0. A
        // distance that included the height of 20 would never fall within reach.
        EnemyScene.Seconds(3f);
        Assert.Equal(0, enemy.waypoints!.index);
        Assert.True(enemy.waypoints.changing);
        Assert.True(MathF.Abs(enemy.position.X - 3f) <= 0.55f, $"at {enemy.position}");
    }

    [Fact]
    public void Idle_brakes_to_a_stop_with_friction()
    {
        EnemyScene.Fresh();
        EnemyScene.Floor();
        Skipvale.Enemy enemy = EnemyScene.Enemy(Vector3.Zero, [EnemyScene.Idle]);
        EnemyScene.Frame();
        enemy.lateralVelocity = new Vector3(4f, 0f, 0f);
        EnemyScene.Frame();
        // Friction of 16 removes 16/60, about 0.267, in one frame and leaves about 3.733.
        Assert.Equal(4f - 16f / 60f, enemy.lateralVelocity.X, 3);
        // A full stop from 4 takes 15 such frames, so 20 must end at exactly zero, without
        // overshooting into reverse.
        EnemyScene.Frames(20);
        Assert.Equal(Vector3.Zero, enemy.lateralVelocity);
    }

    [Fact]
    public void Without_a_route_the_waypoint_state_stands_still()
    {
        EnemyScene.Fresh();
        EnemyScene.Floor();
        Skipvale.Enemy enemy = EnemyScene.Enemy(Vector3.Zero, [EnemyScene.Waypoint]);
        EnemyScene.Frames(30);
        Assert.Null(enemy.waypoints);
        Assert.Equal(Vector3.Zero, enemy.lateralVelocity);
        Assert.Equal(Vector3.Zero, EnemyScene.Flat(enemy.transform.position));
    }
}
