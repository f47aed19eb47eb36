/*
 * Parses the command line, hands the options to the headless or the window runner and returns its
 * exit code.
 */
namespace Skipvale.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        LaunchOptions? options = CommandLine.Parse(args, out string? error);
        if (options is null)
        {
            // No options and no error text: usage is the answer, with exit code 0.
            if (string.IsNullOrEmpty(error))
            {
                Console.WriteLine(CommandLine.usage);
                return 0;
            }
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLine.usage);
            return 2;
        }
        return options.headless ? Headless.HeadlessRunner.Run(options) : WindowRunner.Run(options);
    }
}
