using System.Globalization;
using System.Numerics;
using System.Text;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.TestLevel;

/// <summary>
/// Random play of the test level: the stick turns and lets go, buttons are pressed and held for
/// random times, the view turns now and then. Every frame the player is checked: it must stay at a
/// finite place inside the world (above the level's world floor, never switched off there), and it
/// must not stay in one state without moving while the stick asks it to move for more than
/// <see cref="k_stuckSeconds"/> of game time.
/// </summary>
internal sealed class TestLevelSoak
{
    public const float k_stuckSeconds = 10f;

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
    /// where and when, with the states visited just before.
    /// </summary>
    public string? Play()
    {
        TestLevelRun run = TestLevelRun.Load();
        InputSystem.script = InputScript.Parse(m_script);
        Player player = run.player;
        float worldFloor = EngineObject.FindObjectOfType<WorldFloor>()?.height ?? WorldFloor.defaultHeight;

        Vector3 anchor = player.transform.position;
        Type? anchorState = player.states.current?.GetType();
        float stuck = 0f;
        for (int frame = 1; frame < m_stickPushed.Length; frame++)
        {
            run.Frames(1);
            Vector3 p = player.transform.position;
            Type? state = player.states.current?.GetType();
            string where = $"frame {frame}: {state?.Name} at {p}, velocity {player.velocity}, grounded {player.isGrounded}";

            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return $"non-finite position at {where}{Recent(run)}";
            if (p.Y < worldFloor || !player.gameObject.activeSelf) return $"left the world at {where}{Recent(run)}";

            if (state != anchorState || Vector3.Distance(p, anchor) > k_moveTolerance)
            {
                anchor = p;
                anchorState = state;
                stuck = 0f;
            }
            else if (m_stickPushed[frame])
            {
                stuck += TestLevelRun.k_frame;
                if (stuck > k_stuckSeconds) return $"stuck for {k_stuckSeconds} s of pushing the stick at {where}{Recent(run)}";
            }
        }
        return null;
    }

    private static string Recent(TestLevelRun run) => "\nstates before: " + string.Join(" → ", run.states.TakeLast(12));
}
