namespace Skipvale.Desktop;

/// <summary>Runs the game in a window.</summary>
internal static class WindowRunner
{
    public static int Run(LaunchOptions options)
    {
        Console.Error.WriteLine("The window is not available in this build; use --headless.");
        return options.headless ? 0 : 1;
    }
}
