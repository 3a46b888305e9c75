namespace Lounge.App.Tests.Support;

/// <summary>Sends pointer and keyboard input to windows on a display through xdotool.</summary>
public static class Xdotool
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>The program, or an error saying how to get it: a test that needs input cannot do without.</summary>
    public static string Program =>
        XDisplay.FindOnPath("xdotool") ?? throw new InvalidOperationException("The input tests need xdotool (apt-get install xdotool).");

    /// <summary>Runs one xdotool command chain and fails the test when it fails.</summary>
    public static void Run(Dictionary<string, string?> environment, params string[] args)
    {
        using var child = ChildProcess.Start(Program, args, environment);
        var result = child.WaitForExit(Patience);
        Assert.True(result.ExitCode == 0, $"xdotool failed: {result}");
    }
}
