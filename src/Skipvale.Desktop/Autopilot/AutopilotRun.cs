using Skipvale.Desktop.Headless;
using Skipvale.Engine;

namespace Skipvale.Desktop.Autopilot;

/// <summary>The <c>--autopilot</c> side of a run: reads the route, checks it against the scene and the input actions, and says at the end whether it ran through.</summary>
internal sealed class AutopilotRun
{
    private readonly RouteAutopilot m_pilot;
    private readonly string m_path;
    private readonly int m_targets;

    private AutopilotRun(RouteAutopilot pilot, string path, int targets)
    {
        m_pilot = pilot;
        m_path = path;
        m_targets = targets;
    }

    public RouteAutopilot pilot => m_pilot;

    /// <summary>
    /// Starts the autopilot when the command line asks for it; call after the engine has booted,
    /// before the first frame. False (said on the error output) when the route cannot be read, is
    /// for another scene or presses an action the game does not have.
    /// </summary>
    public static bool TryStart(LaunchOptions options, out AutopilotRun? run)
    {
        run = null;
        if (options.autopilotFile is not { } path) return true;
        Route route;
        try
        {
            route = RouteReader.Load(path);
        }
        catch (Exception e) when (e is IOException or FormatException or ArgumentException)
        {
            Console.Error.WriteLine($"Autopilot: {e.Message}");
            return false;
        }
        string scene = SceneManager.GetActiveScene().name;
        if (route.scene is not null && !string.Equals(route.scene, scene, StringComparison.Ordinal))
        {
            Console.Error.WriteLine($"Autopilot: route '{path}' is for the scene '{route.scene}', and the run starts at '{scene}'.");
            return false;
        }
        var pilot = new RouteAutopilot(route);
        List<InputActionAsset> assets = ScriptedInput.KnownAssets();
        foreach (string action in pilot.drivenActions)
        {
            if (assets.Any(a => a.FindAction(action) is not null)) continue;
            string known = string.Join(", ", assets.SelectMany(a => a.actions).Select(a => a.fullName).Distinct());
            Console.Error.WriteLine($"Autopilot: route '{path}' presses '{action}', which is no input action (the actions are {known}).");
            return false;
        }
        pilot.Attach();
        run = new AutopilotRun(pilot, path, route.targets.Count);
        return true;
    }

    /// <summary>Whether the route ran to its end; when it did not, says where it stopped.</summary>
    public bool Report()
    {
        switch (m_pilot.status)
        {
            case AutopilotStatus.Done: return true;
            case AutopilotStatus.Failed: return false;
            case AutopilotStatus.Waiting:
                Console.Error.WriteLine($"Autopilot: route '{m_path}' never began: the player never had control.");
                return false;
            default:
                Console.Error.WriteLine($"Autopilot: the run ended at target {m_pilot.targetNumber} of {m_targets} of route '{m_path}'.");
                return false;
        }
    }
}
