using Skipvale.Desktop.Headless;
using Skipvale.Desktop.Rendering;
using Skipvale.Engine;

namespace Skipvale.Desktop;

/// <summary>Runs the game in a window until it is closed, the game quits or the frame count is reached.</summary>
internal static class WindowRunner
{
    public static int Run(LaunchOptions options)
    {
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }
        using var window = new GameWindow();
        if (!window.Open())
        {
            Console.Error.WriteLine($"The game window could not open: {DisplayCheck.withoutDisplay}");
            return 1;
        }
        if (!GameBoot.Start(options)) return 1;
        string sceneAtStart = SceneManager.GetActiveScene().name;
        bool quit = false;
        Application.quitRequested += () => quit = true;
        // A window never waits for the network: answers are handed over in the frame after they arrive.
        WebRequest.delivery = WebRequestDelivery.AsArrived;
        Application.urlOpened += SystemBrowser.Open;
        GameWindow.AttachDevices();
        if (options.inputFile is not null && !ScriptedInput.Attach(options.inputFile)) return 1;

        int frames = 0;
        bool shotTaken = false;
        while (!quit && !window.closeRequested && (options.frames is null || frames < options.frames))
        {
            bool last = options.frames is not null && frames + 1 == options.frames;
            string? shot = last ? options.screenshotFile : null;
            window.Frame(GameWindow.frameTime, shot);
            shotTaken |= shot is not null;
            frames++;
        }
        // Closed or quit before the last counted frame: the picture on screen is the last frame.
        if (options.screenshotFile is not null && !shotTaken) window.Draw(options.screenshotFile);

        int exitCode = 0;
        if (options.reportFile is not null)
        {
            try
            {
                RunReport.Write(options.reportFile, sceneAtStart, frames);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Could not write the report to '{options.reportFile}': {e.Message}");
                exitCode = 1;
            }
        }
        return exitCode;
    }
}
