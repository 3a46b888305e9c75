using Lounge.App.Tests.Support;

namespace Lounge.App.Tests;

/// <summary>The built executable, run as its own process the way a player or CI starts it.</summary>
public sealed class ProcessRunTests : IDisposable
{
    private const string App = "Lounge.App.dll";
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    public static TheoryData<string, string?, string> NoDisplays => new()
    {
        { "unset", null, "No display found (DISPLAY is not set): run under a desktop session or X server, or pass --headless." },
        // Nothing listens on display 1999, so it stands for a DISPLAY left over from a closed session.
        { "stale", ":1999", "No display found (DISPLAY=:1999 cannot be opened): run under a desktop session or X server, or pass --headless." },
    };

    [Theory]
    [MemberData(nameof(NoDisplays))]
    public void Without_a_display_the_app_says_so_in_one_line_and_exits_3(string why, string? display, string expected)
    {
        var result = ChildProcess.RunDll(App, ["--data-dir", _data.Path], new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });

        Assert.True(result.ExitCode == ExitCode.NoDisplay, $"{why}: {result}");
        Assert.Equal([expected], result.ErrorLines);
        Assert.Equal("", result.Output);
        Assert.False(File.Exists(_data["logs/lounge.log"]), "the display is checked before the device starts");
    }

    [Fact]
    public void The_executable_runs_headless_without_a_display()
    {
        var result = ChildProcess.RunDll(App, ["--headless", "--unpaced", "--frames", "120", "--eos-port", "0", "--data-dir", _data.Path], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(result.ExitCode == ExitCode.Ok, result.ToString());
        Assert.Equal("", result.Error);
        Assert.Contains("[host] [", result.Output);
        Assert.Contains("[App] Stopped after 120 frames.", File.ReadAllText(_data["logs/lounge.log"]));
        Assert.True(File.Exists(_data["device-id"]));
    }

    [Fact]
    public void An_unknown_option_exits_2_with_one_line()
    {
        var result = ChildProcess.RunDll(App, ["--bogus"]);

        Assert.Equal(ExitCode.Usage, result.ExitCode);
        Assert.Equal(["Lounge.App: unknown option '--bogus' (see --help)"], result.ErrorLines);
    }
}
