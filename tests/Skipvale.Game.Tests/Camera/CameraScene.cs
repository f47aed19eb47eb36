/*
 * Assembles a complete scene for camera tests and hands back its parts, so that a test can set
 * input or move the player, run frames and read the result. Build resets the engine state first,
 * then adds the optional floor, the main camera, the player and last the camera rig. Player and
 * rig are put together while inactive and switched on when complete, the player first, so that the
 * rig wakes in a scene that already has one.
 */
using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Entities;
using Tarnwick.Skipvale.Tests.Players;

namespace Tarnwick.Skipvale.Tests.Cameras;

/// <summary>Look input set by the test, as a stick (a rate) or a mouse (an amount per frame).</summary>
internal sealed class SetLook : PlayerInputManager
{
    /// <summary>
    /// X turns the yaw and Z the pitch, with a positive Z lowering the pitch.
    /// </summary>
    public Vector3 look;
    public bool mouse;

    public override Vector3 GetLookDirection() => look;

    public override bool IsLookingWithMouse() => mouse;
}

/// <summary>A player on a floor, a main camera with its brain, and a virtual camera steered by a <see cref="PlayerCamera"/>.</summary>
internal sealed class CameraScene
{
    public Player player;
    public SetLook input;
    public PlayerCamera playerCamera;
    public VirtualCamera virtualCamera;
    public Camera camera;

    public const int k_levelLayer = 0;

    public static CameraScene Build(Vector3 feet, float playerYaw = 0f, bool floor = true, Action<PlayerCamera>? configure = null)
    {
        PlayerScene.Fresh();
        var s = new CameraScene();
        if (floor) EntityScene.Floor(size: 200f);

        var main = new GameObject("Main Camera") { tag = "MainCamera" };
        s.camera = main.AddComponent<Camera>();
        main.AddComponent<CameraBrain>();

        var go = new GameObject("Player");
        go.SetActive(false);
        // The player's origin sits one unit above its feet.
        go.transform.SetPositionAndRotation(feet + Vector3.up, Quaternion.Euler(0f, playerYaw, 0f));
        CharacterController controller = go.AddComponent<CharacterController>();
        controller.slopeLimit = 45f;
        controller.stepOffset = 0.3f;
        go.AddComponent<PlayerStateManager>().states = PlayerScene.s_states;
        go.AddComponent<PlayerStatsManager>().stats = [PlayerScene.Stats()];
        s.input = go.AddComponent<SetLook>();
        s.input.actions = PlayerScene.Controls();
        go.AddComponent<Health>();
        var slot = new GameObject("Slot");
        slot.transform.SetParent(go.transform, false);
        s.player = go.AddComponent<Player>();
        s.player.pickableSlot = slot.transform;
        go.SetActive(true);

        var rig = new GameObject("Player Camera");
        rig.SetActive(false);
        s.virtualCamera = rig.AddComponent<VirtualCamera>();
        s.playerCamera = rig.AddComponent<PlayerCamera>();
        s.playerCamera.collisionLayer = 1 << k_levelLayer;
        // Runs after the default mask is set, so a test can replace it, and before the rig wakes.
        configure?.Invoke(s.playerCamera);
        rig.SetActive(true);
        return s;
    }

    public Transform target => playerCamera.target;

    public Vector3 cameraPosition => camera.transform.position;
}
