/*
 * Passes arguments and console streams to AppHost, whose result becomes the exit code.
 */
namespace Lounge.App;

internal static class Program
{
    private static int Main(string[] args) => AppHost.Run(args, Console.Out, Console.Error);
}
