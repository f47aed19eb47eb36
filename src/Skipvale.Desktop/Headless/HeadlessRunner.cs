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
        bool quit = false;
        int exitCode = 0;
        int frames = 0;
        string? sceneAtStart = null;
        if (GameBoot.Start(options))
        {
            sceneAtStart = SceneManager.GetActiveScene().name;
            Application.quitRequested += () => quit = true;
            if (options.inputFile is not null && !ScriptedInput.Attach(options.inputFile)) exitCode = 1;
            int limit = options.frames ?? defaultFrames;
            if (options.frames is null) Debug.Log($"Headless run without --frames: stopping after {defaultFrames} frames.");
            while (exitCode == 0 && frames < limit && !quit)
            {
                long start = FrameTimings.Now();
                FrameLoop.Step(frameTime);
                FrameTimings.update.Record(FrameTimings.Since(start));
                FrameTimings.FrameDone();
                frames++;
            }
        }
        else exitCode = 1;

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
