using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Entities;

namespace Tarnwick.Skipvale.Tests.Players;

/// <summary>A player as the level scenes set it up: mover, states, stats from content, controls from content, health.</summary>
internal static class PlayerScene
{
    public static readonly string[] s_states =
    [
        "Tarnwick.Skipvale.IdlePlayerState", "Tarnwick.Skipvale.FallPlayerState", "Tarnwick.Skipvale.HurtPlayerState",
        "Tarnwick.Skipvale.SwimPlayerState", "Tarnwick.Skipvale.PoleClimbingPlayerState",
        "Tarnwick.Skipvale.SpinPlayerState", "Tarnwick.Skipvale.DashPlayerState", "Tarnwick.Skipvale.AirDivePlayerState",
        "Tarnwick.Skipvale.StompPlayerState", "Tarnwick.Skipvale.BackflipPlayerState",
        "Tarnwick.Skipvale.LedgeHangingPlayerState", "Tarnwick.Skipvale.WallDragPlayerState",
    ];

    public static void Fresh()
    {
        EntityScene.Fresh();
        Assets.Clear();
    }

    public static InputActionAsset Controls() => Assets.Load<InputActionAsset>("input/PlayerControls")!;

    public static PlayerStats Stats() => Assets.Load<PlayerStats>("stats/PlayerStats")!;

    /// <summary>A camera looking along +z (or turned by <paramref name="yaw"/>), tagged as the main one.</summary>
    public static GameObject Camera(float yaw = 0f)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.rotation = Quaternion.Euler(20f, yaw, 0f);
        return go;
    }

    /// <summary>A player whose capsule (radius 0.5, height 2) has its bottom at <paramref name="feet"/>, facing +z.</summary>
    public static Player Player(Vector3 feet, string[]? states = null, PlayerStats? stats = null,
        Action<Player>? beforeCreation = null)
    {
        var go = new GameObject("Player");
        go.SetActive(false);
        go.transform.position = feet + Vector3.up;
        CharacterController controller = go.AddComponent<CharacterController>();
        controller.slopeLimit = 45f;
        controller.stepOffset = 0.3f;
        go.AddComponent<PlayerStateManager>().states = states ?? s_states;
        go.AddComponent<PlayerStatsManager>().stats = [stats ?? Stats()];
        go.AddComponent<PlayerInputManager>().actions = Controls();
        go.AddComponent<Health>();
        var slot = new GameObject("Slot");
        slot.transform.SetParent(go.transform, false);
        slot.transform.localPosition = new Vector3(0f, 0.5f, 0.6f);
        Player player = go.AddComponent<Player>();
        player.pickableSlot = slot.transform;
        beforeCreation?.Invoke(player);
        go.SetActive(true);
        return player;
    }

    /// <summary>
    /// The test's own state list: a driver state that steps like the real ones (gravity, snapping,
    /// jumping) first, then the states the player's operations change to, but no fall state, so
    /// a jump leaves the driver in charge.
    /// </summary>
    public static readonly string[] s_driven =
    [
        typeof(DriverPlayerState).FullName!, "Tarnwick.Skipvale.IdlePlayerState", "Tarnwick.Skipvale.HurtPlayerState",
        "Tarnwick.Skipvale.SwimPlayerState", "Tarnwick.Skipvale.PoleClimbingPlayerState",
    ];

    /// <summary>A player on the driver state; the state is registered for the test.</summary>
    public static Player Driven(Vector3 feet, PlayerStats? stats = null)
    {
        EntityStateRegistry.Register<DriverPlayerState>();
        return Player(feet, s_driven, stats);
    }

    public static DriverPlayerState Driver(this Player player) =>
        (DriverPlayerState)player.states.current!;

    public static void Press(Key key) => Keyboard.current.SetKey(key, true);

    public static void Release(Key key) => Keyboard.current.SetKey(key, false);

    /// <summary>Presses the key for one frame and lets it go.</summary>
    public static void Tap(Key key)
    {
        Press(key);
        EntityScene.Frame();
        Release(key);
    }
}
