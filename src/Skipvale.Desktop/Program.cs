namespace Skipvale.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.WriteLine("Skipvale");
        return args.Length >= 0 ? 0 : 1;
    }
}
