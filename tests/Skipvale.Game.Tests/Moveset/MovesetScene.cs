using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Moveset;

/// <summary>
/// A small world built in code around a real player: boxes for floors, walls and ledges, a pole, a
/// water volume, scripted input and frame stepping at 60 frames per second.
/// </summary>
internal sealed class MovesetScene
{
    public const float k_frame = 1f / 60f;
    public const int k_wallLayer = 8;
    public const int k_ledgeLayer = 9;

    public static readonly string[] s_allStates =
    [
        nameof(IdlePlayerState), nameof(WalkPlayerState), nameof(BrakePlayerState), nameof(CrouchPlayerState),
        nameof(CrawlingPlayerState), nameof(FallPlayerState), nameof(SpinPlayerState), nameof(DashPlayerState),
        nameof(AirDivePlayerState), nameof(BackflipPlayerState), nameof(StompPlayerState), nameof(GlidingPlayerState),
        nameof(WallDragPlayerState), nameof(LedgeHangingPlayerState), nameof(LedgeClimbingPlayerState),
        nameof(PoleClimbingPlayerState), nameof(SwimPlayerState), nameof(HurtPlayerState), nameof(DiePlayerState),
    ];

    private const string k_actionsJson = """
        { "name": "TestControls", "maps": [ { "name": "Player", "actions": [
          { "name": "Movement", "type": "Value", "expectedValue": "Vector2" },
          { "name": "Run" }, { "name": "Jump" }, { "name": "Dive" }, { "name": "Spin" }, { "name": "PickAndDrop" },
          { "name": "Crouch" }, { "name": "AirDive" }, { "name": "Stomp" }, { "name": "ReleaseLedge" }, { "name": "Pause" },
          { "name": "Look", "type": "Value", "expectedValue": "Vector2" },
          { "name": "Glide" }, { "name": "Dash" } ] } ] }
        """;

    public readonly Player player;
    public readonly PlayerStats stats;
    public readonly ScriptedPad pad = new();
    public readonly List<string> visited = new();

    private MovesetScene(Player player, PlayerStats stats)
    {
        this.player = player;
        this.stats = stats;
    }

    /// <summary>
    /// A fresh world with a camera looking along +z and a player standing with its feet at
    /// <paramref name="feet"/>, facing +z, given the named states (all nineteen by default).
    /// </summary>
    public static MovesetScene Create(Vector3 feet, PlayerStats? stats = null, string[]? states = null, bool floor = true)
    {
        FrameLoop.Reset();
        stats ??= DefaultStats();

        _ = new GameObject("Main Camera") { tag = "MainCamera" };

        if (floor) Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 100f));

        // Built inactive so that every component has its settings before the first Awake.
        var body = new GameObject("Player");
        body.SetActive(false);
        body.transform.position = feet + new Vector3(0f, 1.02f, 0f);
        CharacterController capsule = body.AddComponent<CharacterController>();
        capsule.height = 2f;
        capsule.radius = 0.5f;
        capsule.center = Vector3.Zero;
        PlayerStateManager manager = body.AddComponent<PlayerStateManager>();
        manager.states = Array.ConvertAll(states ?? s_allStates, s => "Tarnwick.Skipvale." + s);
        PlayerStatsManager statsManager = body.AddComponent<PlayerStatsManager>();
        statsManager.stats = [stats];
        PlayerInputManager inputs = body.AddComponent<PlayerInputManager>();
        inputs.actions = InputActionAsset.FromJson(k_actionsJson, "TestControls");
        body.AddComponent<Health>();
        Player player = body.AddComponent<Player>();

        var slot = new GameObject("PickableSlot");
        slot.transform.SetParent(body.transform, false);
        slot.transform.localPosition = new Vector3(0f, 0.5f, 0.8f);
        player.pickableSlot = slot.transform;

        var skin = new GameObject("Skin");
        skin.transform.SetParent(body.transform, false);
        skin.transform.localPosition = new Vector3(0f, -1f, 0f);
        player.skin = skin.transform;
        body.SetActive(true);

        var scene = new MovesetScene(player, stats);
        manager.events.onEnter.AddListener(t => scene.visited.Add(t.Name));
        // Starts run before the first frame's physics and updates.
        scene.Step();
        return scene;
    }

    /// <summary>A profile with the defaults, in which the wall and ledge layers count as walls, ledges and climbable ledges.</summary>
    public static PlayerStats DefaultStats()
    {
        PlayerStats stats = DataAsset.CreateInstance<PlayerStats>();
        stats.wallDragLayers = 1 << k_wallLayer;
        stats.ledgeHangingLayers = (1 << k_ledgeLayer) | (1 << k_wallLayer);
        stats.ledgeClimbingLayers = 1 << k_ledgeLayer;
        return stats;
    }

    public static GameObject Box(string name, Vector3 center, Vector3 size, int layer = 0, string? tag = null)
    {
        var box = new GameObject(name) { layer = layer };
        if (tag is not null) box.tag = tag;
        box.transform.position = center;
        box.AddComponent<BoxCollider>().size = size;
        return box;
    }

    public static GameObject Water(Vector3 center, Vector3 size)
    {
        GameObject water = Box("Water", center, size, tag: GameTags.VolumeWater);
        water.GetComponent<BoxCollider>()!.isTrigger = true;
        return water;
    }

    /// <summary>An upright pole whose axis passes through (x, ·, z), from y = 0 to <paramref name="top"/>.</summary>
    public static Pole Pole(float x, float z, float top, float radius = 0.25f)
    {
        var go = new GameObject("Pole");
        go.transform.position = new Vector3(x, top * 0.5f, z);
        CapsuleCollider capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = radius;
        capsule.height = top;
        return go.AddComponent<Pole>();
    }

    public string state => player.states.current?.GetType().Name ?? "";

    public bool Is<TState>() where TState : PlayerState => player.states.current is TState;

    public Vector3 feet => player.position - new Vector3(0f, player.height * 0.5f, 0f);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) FrameLoop.Step(k_frame);
    }

    public void Seconds(float seconds) => Step((int)MathF.Ceiling(seconds / k_frame - 1e-3f));

    /// <summary>Steps until <paramref name="condition"/> holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public bool StepUntil<TState>(int maxFrames = 600) where TState : PlayerState => StepUntil(Is<TState>, maxFrames);

    /// <summary>Presses a button for one frame, then releases it.</summary>
    public void Tap(string action)
    {
        pad.Hold(action);
        Step();
        pad.Release(action);
    }

    public void Settle() => StepUntil(() => player.isGrounded && Is<IdlePlayerState>(), 120);
}
