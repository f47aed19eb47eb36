/*
 * Walks the arguments from left to right and builds up a LaunchOptions, making a changed copy for
 * each option. Parse stops at the first problem and returns null with a message; options that
 * exclude each other are compared only after the loop, so their order does not matter. It opens no
 * files, so a path that does not exist still passes here.
 */
using System.Globalization;

namespace Skipvale.Desktop;

/// <summary>Reads the program's command line into <see cref="LaunchOptions"/>.</summary>
internal static class CommandLine
{
    /// <summary>
    /// Written by hand apart from the switch in Parse, so an option added or changed there needs
    /// its line here too.
    /// </summary>
    public const string usage = """
        Usage: Skipvale.Desktop [options]
          --scene NAME        start at the named scene (default: the first of the scene list)
          --headless          no window, no sound, fixed 1/60 s frames
          --frames N          stop after N frames
          --input FILE        scripted input: JSON list of { "frame", "action", "value" }
          --report FILE       write a JSON report when the run ends
          --screenshot FILE   with a window: save a PNG of the last frame
          --data-dir DIR      where saves and preferences live
          --record FILE       write the run's input as an input script when it ends
          --autopilot ROUTE   play the level by a route file (development)
          --help              show this text
        """;

    /// <summary>The options, or null with <paramref name="error"/> set (empty for --help).</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        // With no arguments this is returned as it stands, so the defaults are those of
        // LaunchOptions.
        var options = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                // Ends the parse at once: an unknown option after --help goes unnoticed, while one
                // before it is reported instead of the help.
                case "--help" or "-h":
                    error = "";
                    return null;
                case "--headless":
                    options = options with { headless = true };
                    break;
                // These options share the tests for a missing or blank value. A new one must be
                // added to this label and to the inner switch, whose default arm takes the value
                // for a frame count.
                case "--scene" or "--input" or "--report" or "--screenshot" or "--data-dir" or "--frames" or "--record" or "--autopilot":
                    // A next argument with two dashes counts as a missing value, so --scene
                    // --headless is an error and not a scene named --headless. One dash passes:
                    // --frames -5 gets through here and fails the number test.
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        error = $"{arg} needs a value.";
                        return null;
                    }
                    // Moving i on keeps the loop from reading the value as the next option. An
                    // option given twice keeps its last value.
                    string value = args[++i];
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        error = $"{arg} needs a value, not an empty one.";
                        return null;
                    }
                    switch (arg)
                    {
                        case "--scene": options = options with { scene = value }; break;
                        case "--input": options = options with { inputFile = value }; break;
                        case "--report": options = options with { reportFile = value }; break;
                        case "--screenshot": options = options with { screenshotFile = value }; break;
                        case "--data-dir": options = options with { dataDir = value }; break;
                        case "--record": options = options with { recordFile = value }; break;
                        case "--autopilot": options = options with { autopilotFile = value }; break;
                        default:
                            // NumberStyles.None takes digits only, so "+5" and "1,000" fail, as
                            // does a number too large for an int; 0 parses and is stopped by the
                            // second test.
                            if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames <= 0)
                            {
                                error = $"--frames needs a positive whole number, not '{value}'.";
                                return null;
                            }
                            options = options with { frames = frames };
                            break;
                    }
                    break;
                default:
                    // Options match by exact text, so --Scene, --scene=NAME and a stray word with
                    // no option before it all end here.
                    error = $"Unknown option '{arg}'.";
                    return null;
            }
        }
        if (options.headless && options.screenshotFile is not null)
        {
            error = "--screenshot needs the window: it cannot be used with --headless.";
            return null;
        }
        if (options.inputFile is not null && options.autopilotFile is not null)
        {
            error = "--input and --autopilot both drive the input: give one of them.";
            return null;
        }
        return options;
    }
}
