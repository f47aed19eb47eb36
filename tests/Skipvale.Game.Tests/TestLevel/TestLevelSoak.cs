using System.Globalization;
using System.Numerics;
using System.Text;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.TestLevel;

/// <summary>
/// Random play of the test level: the stick turns and lets go, buttons are pressed and held for
/// random times, the view turns now and then. Every frame the player is checked: it must stay at a
/// finite place, it must not stay below the level's world floor (or switched off there) longer than a
/// respawn takes, and it must not stay in one state without moving while the stick asks it to move
/// and the level takes its input for more than <see cref="k_stuckSeconds"/> of game time.
/// </summary>
internal sealed class TestLevelSoak
{
    public const float k_stuckSeconds = 10f;

    /// <summary>
    /// How long the player may be below the world floor, or switched off there, before a respawn or
    /// the reload after a game over (which waits five seconds) brings it back.
    /// </summary>
    public const float k_awaySeconds = 10f;

    /// <summary>How far from where it got stuck the player must get to count as moving again.</summary>
    private const float k_moveTolerance = 0.1f;

    // Pause is left out: a paused player is still by design.
    private static readonly string[] s_buttons =
        ["Run", "Jump", "Dive", "Spin", "PickAndDrop", "Crouch", "AirDive", "Stomp", "ReleaseLedge", "Glide", "Dash"];

    private readonly bool[] m_stickPushed;
    private readonly string m_script;

    private TestLevelSoak(string script, bool[] stickPushed)
    {
        m_script = script;
        m_stickPushed = stickPushed;
    }

    /// <summary>A random input script of <paramref name="frames"/> frames, the same for a given seed.</summary>
    public static TestLevelSoak Random(int seed, int frames)
    {
        var random = new Random(seed);
        var pushed = new bool[frames + 1];
        var json = new StringBuilder("[");
        var releases = new SortedDictionary<int, List<string>>();
        int nextStick = 1;
        bool stickOn = false;
        bool first = true;

        void Entry(int frame, string action, string value)
        {
            if (!first) json.Append(",\n");
            first = false;
            json.Append(CultureInfo.InvariantCulture, $$"""{"frame":{{frame}},"action":"{{action}}","value":{{value}}}""");
        }

        for (int frame = 1; frame <= frames; frame++)
        {
            if (releases.Remove(frame, out List<string>? released))
                foreach (string button in released) Entry(frame, button, "false");

            if (frame == nextStick)
            {
                stickOn = random.NextDouble() < 0.8;
                if (stickOn)
                {
                    double angle = random.NextDouble() * Math.Tau;
                    double length = random.NextDouble() < 0.7 ? 1.0 : 0.6 + random.NextDouble() * 0.4;
                    Entry(frame, "Movement", string.Create(CultureInfo.InvariantCulture,
                        $"[{Math.Cos(angle) * length:0.####},{Math.Sin(angle) * length:0.####}]"));
                }
                else Entry(frame, "Movement", "[0,0]");
                nextStick = frame + random.Next(10, 120);
            }
            pushed[frame] = stickOn;

            if (random.NextDouble() < 0.06)
            {
                string button = s_buttons[random.Next(s_buttons.Length)];
                Entry(frame, button, "true");
                // Mostly taps, sometimes long holds (a full jump, a glide, a crawl).
                int hold = random.NextDouble() < 0.7 ? random.Next(1, 8) : random.Next(20, 150);
                int release = Math.Min(frame + hold, frames);
                if (!releases.TryGetValue(release, out List<string>? list)) releases[release] = list = new List<string>();
                list.Add(button);
            }

            if (random.NextDouble() < 0.01)
                Entry(frame, "Look", string.Create(CultureInfo.InvariantCulture,
                    $"[{random.NextDouble() * 6 - 3:0.##},{random.NextDouble() * 2 - 1:0.##}]"));
        }
        json.Append(']');
        return new TestLevelSoak(json.ToString(), pushed);
    }

    /// <summary>
    /// Plays the script on a fresh test level; null when every frame passed, else what went wrong,
    /// where and when, with the states visited just before. A finished level (or a game over) loads
    /// the test level again and the play goes on.
    /// </summary>
    public string? Play()
    {
        TestLevelRun.Load();
        InputSystem.script = InputScript.Parse(m_script);
        var recent = new List<string>();
        Player? player = null;
        float worldFloor = WorldFloor.defaultHeight;
        Vector3 anchor = default;
        Type? anchorState = null;
        float stuck = 0f, away = 0f, gone = 0f;
        for (int frame = 1; frame < m_stickPushed.Length; frame++)
        {
            TestLevelRun.Step();
            if (!player)
            {
                player = Find(recent, ref worldFloor);
                if (player is null)
                {
                    gone += TestLevelRun.k_frame;
                    if (gone > k_stuckSeconds) return $"no player for {k_stuckSeconds} s at frame {frame}, in {SceneManager.GetActiveScene().name}";
                    continue;
                }
                gone = 0f;
                anchor = player.transform.position;
                anchorState = player.states.current?.GetType();
                stuck = away = 0f;
            }
            Vector3 p = player!.transform.position;
            Type? state = player.states.current?.GetType();
            string where = $"frame {frame}: {state?.Name} at {p}, velocity {player.velocity}, grounded {player.isGrounded}";

            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return $"non-finite position at {where}{Recent(recent)}";
            // Below the world floor, or switched off there, and not brought back by a respawn.
            if (p.Y < worldFloor || !player.gameObject.activeSelf)
            {
                away += TestLevelRun.k_frame;
                if (away > k_awaySeconds) return $"left the world at {where}{Recent(recent)}";
            }
            else away = 0f;

            if (state != anchorState || Vector3.Distance(p, anchor) > k_moveTolerance)
            {
                anchor = p;
                anchorState = state;
                stuck = 0f;
            }
            else if (m_stickPushed[frame] && player.inputs.enabled && player.isAlive)
            {
                stuck += TestLevelRun.k_frame;
                if (stuck > k_stuckSeconds) return $"stuck for {k_stuckSeconds} s of pushing the stick at {where}{Recent(recent)}";
            }
        }
        return null;
    }

    /// <summary>The level's player; after a finish that left the test level, the test level again once the loader is done.</summary>
    private static Player? Find(List<string> recent, ref float worldFloor)
    {
        if (GameLoader.instance is { isLoading: true }) return null;
        if (SceneManager.GetActiveScene().name != TestLevelRun.k_scene) SceneManager.LoadScene(TestLevelRun.k_scene);
        Player? player = EngineObject.FindObjectOfType<Player>();
        if (player is null) return null;
        player.GetComponent<PlayerStateManager>()!.events.onEnter.AddListener(type => recent.Add(type.Name));
        worldFloor = EngineObject.FindObjectOfType<WorldFloor>()?.height ?? WorldFloor.defaultHeight;
        return player;
    }

    private static string Recent(List<string> states) => "\nstates before: " + string.Join(" → ", states.TakeLast(12));
}
