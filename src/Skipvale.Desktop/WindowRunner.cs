using Skipvale.Desktop.Autopilot;
using Skipvale.Desktop.Headless;
using Skipvale.Desktop.Recording;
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
        if (!AutopilotRun.TryStart(options, out AutopilotRun? autopilot)) return 1;
        RunRecording? recording = RunRecording.Start(options);
        using StopSignal stop = StopSignal.Listen();

        // Frames are game frames, as in a headless run: the same count runs the same simulation.
        int frames = 0;
        while (!quit && !window.closeRequested && !stop.requested && (options.frames is null || frames < options.frames))
            frames += window.Frame(GameWindow.frameTime, options.frames is null ? int.MaxValue : options.frames.Value - frames);
        // The report describes the run's game frames, as a headless run's does; the picture is taken after it.
        int exitCode = 0;
        if (autopilot is not null && !autopilot.Report()) exitCode = 1;
        if (recording is not null && !recording.TryWrite(frames)) exitCode = 1;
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
        // The picture of the last game frame, where everything is, not between two frames.
        if (options.screenshotFile is not null) window.DrawLast(options.screenshotFile);
        return exitCode;
    }
}
