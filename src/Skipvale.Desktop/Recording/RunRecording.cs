using Skipvale.Engine;

namespace Skipvale.Desktop.Recording;

/// <summary>The <c>--record</c> side of a run: records from the first frame and writes the script when the run ends.</summary>
internal sealed class RunRecording
{
    private readonly InputRecorder m_recorder = new();
    private readonly string m_path;
    private readonly string m_scene;

    private RunRecording(string path, string scene)
    {
        m_path = path;
        m_scene = scene;
    }

    /// <summary>Starts recording when the command line asks for it; call after the engine has booted, before the first frame.</summary>
    public static RunRecording? Start(LaunchOptions options)
    {
        if (options.recordFile is null) return null;
        var recording = new RunRecording(options.recordFile, SceneManager.GetActiveScene().name);
        recording.m_recorder.Attach();
        return recording;
    }

    /// <summary>Writes the recorded script of a run of <paramref name="frames"/> frames; false (said on the error output) when it cannot be written.</summary>
    public bool TryWrite(int frames)
    {
        try
        {
            RecordingFile.Write(m_path, m_recorder.entries, m_scene, frames);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Could not write the recorded input to '{m_path}': {e.Message}");
            return false;
        }
    }
}
