using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale;

namespace Skipvale.Bench.Levels;

/// <summary>
/// The test level with more of what a real level holds, <c>scale</c> times over: per unit of scale a
/// cell of ground with one enemy patrolling a route of its own, 30 coins, 2 moving platforms and 2
/// rigid bodies (a crate afloat in a block of water and a loose crate). At scale 10: 10 enemies, 300
/// coins, 20 platforms and 20 bodies. With busy input a gamepad steers the player round and round the meadow, jumping, spinning,
/// dashing and crouching on the way (<see cref="Bot"/>).
/// </summary>
internal static class BusyLevel
{
    public const string sceneName = "TestLevelScene";

    /// <summary>Loads the level and adds its objects; with <paramref name="busyInput"/> the player plays on its own.</summary>
    public static void Build(int scale, bool busyInput)
    {
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        Content.Initialize();
        Assets.Clear();
        SceneManager.LoadScene(sceneName);
        if (SceneManager.GetActiveScene().name != sceneName) throw new InvalidOperationException("the test level did not load");

        GameObject enemy = GameObject.Find("Enemy") ?? throw new InvalidOperationException("the test level has no enemy");
        GameObject coin = Assets.LoadPrefab("Coin")!;
        GameObject platform = Assets.LoadPrefab("MovingPlatform")!;
        GameObject water = Assets.LoadPrefab("Water")!;
        GameObject buoyant = Assets.LoadPrefab("BuoyantCrate")!;
        GameObject crate = Assets.LoadPrefab("Crate")!;

        // The cells lie in rows of ten on a field beyond the meadow's north edge, so that each one is
        // as crowded at every scale and none is within the sight of another's enemy or the player.
        int rows = (scale + k_row - 1) / k_row;
        var field = new GameObject("Field");
        field.transform.position = new Vector3(0f, -2.5f, k_fieldStart + rows * k_cell * 0.5f);
        field.transform.localScale = new Vector3(k_row * k_cell + 8f, 5f, rows * k_cell + 8f);
        field.AddComponent<BoxCollider>();
        for (int i = 0; i < scale; i++)
        {
            var corner = new Vector3((i % k_row - k_row * 0.5f) * k_cell, 0f, k_fieldStart + 4f + i / k_row * k_cell);
            Cell(corner, enemy, coin, platform, water, buoyant, crate);
        }
        if (busyInput)
        {
            var bot = new Bot();
            FrameLoop.beforeInput += bot.Sample;
        }
    }

    /// <summary>
    /// Plays on for at least <paramref name="seconds"/> of real time, in whole rounds of the busy input
    /// (1,200 frames), so that the runtime has compiled the frame's code fully before a measure while
    /// the measure still starts at the same point of the bot's round.
    /// </summary>
    public static void Warm(double seconds = 6)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        do FrameLoop.Run(1200);
        while (clock.Elapsed.TotalSeconds < seconds);
    }

    private const int k_row = 10;
    private const float k_cell = 14f;
    private const float k_fieldStart = 62f;

    /// <summary>One unit of scale in a cell of 14 × 14 from <paramref name="corner"/>.</summary>
    private static void Cell(Vector3 corner, GameObject enemy, GameObject coin, GameObject platform, GameObject water, GameObject buoyant,
        GameObject crate)
    {
        Vector3 start = corner + new Vector3(2f, 1.02f, 2f);
        GameObject guard = EngineObject.Instantiate(enemy, start, Quaternion.identity);
        WaypointManager route = guard.GetComponent<WaypointManager>()!;
        route.waypoints.Clear();
        route.waypoints.Add(Point(start));
        route.waypoints.Add(Point(start + new Vector3(8f, 0f, 0f)));
        route.waypoints.Add(Point(start + new Vector3(8f, 0f, 2f)));
        // Coins hang in a block of 6 × 5 beside the enemy's route, out of its way.
        for (int c = 0; c < 30; c++)
            EngineObject.Instantiate(coin, corner + new Vector3(2f + c % 6 * 1.6f, 1f, 6.5f + c / 6 * 0.6f), Quaternion.identity);
        // Two platforms travel to and fro overhead.
        for (int k = 0; k < 2; k++)
        {
            Vector3 from = corner + new Vector3(3f + k * 6f, 4.5f, 5f);
            GameObject copy = EngineObject.Instantiate(platform, from, Quaternion.identity);
            WaypointManager path = copy.GetComponent<WaypointManager>()!;
            path.waypoints.Add(Point(from));
            path.waypoints.Add(Point(from + new Vector3(0f, 0f, 6f)));
        }
        // A crate afloat in a block of water, and a loose crate on the ground beside it.
        GameObject pool = EngineObject.Instantiate(water, corner + new Vector3(3f, 1.5f, 11f), Quaternion.identity);
        pool.transform.localScale = new Vector3(3f, 3f, 3f);
        EngineObject.Instantiate(buoyant, corner + new Vector3(3f, 2f, 11f), Quaternion.identity);
        EngineObject.Instantiate(crate, corner + new Vector3(9f, 0.5f, 11f), Quaternion.identity);
    }

    private static Transform Point(Vector3 position)
    {
        var go = new GameObject("Waypoint");
        go.transform.position = position;
        return go.transform;
    }

    /// <summary>
    /// Busy input on the gamepad, decided afresh each frame from where the player is (so it never wanders
    /// off the meadow): the stick steers towards a point going round a circle of 6 units on the open meadow beyond the cliff (from the start,
    /// round the cliff's east side), the run trigger is held on every other lap, and each second one of jump, spin, dash and
    /// crouch is pressed for a few frames in turn.
    /// </summary>
    private sealed class Bot
    {
        private static readonly Vector3 s_home = new(4f, 0f, 30f);
        private static readonly GamepadButton[] s_buttons = [GamepadButton.South, GamepadButton.West, GamepadButton.RightShoulder, GamepadButton.East];
        private readonly Gamepad m_pad = Gamepad.Connect();
        private Player? m_player;

        public void Sample()
        {
            int frame = Time.frameCount;
            if (m_player == null) m_player = EngineObject.FindObjectOfType<Player>();
            Transform? view = Camera.main?.transform;
            if (m_player == null || view == null) return;
            Vector3 position = m_player.transform.position;
            float angle = frame * (MathF.Tau / 600f);
            Vector3 target = s_home + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 6f;
            // Back from the start (after a respawn): past the crates, then up the gap between the cliff and the steps.
            if (position.Z < 18f) target = position.Z < -0.5f || position.X < 6f ? new Vector3(6.5f, 0f, 0f) : new Vector3(6.5f, 0f, 20f);
            Vector3 toTarget = target - position;
            toTarget.Y = 0f;
            Vector3 forward = view.forward;
            forward.Y = 0f;
            forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
            Vector3 right = Vector3.Cross(Vector3.UnitY, forward);
            Vector2 stick = new(Vector3.Dot(toTarget, right), Vector3.Dot(toTarget, forward));
            m_pad.SetStick(true, stick.LengthSquared() > 1f ? Vector2.Normalize(stick) : stick);
            m_pad.SetTrigger(false, frame / 600 % 2 == 1 ? 1f : 0f);
            int second = frame / 60, phase = frame % 60;
            for (int i = 0; i < s_buttons.Length; i++) m_pad.SetButton(s_buttons[i], second % s_buttons.Length == i && phase < 4);
        }
    }
}
