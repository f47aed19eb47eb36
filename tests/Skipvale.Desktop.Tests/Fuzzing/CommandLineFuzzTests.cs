/*
 * Builds odd command lines by editing a valid one and puts each through CommandLine.Parse, then
 * starts the program itself with the first few. Values prepares the files and strings to inject,
 * Mutate applies one to three random edits, and the test gathers failures in a list instead of
 * stopping at the first. Each mutation has its own random generator made from the seed and its
 * number, so its choices do not depend on the mutations before it.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Skipvale.Desktop.Tests.Headless;
using Xunit.Abstractions;

namespace Skipvale.Desktop.Tests.Fuzzing;

/// <summary>
/// Seeded mutations of a headless command line: options dropped, doubled, swapped or given empty,
/// missing, unknown, huge or hostile values (files, folders, FIFOs, a special file system). Every
/// one is parsed in this process, and the first few are run as the real program (with no display,
/// so that no window opens): it must end with status 0, 1 or 2, without an unhandled exception or
/// a stack trace. SKIPVALE_FUZZ_SEED, SKIPVALE_FUZZ_MUTATIONS and SKIPVALE_FUZZ_RUNS set the seed,
/// the mutations parsed and the real runs for a longer campaign by hand.
/// </summary>
public sealed partial class CommandLineFuzzTests(ITestOutputHelper output) : IDisposable
{
    private const int k_seed = 7919;
    private const int k_parsed = 300;
    private const int k_runs = 6;

    /// <summary>
    /// Order matters here: Mutate draws its pairs of option and value from the first seven entries,
    /// so a new entry placed among them shifts that range.
    /// </summary>
    private static readonly string[] s_options =
        ["--scene", "--headless", "--frames", "--input", "--report", "--screenshot", "--data-dir", "--help", "-h", "--fly", "--", "-", "--SCENE", ""];

    private readonly string m_dir = Directory.CreateTempSubdirectory("skipvale-cli-fuzz-").FullName;

    public void Dispose() => Directory.Delete(m_dir, true);

    /// <summary>
    /// Finds a stack frame by its shape: a line starting with "at", then a name running straight
    /// into a dot or bracket, as in "at Some.Type.Method(". Prose such as "at the end" does not
    /// match, since a space follows the word.
    /// </summary>
    [GeneratedRegex(@"(^|\n)\s*at [\w.`<>\[\]]+[.(]", RegexOptions.CultureInvariant)]
    private static partial Regex StackFrame();

    /// <summary>
    /// Creates the files the values point to and returns the values. Among them are a valid input
    /// script, a folder where a file is expected, a path below a regular file, and a named pipe,
    /// which blocks a plain reader until something opens it for writing.
    /// </summary>
    private string[] Values()
    {
        string text = Path.Combine(m_dir, "text.json");
        File.WriteAllText(text, "[ { \"frame\": 1, \"action\": \"Jump\", \"value\": true } ]");
        string fifo = Path.Combine(m_dir, "fifo");
        // The pipe is made only on Linux; elsewhere its path stays in the list and names nothing.
        if (OperatingSystem.IsLinux() && !File.Exists(fifo))
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", fifo)) mkfifo.WaitForExit();
        return
        [
            "TinyScene", "NoSuchScene", "../scenes/TinyScene", "scenes", "", " ", "\t", text, m_dir, fifo, "/proc/self/skipvale",
            Path.Combine(m_dir, "missing", "deeper", "file.json"), Path.Combine(text, "below-a-file"), new string('x', 5000), "Zoë",
            "-5", "0", "3", "ten", "99999999999", "1e3", "0x10",
        ];
    }

    /// <summary>A mutation of a valid headless command line.</summary>
    private string[] Mutate(Random rng, string[] values)
    {
        var args = new List<string>
        {
            "--headless", "--scene", "TinyScene", "--frames", "3", "--report", Path.Combine(m_dir, "report.json"),
            "--data-dir", Path.Combine(m_dir, "data"),
        };
        int edits = 1 + rng.Next(3);
        for (int e = 0; e < edits; e++)
        {
            // The position may equal the count, which lets an insertion land at the end. Removing
            // and swapping need an existing element, so they clamp it to the last one.
            int at = rng.Next(args.Count + 1);
            // A case whose guard fails falls through to the default, so every edit still does
            // something.
            switch (rng.Next(5))
            {
                case 0 when args.Count > 0:
                    args.RemoveAt(Math.Min(at, args.Count - 1));
                    break;
                case 1:
                    args.Insert(at, s_options[rng.Next(s_options.Length)]);
                    break;
                case 2:
                    args.Insert(at, values[rng.Next(values.Length)]);
                    break;
                case 3 when args.Count > 1:
                    int other = rng.Next(args.Count);
                    int here = Math.Min(at, args.Count - 1);
                    (args[here], args[other]) = (args[other], args[here]);
                    break;
                default:
                    // A value option with a hostile value, kept short of runs that would go on for ever.
                    string option = s_options[rng.Next(7)];
                    string value = values[rng.Next(values.Length)];
                    // For example, 99999999999 after --frames becomes 30, while 1e3 does not parse
                    // as a whole number and is passed on unchanged for the parser to judge.
                    if (option == "--frames" && long.TryParse(value, out long n) && n > 30) value = "30";
                    args.InsertRange(Math.Min(at, args.Count), [option, value]);
                    break;
            }
        }
        return args.ToArray();
    }

    [Fact]
    public void Mutated_command_lines_give_options_or_a_message_and_the_program_ends_cleanly()
    {
        int seed = Setting("SKIPVALE_FUZZ_SEED", k_seed);
        int parsed = Setting("SKIPVALE_FUZZ_MUTATIONS", k_parsed);
        int runs = Setting("SKIPVALE_FUZZ_RUNS", k_runs);
        string[] values = Values();
        var failures = new List<string>();
        var exits = new Dictionary<int, int>();
        for (int i = 0; i < parsed; i++)
        {
            // With the default seed of 7919 the product is about 7.9 billion, beyond the range of
            // int, so it wraps around; the result is still the same for the same seed and number.
            var rng = new Random(unchecked(seed * 1_000_003 + i));
            string[] args = Mutate(rng, values);
            // Arguments over 40 characters are cut, and shorter ones are quoted so that empty and
            // blank ones can be seen in a failure.
            string shown = string.Join(' ', args.Select(a => a.Length > 40 ? a[..40] + "…" : $"'{a}'"));
            LaunchOptions? options;
            string? error;
            try
            {
                options = CommandLine.Parse(args, out error);
            }
            catch (Exception e)
            {
                // A throwing parser is itself a failure, and there is no result to check, so the
                // real run is skipped too.
                failures.Add($"mutation {i} ({shown}): the parser threw {e.GetType().Name}: {e.Message}");
                continue;
            }
            // A refusal must come with a message; null for both would leave the user with no
            // explanation.
            if (options is null && error is null) failures.Add($"mutation {i} ({shown}): neither options nor a message");
            if (options is { headless: true, screenshotFile: not null }) failures.Add($"mutation {i} ({shown}): a screenshot without a window");
            if (i >= runs) continue;

            // An edit can drop --headless, so both display variables are set to null to keep a
            // window from opening.
            ProgramProcess.Result run = ProgramProcess.Run(args, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
            exits[run.exitCode] = exits.GetValueOrDefault(run.exitCode) + 1;
            if (run.exitCode is not (0 or 1 or 2)) failures.Add($"mutation {i} ({shown}): exit status {run.exitCode}");
            // The output is searched as well as the status, because a program could print a trace
            // and still exit with an accepted code. At most 400 characters are kept.
            if (run.output.Contains("Unhandled exception", StringComparison.Ordinal) || StackFrame().IsMatch(run.output))
                failures.Add($"mutation {i} ({shown}): {run.output[..Math.Min(run.output.Length, 400)]}");
        }
        output.WriteLine($"{parsed} command lines from seed {seed}, {Math.Min(runs, parsed)} run: " +
                         string.Join(", ", exits.OrderBy(e => e.Key).Select(e => $"{e.Value} ended with {e.Key}")));
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// Reads a whole number from the environment; an unset variable or one that does not parse
    /// gives the fallback.
    /// </summary>
    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;
}
