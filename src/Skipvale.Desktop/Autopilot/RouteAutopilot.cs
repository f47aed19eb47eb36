using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale;

namespace Skipvale.Desktop.Autopilot;

/// <summary>
/// Plays a level by a route: at the start of every frame, before the input update, it reads where
/// the player is and what it does, and drives the player's input actions as a player would (the
/// movement stick turned to the camera, the buttons) to reach the current target and make its moves.
/// It only drives the actions, so a recording of the run is an ordinary input script. The route
/// begins once the player has control; it is done after its last target, and gives up (saying why)
/// when a target takes longer than its timeout.
/// </summary>
internal sealed class RouteAutopilot
{
    private const string k_movement = "Movement";
    private const string k_run = "Run";
    private const string k_jump = "Jump";
    private const float k_faceWithinDegrees = 10f;
    private const int k_steeringMoveFrames = 60;
    private const int k_fullJumpFrames = 120;

    private static readonly string[] s_buttons = ["Run", "Jump", "Spin", "Dash", "AirDive", "Dive", "Stomp", "Glide", "Crouch", "PickAndDrop", "ReleaseLedge"];

    private readonly Route m_route;
    private readonly Action m_tick;
    private readonly List<string> m_driven;
    private readonly List<Hold> m_holds = new();
    private readonly HashSet<string> m_pressedLastFrame = new(StringComparer.OrdinalIgnoreCase);
    private Player? m_player;
    private Transform? m_camera;
    private GameObject? m_watched;
    private int m_target = -1;
    private int m_targetStart;
    private bool m_waiting;
    private int m_nextMove;
    private int m_lastMoveStart;
    private Steering? m_steering;
    private bool m_allReached;

    public RouteAutopilot(Route route)
    {
        m_route = route;
        m_tick = Tick;
        m_driven = [k_movement, .. s_buttons];
        foreach (RouteTarget target in route.targets)
        foreach (RouteMove move in target.moves)
            if (move.action is { } action && !m_driven.Contains(action, StringComparer.OrdinalIgnoreCase)) m_driven.Add(action);
    }

    public AutopilotStatus status { get; private set; }

    /// <summary>Why the route was given up; null unless it was.</summary>
    public string? failure { get; private set; }

    /// <summary>The target being played, from 1; 0 before the route begins.</summary>
    public int targetNumber => m_target + 1;

    /// <summary>Every action the route may press ("Movement", "Jump", and those of its press moves).</summary>
    public IReadOnlyList<string> drivenActions => m_driven;

    /// <summary>Plays from the next frame on (until the engine is reset).</summary>
    public void Attach()
    {
        FrameLoop.beforeInput -= m_tick;
        FrameLoop.beforeInput += m_tick;
    }

    /// <summary>Reads the player and drives this frame's input; runs before the input update.</summary>
    internal void Tick()
    {
        if (status is AutopilotStatus.Done or AutopilotStatus.Failed) return;
        int frame = Time.frameCount;
        if (!m_player) m_player = EngineObject.FindObjectOfType<Player>();
        if (!m_camera) m_camera = GameObject.FindWithTag("MainCamera")?.transform;
        if (status == AutopilotStatus.Waiting)
        {
            // What the player could do at the end of the last frame: before the first there is none.
            if (frame <= 1 || !m_player || !m_player!.inputs || !m_player.inputs.enabled) return;
            status = AutopilotStatus.Running;
            BeginTarget(0, frame);
        }

        var output = new Output();
        for (int guard = 0; !m_allReached && guard <= m_route.targets.Count && status == AutopilotStatus.Running; guard++)
        {
            if (!PlayTarget(frame, output)) break;
            if (m_target + 1 >= m_route.targets.Count) m_allReached = true;
            else BeginTarget(m_target + 1, frame);
        }
        if (status != AutopilotStatus.Running) return;
        EndHolds(frame);
        // After the last target the buttons still held (a jump begun there) are held to their end.
        if (m_allReached && m_holds.Count == 0) Finish(frame);
        else Drive(frame, output);
    }

    /// <summary>Plays the current target for this frame; true when it was reached.</summary>
    private bool PlayTarget(int frame, Output output)
    {
        RouteTarget target = m_route.targets[m_target];
        if (frame - m_targetStart > target.timeout)
        {
            Fail(frame, $"{target.label} was not reached within {target.timeout} frames: {Situation(target)}.");
            return false;
        }
        if (m_waiting)
        {
            if (!Holds(target.wait!, frame - m_targetStart)) return false;
            m_waiting = false;
            m_lastMoveStart = frame;
        }
        // A move that steers (face, stick, backflip) has the stick to itself: the next move waits for it to let go.
        if (m_steering is not null && !m_steering.Step(this, frame, output))
        {
            m_steering = null;
            m_lastMoveStart = frame;
        }
        while (m_steering is null && m_nextMove < target.moves.Count
               && (target.moves[m_nextMove].when is not { } when || Holds(when, frame - m_lastMoveStart)))
        {
            StartMove(target.moves[m_nextMove], frame);
            m_nextMove++;
            m_lastMoveStart = frame;
            if (m_steering is not null && !m_steering.Step(this, frame, output)) m_steering = null;
        }
        // There: the stick lets go while the target waits for its moves or its condition.
        if (m_steering is null && target.to is { } to && m_player && !IsAt(target))
            output.stick = StickToward(to - Feet(m_player!));
        output.run |= target.run;

        bool reached = m_nextMove >= target.moves.Count && m_steering is null && IsAt(target) && (target.until is null || Holds(target.until, frame - m_targetStart));
        if (!reached) return false;
        Console.WriteLine($"Autopilot: {target.label} reached at frame {frame}.");
        m_holds.RemoveAll(h => h.hold == HoldKind.Target && h.target == m_target);
        return true;
    }

    private void BeginTarget(int index, int frame)
    {
        m_target = index;
        m_targetStart = frame;
        m_waiting = m_route.targets[index].wait is not null;
        m_nextMove = 0;
        m_lastMoveStart = frame;
        m_steering = null;
    }

    private void StartMove(RouteMove move, int frame)
    {
        switch (move.kind)
        {
            case MoveKind.Jump or MoveKind.FullJump: Press(k_jump, move, frame); break;
            case MoveKind.DoubleJump:
                Hold first = Press(k_jump, move, frame);
                m_holds.Add(new Hold(k_jump, HoldKind.Full, 0, m_target, frame, after: first));
                break;
            case MoveKind.Spin: Press("Spin", move, frame); break;
            case MoveKind.Dash: Press("Dash", move, frame); break;
            case MoveKind.AirDive: Press("AirDive", move, frame); break;
            case MoveKind.Dive: Press("Dive", move, frame); break;
            case MoveKind.Stomp: Press("Stomp", move, frame); break;
            case MoveKind.Glide: Press("Glide", move, frame); break;
            case MoveKind.Crouch: Press("Crouch", move, frame); break;
            case MoveKind.PickUp or MoveKind.Throw: Press("PickAndDrop", move, frame); break;
            case MoveKind.ReleaseLedge: Press("ReleaseLedge", move, frame); break;
            case MoveKind.Press: Press(move.action!, move, frame); break;
            case MoveKind.Face: m_steering = new FaceSteering(move, frame); break;
            case MoveKind.Stick: m_steering = new StickSteering(move, frame, m_target); break;
            case MoveKind.Backflip: m_steering = new BackflipSteering(m_player ? -m_player!.transform.forward : Vector3.UnitZ, frame); break;
        }
    }

    /// <summary>Holds <paramref name="action"/> from this frame, or from the next when it is held now (a press needs a release before it).</summary>
    private Hold Press(string action, RouteMove move, int frame)
    {
        bool held = m_pressedLastFrame.Contains(action);
        m_holds.RemoveAll(h => string.Equals(h.action, action, StringComparison.OrdinalIgnoreCase) && h.from <= frame);
        var hold = new Hold(action, move.hold, move.holdFrames, m_target, held ? frame + 1 : frame);
        m_holds.Add(hold);
        return hold;
    }

    private void EndHolds(int frame)
    {
        // The second press of a double jump waits for the first one to end, and for the rise to end.
        foreach (Hold h in m_holds)
        {
            if (h.after is null || h.armed || m_holds.Contains(h.after) || !m_player || !RiseEnded(m_player!)) continue;
            h.armed = true;
            h.from = frame + (m_pressedLastFrame.Contains(h.action) ? 1 : 0);
        }
        m_holds.RemoveAll(h => Ended(h, frame));
    }

    private void Drive(int frame, Output output)
    {
        m_pressedLastFrame.Clear();
        InputSystem.Drive(k_movement, output.stick);
        foreach (string action in m_driven)
        {
            if (string.Equals(action, k_movement, StringComparison.OrdinalIgnoreCase)) continue;
            bool pressed = IsPressed(action, frame) || (output.run && string.Equals(action, k_run, StringComparison.OrdinalIgnoreCase))
                           || output.presses.Contains(action);
            if (pressed) m_pressedLastFrame.Add(action);
            InputSystem.Drive(action, pressed ? Vector2.UnitX : Vector2.Zero);
        }
    }

    private bool IsPressed(string action, int frame)
    {
        foreach (Hold h in m_holds)
            if ((h.after is null || h.armed) && h.from <= frame && string.Equals(h.action, action, StringComparison.OrdinalIgnoreCase))
                return true;
        return false;
    }

    private bool Ended(Hold h, int frame)
    {
        if (h.after is not null && !h.armed) return frame - h.started > k_fullJumpFrames * 2;
        if (frame < h.from) return false;
        Player? p = m_player ? m_player : null;
        switch (h.hold)
        {
            case HoldKind.Frames: return frame >= h.from + h.frames;
            case HoldKind.Full:
                if (p is not null && p.velocity.Y > 0f && frame > h.from) h.rose = true;
                return frame - h.from >= k_fullJumpFrames || (h.rose && p is not null && RiseEnded(p));
            case HoldKind.Landed: return frame > h.from && p is not null && p.isGrounded;
            default: return h.target != m_target;
        }
    }

    private static bool RiseEnded(Player player) => player.velocity.Y <= 0f || player.isGrounded;

    private Vector2 StickToward(Vector3 direction)
    {
        float heading = m_camera ? m_camera!.rotation.eulerAngles.Y : 0f;
        return CameraStick.Toward(direction, heading, InputSystem.settings.defaultDeadzoneMin);
    }

    private static Vector3 Feet(Player player) => player.position - Vector3.up * (player.height * 0.5f);

    private bool IsAt(RouteTarget target)
    {
        if (target.to is not { } to) return !target.land || (m_player && m_player!.isGrounded);
        if (!m_player) return false;
        Vector3 feet = Feet(m_player!);
        Vector3 across = to - feet;
        if (target.height is { } height && MathF.Abs(across.Y) > height) return false;
        across.Y = 0f;
        return across.Length() <= target.tolerance && (!target.land || m_player!.isGrounded);
    }

    private bool Holds(RouteCondition condition, int framesSince)
    {
        if (condition.frames is { } frames && framesSince < frames) return false;
        bool needsPlayer = condition.grounded is not null || condition.falling is not null || condition.rising is not null
                           || condition.state is not null || (condition.near is not null && condition.objectName is null);
        if (needsPlayer && !m_player) return false;
        Player? p = m_player;
        if (condition.grounded is { } grounded && p!.isGrounded != grounded) return false;
        if (condition.falling is { } falling && (!p!.isGrounded && p.velocity.Y < 0f) != falling) return false;
        if (condition.rising is { } rising && (!p!.isGrounded && p.velocity.Y > 0f) != rising) return false;
        if (condition.state is { } state && !IsInState(p!, state)) return false;
        if (condition.near is { } near)
        {
            Vector3? at = condition.objectName is null ? Feet(p!) : ObjectPosition(condition.objectName);
            if (at is null || Vector3.Distance(at.Value, near) > condition.within) return false;
        }
        return true;
    }

    private static bool IsInState(Player player, string state)
    {
        string? current = player.states.current?.GetType().Name;
        return current is not null && (string.Equals(current, state, StringComparison.OrdinalIgnoreCase)
                                       || string.Equals(current, state + "PlayerState", StringComparison.OrdinalIgnoreCase));
    }

    private Vector3? ObjectPosition(string name)
    {
        if (!m_watched || m_watched!.name != name) m_watched = GameObject.Find(name);
        return m_watched ? m_watched!.transform.position : null;
    }

    private string Situation(RouteTarget target)
    {
        if (!m_player) return "there is no player";
        Player p = m_player!;
        Vector3 feet = Feet(p);
        string where = $"the player's feet are at {Point(feet)} in {p.states.current?.GetType().Name ?? "no state"}";
        if (target.to is { } to)
        {
            Vector3 across = to - feet;
            where += $", {new Vector2(across.X, across.Z).Length():0.##} across and {across.Y:0.##} up from {Point(to)}";
        }
        if (m_waiting) where += ", still waiting" + Missing(target.wait!);
        else if (m_nextMove < target.moves.Count) where += $", move {m_nextMove + 1} ({target.moves[m_nextMove].label}) still waiting" + Missing(target.moves[m_nextMove].when);
        else if (target.until is not null) where += ", until" + Missing(target.until);
        return where;
    }

    private string Missing(RouteCondition? condition) =>
        condition?.objectName is { } name && ObjectPosition(name) is null ? $" (there is no object named '{name}')" : "";

    private static string Point(Vector3 p) => $"[{p.X:0.##}, {p.Y:0.##}, {p.Z:0.##}]";

    private void Finish(int frame)
    {
        status = AutopilotStatus.Done;
        Release();
        Console.WriteLine($"Autopilot: the route is done at frame {frame}.");
    }

    private void Fail(int frame, string why)
    {
        status = AutopilotStatus.Failed;
        failure = why;
        Release();
        Console.Error.WriteLine($"Autopilot: gave up at frame {frame}: {why}");
    }

    /// <summary>Lets go of everything, so the devices drive the actions again.</summary>
    private void Release()
    {
        m_holds.Clear();
        m_steering = null;
        foreach (string action in m_driven) InputSystem.Drive(action, Vector2.Zero);
    }

    private sealed class Output
    {
        public Vector2 stick;
        public bool run;
        public readonly HashSet<string> presses = new(StringComparer.OrdinalIgnoreCase);
    }

    private sealed class Hold(string action, HoldKind hold, int frames, int target, int from, Hold? after = null)
    {
        public readonly string action = action;
        public readonly HoldKind hold = hold;
        public readonly int frames = frames;
        public readonly int target = target;
        public readonly int started = from;
        /// <summary>A press that waits for this one to end first (a double jump's second).</summary>
        public readonly Hold? after = after;
        public int from = from;
        public bool rose;
        public bool armed;
    }

    /// <summary>A move that takes the stick for a while; <see cref="Step"/> is false once it has let go.</summary>
    private abstract class Steering(int start)
    {
        protected readonly int m_start = start;

        public abstract bool Step(RouteAutopilot pilot, int frame, Output output);
    }

    private sealed class FaceSteering(RouteMove move, int start) : Steering(start)
    {
        public override bool Step(RouteAutopilot pilot, int frame, Output output)
        {
            if (!pilot.m_player || frame - m_start >= k_steeringMoveFrames) return false;
            Player p = pilot.m_player!;
            Vector3 direction = move.toward is { } point ? point - p.position : Quaternion.Euler(0f, move.yaw!.Value, 0f) * Vector3.UnitZ;
            direction.Y = 0f;
            Vector3 forward = p.transform.forward;
            forward.Y = 0f;
            if (frame > m_start && direction.LengthSquared() > 0f && forward.LengthSquared() > 0f && Vector3.Angle(forward, direction) <= k_faceWithinDegrees)
                return false;
            output.stick = pilot.StickToward(direction);
            return true;
        }
    }

    private sealed class StickSteering(RouteMove move, int start, int target) : Steering(start)
    {
        private bool m_rose;

        public override bool Step(RouteAutopilot pilot, int frame, Output output)
        {
            Player? p = pilot.m_player ? pilot.m_player : null;
            bool ended = move.hold switch
            {
                HoldKind.Frames => frame - m_start >= move.holdFrames,
                HoldKind.Landed => frame > m_start && p is not null && p.isGrounded,
                HoldKind.Full => (m_rose |= p is not null && p.velocity.Y > 0f) && p is not null && RiseEnded(p),
                _ => pilot.m_target != target || pilot.IsAt(pilot.m_route.targets[target]),
            };
            if (ended) return false;
            output.stick = move.stick;
            return true;
        }
    }

    /// <summary>Pulls the stick back against the way the player faces and jumps once it brakes.</summary>
    private sealed class BackflipSteering(Vector3 back, int start) : Steering(start)
    {
        public override bool Step(RouteAutopilot pilot, int frame, Output output)
        {
            if (!pilot.m_player || frame - m_start >= k_steeringMoveFrames) return false;
            Player p = pilot.m_player!;
            if (p.states.current is BackflipPlayerState) return false;
            output.stick = pilot.StickToward(back);
            if (p.states.current is BrakePlayerState && !pilot.m_pressedLastFrame.Contains(k_jump)) output.presses.Add(k_jump);
            return true;
        }
    }
}

internal enum AutopilotStatus
{
    /// <summary>The player does not have control yet.</summary>
    Waiting,
    Running,
    Done,
    Failed,
}
