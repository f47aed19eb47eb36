using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale;

namespace Skipvale.Bench.Levels;

/// <summary>
/// The test level with more of what a real level holds, <c>scale</c> times over: per unit of scale one
/// enemy patrolling a route of its own, 30 coins, 2 moving platforms and 2 rigid bodies (a buoyant crate
/// in the pool and a loose crate on the ground). At scale 10: 10 enemies, 300 coins, 20 platforms and
/// 20 bodies. With busy input a gamepad steers the player round and round the meadow, jumping, spinning,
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
        GameObject buoyant = Assets.LoadPrefab("BuoyantCrate")!;
        GameObject crate = Assets.LoadPrefab("Crate")!;

        // Enemies walk routes across the far half of the meadow, away from where the player plays.
        for (int i = 0; i < scale; i++)
        {
            var start = new Vector3(-30f + i % 10 * 6f, 1.02f, 46f + i / 10 % 10 * 1.4f);
            GameObject copy = EngineObject.Instantiate(enemy, start, Quaternion.identity);
            WaypointManager route = copy.GetComponent<WaypointManager>()!;
            route.waypoints.Clear();
            route.waypoints.Add(Point(start));
            route.waypoints.Add(Point(start + new Vector3(5f, 0f, 0f)));
            route.waypoints.Add(Point(start + new Vector3(5f, 0f, 1.5f)));
        }
        // Coins float in rows over the meadow; a few lie on the player's square.
        int coins = scale * 30;
        for (int i = 0; i < coins; i++)
        {
            float x = -38f + i % 60 * 1.3f;
            float z = 8f + i / 60 % 40 * 1.3f;
            float y = 1f + i / 2400 * 1.5f;
            EngineObject.Instantiate(coin, new Vector3(x, y, z), Quaternion.identity);
        }
        // Platforms travel to and fro above the meadow.
        for (int i = 0; i < scale * 2; i++)
        {
            var start = new Vector3(-36f + i % 20 * 3.8f, 4f + i / 20 % 10 * 1.2f, 50f);
            GameObject copy = EngineObject.Instantiate(platform, start, Quaternion.identity);
            WaypointManager route = copy.GetComponent<WaypointManager>()!;
            route.waypoints.Add(Point(start));
            route.waypoints.Add(Point(start + new Vector3(0f, 0f, -8f)));
        }
        // Buoyant crates in the pool behind the start, loose crates in rows on the meadow's east side.
        for (int i = 0; i < scale; i++)
        {
            float x = -5f + i % 6 * 2f, z = -21f + i / 6 % 6 * 2f, y = -0.5f + i / 36 * 1.2f;
            EngineObject.Instantiate(buoyant, new Vector3(x, y, z), Quaternion.identity);
            EngineObject.Instantiate(crate, new Vector3(22f + i % 10 * 1.5f, 0.5f + i / 100 * 1.1f, 4f + i / 10 % 10 * 1.5f),
                Quaternion.identity);
        }
        if (busyInput)
        {
            var bot = new Bot();
            FrameLoop.beforeInput += bot.Sample;
        }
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
