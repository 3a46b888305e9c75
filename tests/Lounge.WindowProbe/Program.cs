using Lounge.Engine.Raylib;

namespace Lounge.WindowProbe;

/// <summary>
/// Opens a real window for the window tests and writes what it saw into the folder given. The tests run it as a
/// child process: raylib allows one window per process, and a crash in native code must not take the test host
/// with it.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var (mode, folder) = args switch
        {
            [var f] => ("draw", f),
            ["--input", var f] => ("input", f),
            _ => ("", ""),
        };
        if (mode.Length == 0)
        {
            Console.Error.WriteLine("usage: Lounge.WindowProbe [--input] <output-folder>");
            return 2;
        }
        if (!DisplayCheck.HasDisplay(out var reason))
        {
            Console.Error.WriteLine($"No display ({reason}).");
            return 3;
        }
        var output = Directory.CreateDirectory(folder).FullName;
        return mode == "draw" ? DrawProbe.Run(output) : InputProbe.Run(output);
    }
}
