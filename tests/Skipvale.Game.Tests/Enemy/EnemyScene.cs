using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Entities;
using Tarnwick.Skipvale.Tests.Players;

namespace Tarnwick.Skipvale.Tests.Enemy;

/// <summary>Small scenes for the enemy and level-object tests, on real physics.</summary>
internal static class EnemyScene
{
    public const string Idle = "Tarnwick.Skipvale.IdleEnemyState";
    public const string Waypoint = "Tarnwick.Skipvale.WaypointEnemyState";
    public const string Follow = "Tarnwick.Skipvale.FollowEnemyState";

    public static readonly string[] s_states = [Idle, Waypoint, Follow];

    public static void Fresh()
    {
        PlayerScene.Fresh();
        EntityStateRegistry.Register<StandingPlayerState>();
    }

    public static GameObject Floor() => EntityScene.Floor();

    /// <summary>
    /// A player (capsule radius 0.5, height 2, bottom at <paramref name="feet"/>, facing +z) that only
    /// stands under gravity and friction, so knock-backs die away and it stays where a test puts it.
    /// </summary>
    public static Player Player(Vector3 feet, PlayerStats? stats = null) =>
        PlayerScene.Player(feet, [typeof(StandingPlayerState).FullName!], stats);

    /// <summary>An enemy whose capsule (radius 0.5, height 2) has its bottom at <paramref name="feet"/>, facing +z.</summary>
    public static Skipvale.Enemy Enemy(Vector3 feet, string[]? states = null, EnemyStats? stats = null,
        Action<GameObject>? configure = null)
    {
        var go = new GameObject("Enemy");
        go.SetActive(false);
        go.transform.position = feet + Vector3.up;
        CharacterController controller = go.AddComponent<CharacterController>();
        controller.slopeLimit = 45f;
        controller.stepOffset = 0.3f;
        go.AddComponent<EnemyStateManager>().states = states ?? s_states;
        go.AddComponent<EnemyStatsManager>().stats = [stats ?? new EnemyStats()];
        go.AddComponent<Health>();
        configure?.Invoke(go);
        Skipvale.Enemy enemy = go.AddComponent<Skipvale.Enemy>();
        go.SetActive(true);
        return enemy;
    }

    /// <summary>Adds a route through <paramref name="points"/> (at floor height) to the enemy object.</summary>
    public static Action<GameObject> Route(WaypointMode mode, float waitTime, params Vector3[] points) => go =>
    {
        WaypointManager route = go.AddComponent<WaypointManager>();
        route.mode = mode;
        route.waitTime = waitTime;
        for (int i = 0; i < points.Length; i++)
        {
            var point = new GameObject($"Waypoint {i}");
            point.transform.position = points[i];
            route.waypoints.Add(point.transform);
        }
    };

    public static void Frames(int count) => EntityScene.Frames(count);

    public static void Frame() => EntityScene.Frame();

    public static void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds * 60f));

    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}

/// <summary>A player state for these tests: gravity, ground snap and friction, nothing else.</summary>
public sealed class StandingPlayerState : PlayerState
{
    protected override void OnEnter(Skipvale.Player player) { }

    protected override void OnExit(Skipvale.Player player) { }

    protected override void OnStep(Skipvale.Player player)
    {
        player.Gravity();
        player.SnapToGround();
        player.Friction();
    }

    public override void OnContact(Skipvale.Player player, Collider other) { }
}
