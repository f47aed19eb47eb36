using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skipvale.Engine;
using Tarnwick.Skipvale;

namespace Skipvale.Bench.Moveset;

/// <summary>
/// One engine frame of a player running circles on a floor among walls, jumping now and then:
/// state steps, movement, ground probe, contacts and penetration. The goal is no managed allocation.
/// </summary>
[MemoryDiagnoser]
public class MovesetFrameBenchmark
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

    private Transform m_camera;

    [GlobalSetup]
    public void Setup()
    {
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        m_camera = new GameObject("Main Camera") { tag = "MainCamera" }.transform;
        Box(new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f));
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            Box(new Vector3(MathF.Cos(a) * 9f, 1.5f, MathF.Sin(a) * 9f), new Vector3(2f, 3f, 2f));
        }

        var body = new GameObject("Player");
        body.SetActive(false);
        body.transform.position = new Vector3(0f, 1.02f, 0f);
        body.AddComponent<CharacterController>();
        body.AddComponent<PlayerStateManager>().states = Array.ConvertAll(s_states, s => "Tarnwick.Skipvale." + s);
        body.AddComponent<PlayerStatsManager>().stats = [DataAsset.CreateInstance<PlayerStats>()];
        body.AddComponent<PlayerInputManager>().actions = InputActionAsset.FromJson(k_actions, "Bench");
        body.AddComponent<Health>();
        body.AddComponent<Tarnwick.Skipvale.Player>();
        body.SetActive(true);

        // The stick stays forward while the camera turns, so the player runs circles; jump is pressed every second.
        var entries = new System.Text.StringBuilder("[{\"frame\":1,\"action\":\"Movement\",\"value\":[0,1]}");
        for (int f = 60; f < 2_000_000; f += 60)
            entries.Append(System.Globalization.CultureInfo.InvariantCulture,
                $",{{\"frame\":{f},\"action\":\"Jump\",\"value\":1}},{{\"frame\":{f + 2},\"action\":\"Jump\",\"value\":0}}");
        InputSystem.script = InputScript.Parse(entries.Append(']').ToString());
        FrameLoop.Run(120);
    }

    [Benchmark]
    public void Frame()
    {
        m_camera.Rotate(0f, 1.5f, 0f);
        FrameLoop.Step(1f / 60f);
    }

    private static void Box(Vector3 center, Vector3 size)
    {
        var box = new GameObject("Box");
        box.transform.position = center;
        box.AddComponent<BoxCollider>().size = size;
    }
}
