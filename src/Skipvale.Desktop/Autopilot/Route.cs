using System.Numerics;

namespace Skipvale.Desktop.Autopilot;

/// <summary>A route for the autopilot: the targets to reach in order (docs/autopilot.md).</summary>
/// <param name="scene">The scene the route is written for; null when it does not say.</param>
internal sealed record Route(string? scene, IReadOnlyList<RouteTarget> targets);

/// <summary>
/// One target of a route: wait for <see cref="wait"/>, then steer the player's feet to
/// <see cref="to"/> while making <see cref="moves"/> in order; reached once the feet are within
/// the tolerances, <see cref="until"/> holds and every move has begun.
/// </summary>
internal sealed record RouteTarget
{
    /// <summary>Its place in the route, from 1, for messages.</summary>
    public int number { get; init; }

    public string? name { get; init; }

    /// <summary>The point the player's feet steer to; null to stand (or to let the moves steer).</summary>
    public Vector3? to { get; init; }

    /// <summary>How far across (ignoring height) the feet may be from <see cref="to"/>.</summary>
    public float tolerance { get; init; } = 0.5f;

    /// <summary>How far up or down the feet may be from <see cref="to"/>; null for any height.</summary>
    public float? height { get; init; }

    /// <summary>Reached only while standing on the ground.</summary>
    public bool land { get; init; }

    /// <summary>Holds the run button while steering.</summary>
    public bool run { get; init; }

    public RouteCondition? wait { get; init; }

    public RouteCondition? until { get; init; }

    public IReadOnlyList<RouteMove> moves { get; init; } = [];

    /// <summary>Frames the target may take, its wait included, before the route gives up.</summary>
    public int timeout { get; init; } = 1200;

    public string label => name is null ? $"target {number}" : $"target {number} ('{name}')";
}

/// <summary>
/// Something that holds or not in a frame; every part given must hold. <see cref="frames"/> counts
/// from the start of what the condition belongs to (a target's wait, or the move before).
/// </summary>
internal sealed record RouteCondition
{
    public int? frames { get; init; }

    /// <summary>The object whose position <see cref="near"/> tests; null for the player's feet.</summary>
    public string? objectName { get; init; }

    public Vector3? near { get; init; }

    public float within { get; init; } = 0.5f;

    public bool? grounded { get; init; }

    /// <summary>In the air and moving down.</summary>
    public bool? falling { get; init; }

    /// <summary>In the air and moving up.</summary>
    public bool? rising { get; init; }

    /// <summary>The player's state, by class name with or without "PlayerState" ("LedgeHanging").</summary>
    public string? state { get; init; }
}

internal enum MoveKind
{
    Jump,
    FullJump,
    DoubleJump,
    Spin,
    Dash,
    AirDive,
    Dive,
    Stomp,
    Backflip,
    Glide,
    Crouch,
    PickUp,
    Throw,
    ReleaseLedge,
    Face,
    Stick,
    Press,
}

/// <summary>How long a move holds its button.</summary>
internal enum HoldKind
{
    /// <summary><see cref="RouteMove.holdFrames"/> frames.</summary>
    Frames,

    /// <summary>Until the player stops rising (a full jump).</summary>
    Full,

    /// <summary>Until the player stands on the ground.</summary>
    Landed,

    /// <summary>Until the target is reached.</summary>
    Target,
}

/// <summary>One move of a target: when <see cref="when"/> holds, press (and hold) its action, or steer as it says.</summary>
internal sealed record RouteMove
{
    public MoveKind kind { get; init; }

    public RouteCondition? when { get; init; }

    public HoldKind hold { get; init; } = HoldKind.Frames;

    public int holdFrames { get; init; } = 1;

    /// <summary>For a face move: the heading to turn to, in degrees (0 along +z, 90 along +x).</summary>
    public float? yaw { get; init; }

    /// <summary>For a face move: the point to turn towards.</summary>
    public Vector3? toward { get; init; }

    /// <summary>For a stick move: the stick, as a player's (x right, y ahead of the camera).</summary>
    public Vector2 stick { get; init; }

    /// <summary>For a press move: the input action ("Jump", "Player/Jump").</summary>
    public string? action { get; init; }

    public string label => kind == MoveKind.Press ? $"press {action}" : kind.ToString();
}
