/*
 * Starts the built program in a process of its own through ProgramProcess and judges it from
 * outside, by exit code, standard error and the files it leaves. The cases cover refused command
 * lines, an unusable data folder, an input script that is no regular file, and a run that names no
 * data folder. Each case works in its own temporary folder, which Dispose deletes with its
 * contents.
 */
namespace Skipvale.Desktop.Tests.Headless;

/// <summary>Command lines that used to end in an unhandled exception or be ignored, run as the real program.</summary>
public sealed class ProgramRunTests : IDisposable
{
    private readonly string m_dir = Directory.CreateTempSubdirectory("skipvale-program-").FullName;

    public void Dispose() => Directory.Delete(m_dir, true);

    /// <summary>
    /// In each row the first string is the expected message and the rest are collected into args as
    /// the command line.
    /// </summary>
    [Theory]
    [InlineData("--data-dir needs a value, not an empty one.", "--headless", "--scene", "TinyScene", "--data-dir", "")]
    [InlineData("--report needs a value, not an empty one.", "--headless", "--scene", "TinyScene", "--report", "")]
    [InlineData("--screenshot needs the window: it cannot be used with --headless.", "--headless", "--screenshot", "shot.png")]
    public void A_bad_command_line_is_a_usage_error_with_status_2(string message, params string[] args)
    {
        ProgramProcess.Result run = ProgramProcess.Run(args);

        Assert.Equal(2, run.exitCode);
        // The message must be the very first line of standard error, with the usage text somewhere
        // after it.
        Assert.StartsWith(message + "\n", run.stderr, StringComparison.Ordinal);
        Assert.Contains("Usage: Skipvale.Desktop [options]", run.stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", run.output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_data_folder_that_is_a_file_keeps_preferences_in_memory_and_the_run_goes_on()
    {
        string file = Path.Combine(m_dir, "occupied");
        File.WriteAllText(file, "not a folder");

        ProgramProcess.Result run = ProgramProcess.Run(["--headless", "--scene", "TinyScene", "--frames", "5", "--data-dir", file]);

        Assert.Equal(0, run.exitCode);
        Assert.DoesNotContain("Unhandled exception", run.output, StringComparison.Ordinal);
        // The file standing where the folder should be must come through the run unchanged.
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    [Fact]
    public void An_input_script_that_is_a_FIFO_is_refused_at_once()
    {
        if (!OperatingSystem.IsLinux()) return;
        string fifo = Path.Combine(m_dir, "script.json");
        // Opening a FIFO for reading blocks while nobody writes to it, and nobody does here. A
        // program that simply opened it would hang until the 30-second limit fails the test.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", fifo)) mkfifo.WaitForExit();

        ProgramProcess.Result run = ProgramProcess.Run(["--headless", "--scene", "TinyScene", "--frames", "5", "--input", fifo],
            limit: TimeSpan.FromSeconds(30));

        Assert.Equal(1, run.exitCode);
        Assert.Contains($"[Error] Input script '{fifo}' could not be read: {fifo} is not a regular file", run.stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void A_headless_run_without_a_data_folder_reads_nothing_of_the_user_s_saves_or_options()
    {
        // The user's own data folder holds a damaged option: a run that read it would log it and write it again.
        string user = Path.Combine(m_dir, "home-data");
        string folder = Path.Combine(user, "Tarnwick", "Skipvale");
        Directory.CreateDirectory(folder);
        string prefs = Path.Combine(folder, "prefs.json");
        const string stored = """{ "strings": {}, "ints": {}, "floats": { "options.masterVolume": 7 } }""";
        File.WriteAllText(prefs, stored);
        string report = Path.Combine(m_dir, "report.json");

        // No --data-dir is passed; XDG_DATA_HOME points the child at the prepared folder, so the
        // real user's data stays out of the test.
        ProgramProcess.Result run = ProgramProcess.Run(["--headless", "--scene", "SaveMenuScene", "--frames", "30", "--report", report],
            environment: new Dictionary<string, string?> { ["XDG_DATA_HOME"] = user });

        Assert.Equal(0, run.exitCode);
        Assert.DoesNotContain("masterVolume", File.ReadAllText(report), StringComparison.Ordinal);
        // Identical text shows that the options were not saved again, and the listing below that
        // no further file was put beside them.
        Assert.Equal(stored, File.ReadAllText(prefs));
        Assert.Equal(["prefs.json"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }
}
