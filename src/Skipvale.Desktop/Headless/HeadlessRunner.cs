using Skipvale.Desktop.Autopilot;
using Skipvale.Desktop.Recording;
using Skipvale.Engine;

namespace Skipvale.Desktop.Headless;

/// <summary>Runs the game without a window or sound, in fixed 1/60 s frames, as fast as the machine allows.</summary>
internal static class HeadlessRunner
{
    public const float frameTime = GameFrameClock.frameTime;

    /// <summary>Frames a headless run takes when no count is given.</summary>
    public const int defaultFrames = 600;

    public static int Run(LaunchOptions options)
    {
        // A headless run is a function of its command line, content and input: without --data-dir it
        // starts from no saves and no options, in a folder of its own that goes when the run ends.
        if (options.dataDir is not null) return RunWith(options);
        string folder = Path.Combine(Path.GetTempPath(), "skipvale-run-" + Guid.NewGuid().ToString("N"));
        try
        {
            return RunWith(options with { dataDir = folder });
        }
        finally
        {
            try
            {
                if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Could not remove the run's data folder '{folder}': {e.Message}");
            }
        }
    }

    private static int RunWith(LaunchOptions options)
    {
        bool quit = false;
        int exitCode = 0;
        int frames = 0;
        string? sceneAtStart = null;
        RunRecording? recording = null;
        AutopilotRun? autopilot = null;
        using StopSignal stop = StopSignal.Listen();
        if (GameBoot.Start(options))
        {
            sceneAtStart = SceneManager.GetActiveScene().name;
            Application.quitRequested += () => quit = true;
            if (options.inputFile is not null && !ScriptedInput.Attach(options.inputFile)) exitCode = 1;
            if (!AutopilotRun.TryStart(options, out autopilot)) exitCode = 1;
            recording = RunRecording.Start(options);
            int limit = options.frames ?? defaultFrames;
            if (options.frames is null) Debug.Log($"Headless run without --frames: stopping after {defaultFrames} frames.");
            while (exitCode == 0 && frames < limit && !quit && !stop.requested)
            {
                long start = FrameTimings.Now();
                FrameLoop.Step(frameTime);
                FrameTimings.update.Record(FrameTimings.Since(start));
                FrameTimings.FrameDone();
                frames++;
            }
        }
        else exitCode = 1;

        if (autopilot is not null && exitCode == 0 && !autopilot.Report()) exitCode = 1;
        if (recording is not null && !recording.TryWrite(frames)) exitCode = 1;

        if (options.reportFile is not null)
        {
            try
            {
                RunReport.Write(options.reportFile, sceneAtStart, frames);
            }
            catch (IOException e)
            {
                Console.Error.WriteLine($"Could not write the report to '{options.reportFile}': {e.Message}");
                exitCode = 1;
            }
            catch (UnauthorizedAccessException e)
            {
                Console.Error.WriteLine($"Could not write the report to '{options.reportFile}': {e.Message}");
                exitCode = 1;
            }
        }
        return exitCode;
    }
}
