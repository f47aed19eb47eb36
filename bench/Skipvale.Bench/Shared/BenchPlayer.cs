using System.Globalization;
using System.Numerics;
using System.Text;
using Skipvale.Engine;
using Tarnwick.Skipvale;

namespace Skipvale.Bench;

/// <summary>A player built in code for the frame benchmarks, and the input that runs it in circles.</summary>
internal static class BenchPlayer
{
    private const string k_actions = """
        { "name": "Bench", "maps": [ { "name": "Player", "actions": [
          { "name": "Movement", "type": "Value", "expectedValue": "Vector2" },
          { "name": "Run" }, { "name": "Jump" }, { "name": "Dive" }, { "name": "Spin" }, { "name": "PickAndDrop" },
          { "name": "Crouch" }, { "name": "AirDive" }, { "name": "Stomp" }, { "name": "ReleaseLedge" }, { "name": "Pause" },
          { "name": "Look", "type": "Value", "expectedValue": "Vector2" }, { "name": "Glide" }, { "name": "Dash" } ] } ] }
        """;

    private static readonly string[] s_states =
    [
        "IdlePlayerState", "WalkPlayerState", "BrakePlayerState", "CrouchPlayerState", "CrawlingPlayerState",
        "FallPlayerState", "SpinPlayerState", "DashPlayerState", "AirDivePlayerState", "BackflipPlayerState",
        "StompPlayerState", "GlidingPlayerState", "WallDragPlayerState", "LedgeHangingPlayerState",
        "LedgeClimbingPlayerState", "PoleClimbingPlayerState", "SwimPlayerState", "HurtPlayerState", "DiePlayerState",
    ];

    /// <summary>
    /// A switched-off object named "Player" with the mover, every state, default stats, the bench's
    /// input actions, health and the player; the caller adds what else it measures and switches it on.
    /// </summary>
    public static GameObject Create(Vector3 position)
    {
        var body = new GameObject("Player");
        body.SetActive(false);
        body.transform.position = position;
        body.AddComponent<CharacterController>();
        body.AddComponent<PlayerStateManager>().states = Array.ConvertAll(s_states, s => "Tarnwick.Skipvale." + s);
        body.AddComponent<PlayerStatsManager>().stats = [DataAsset.CreateInstance<PlayerStats>()];
        body.AddComponent<PlayerInputManager>().actions = InputActionAsset.FromJson(k_actions, "Bench");
        body.AddComponent<Health>();
        body.AddComponent<Player>();
        return body;
    }

    /// <summary>
    /// Scripts the stick forward and a jump every second; with the camera turning each frame the
    /// player runs circles.
    /// </summary>
    public static void RunInCircles()
    {
        var entries = new StringBuilder("[{\"frame\":1,\"action\":\"Movement\",\"value\":[0,1]}");
        for (int f = 60; f < 2_000_000; f += 60)
            entries.Append(CultureInfo.InvariantCulture,
                $",{{\"frame\":{f},\"action\":\"Jump\",\"value\":1}},{{\"frame\":{f + 2},\"action\":\"Jump\",\"value\":0}}");
        InputSystem.script = InputScript.Parse(entries.Append(']').ToString());
    }
}
