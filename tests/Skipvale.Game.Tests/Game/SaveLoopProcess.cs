using System.Diagnostics;
using System.Globalization;

namespace Tarnwick.Skipvale.Tests.GameProgress;

/// <summary>
/// The save loop helper program as a child process: it saves every slot round after round and
/// prints "saved N" after each complete round. Its output is collected as it comes.
/// </summary>
internal sealed class SaveLoopProcess : IDisposable
{
    private static readonly string s_program = Path.Combine(AppContext.BaseDirectory, "Skipvale.SaveLoop.dll");

    private readonly Process m_process;
    private readonly List<int> m_rounds = new();
    private readonly List<string> m_errors = new();
    private readonly ManualResetEventSlim m_firstRound = new();

    private SaveLoopProcess(ProcessStartInfo start)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        m_process = new Process { StartInfo = start };
        m_process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line || !line.StartsWith("saved ", StringComparison.Ordinal)) return;
            lock (m_rounds) m_rounds.Add(int.Parse(line[6..], CultureInfo.InvariantCulture));
            m_firstRound.Set();
        };
        m_process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line) lock (m_errors) m_errors.Add(line);
        };
        m_process.Start();
        m_process.BeginOutputReadLine();
        m_process.BeginErrorReadLine();
    }

    /// <summary>The rounds the process reported complete, in order.</summary>
    public int[] rounds
    {
        get
        {
            lock (m_rounds) return m_rounds.ToArray();
        }
    }

    public string[] errors
    {
        get
        {
            lock (m_errors) return m_errors.ToArray();
        }
    }

    public int exitCode => m_process.ExitCode;

    private static string Dotnet() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    public static SaveLoopProcess Start(string dataDir, GameSaver.Mode mode, int levels = 5, int? rounds = null)
    {
        var start = new ProcessStartInfo(Dotnet());
        foreach (string arg in Arguments(dataDir, mode, levels, rounds)) start.ArgumentList.Add(arg);
        return new SaveLoopProcess(start);
    }

    /// <summary>
    /// Runs the loop under a file size limit of <paramref name="limitKilobytes"/> (through bash's
    /// ulimit), with the signal for oversized files ignored, so writes beyond it fail as on a full disk.
    /// </summary>
    public static SaveLoopProcess StartWithFileSizeLimit(int limitKilobytes, string dataDir, GameSaver.Mode mode, int levels, int rounds)
    {
        var start = new ProcessStartInfo("bash");
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add($"trap '' XFSZ; ulimit -f {limitKilobytes}; exec \"$0\" \"$@\"");
        start.ArgumentList.Add(Dotnet());
        foreach (string arg in Arguments(dataDir, mode, levels, rounds)) start.ArgumentList.Add(arg);
        // The runtime maps executable memory through files unless told otherwise; the limit would stop it starting.
        start.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        return new SaveLoopProcess(start);
    }

    private static IEnumerable<string> Arguments(string dataDir, GameSaver.Mode mode, int levels, int? rounds)
    {
        yield return s_program;
        yield return dataDir;
        yield return mode.ToString();
        yield return levels.ToString(CultureInfo.InvariantCulture);
        if (rounds is { } r) yield return r.ToString(CultureInfo.InvariantCulture);
    }

    public bool WaitForFirstRound(TimeSpan timeout) => m_firstRound.Wait(timeout);

    /// <summary>SIGKILL: the process gets no chance to finish what it was writing.</summary>
    public void Kill()
    {
        m_process.Kill();
        WaitForExit();
    }

    public void WaitForExit()
    {
        if (!m_process.WaitForExit(TimeSpan.FromSeconds(30))) throw new TimeoutException("the save loop did not exit");
        m_process.WaitForExit();
    }

    public void Dispose()
    {
        try
        {
            if (!m_process.HasExited) m_process.Kill();
        }
        catch (InvalidOperationException)
        {
        }
        m_process.Dispose();
        m_firstRound.Dispose();
    }
}
