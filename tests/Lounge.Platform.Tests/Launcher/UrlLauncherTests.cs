/*
 * Checks which links UrlLauncher.Open passes to the installed IUrlLauncher, what it logs when
 * nothing is opened, and how SystemUrlLauncher starts a program. The first two tests call Install
 * and Open inside _device.Run and then read that device's log. The last test needs no device: it
 * runs a real shell script and reads back what the script received.
 */
using Lounge.Engine.Logging;
using Lounge.Platform.Launcher;
using Lounge.Platform.Tests.PlayFab;
using Lounge.TestSupport;

namespace Lounge.Platform.Tests.Launcher;

public sealed class UrlLauncherTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the harness exists when AddDevice is
    /// called. xUnit builds a new instance for each test and each data row, so no row sees
    /// another's log or launcher calls.
    /// </summary>
    private readonly DeviceHarness _harness = new(seed: 5);
    private readonly TestDevice _device;

    public UrlLauncherTests() => _device = _harness.AddDevice("d");

    public void Dispose() => _harness.Dispose();

    private sealed class Recording : IUrlLauncher
    {
        public readonly List<string> Opened = [];
        /// <summary>
        /// Null makes TryOpen succeed; a text makes it return false with that text as the error.
        /// The link is recorded in both cases.
        /// </summary>
        public string? Fail;

        public bool TryOpen(string url, out string? error)
        {
            Opened.Add(url);
            error = Fail;
            return Fail is null;
        }
    }

    /// <summary>
    /// A null refusal marks a link that must pass; otherwise it is a part of the expected warning.
    /// "/usr/bin/xterm" is expected under the scheme "file" because .NET on Unix parses a rooted
    /// path as an absolute file URI, while "--help" is not absolute at all.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/lounge?utm_source=game+android", null)]
    [InlineData("market://details?id=app.lounge.party", null)]
    [InlineData("amzn://apps/android?p=app.lounge.party", null)]
    [InlineData("samsungapps://ProductDetail/app.lounge.party", null)]
    [InlineData("", "the link is empty")]
    [InlineData("file:///etc/passwd", "the scheme \"file\" is not one of")]
    [InlineData("javascript:alert(1)", "the scheme \"javascript\"")]
    [InlineData("--help", "it is not an absolute link")]
    [InlineData("/usr/bin/xterm", "the scheme \"file\"")]
    [InlineData("https://example.com/a b", "spaces or control characters")]
    [InlineData("https://example.com/\n--x", "spaces or control characters")]
    public void Only_absolute_web_and_store_links_reach_the_launcher(string url, string? refusal)
    {
        var launcher = new Recording();
        var opened = _device.Run(() =>
        {
            UrlLauncher.Install(launcher);
            return UrlLauncher.Open(url);
        });

        Assert.Equal(refusal is null, opened);
        // The result alone would not show that a refused link stayed away from the launcher, or
        // that an accepted one arrived unchanged.
        Assert.Equal(refusal is null ? [url] : [], launcher.Opened);
        if (refusal is not null) Assert.Contains(_device.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(refusal, StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_launcher_nothing_opens_and_a_failing_one_is_logged_as_an_error()
    {
        // This has to come before Install, while the device still has no launcher.
        Assert.False(_device.Run(() => UrlLauncher.Open("https://example.com/")));
        Assert.Contains(_device.Log.Entries, e => e.Message == "[UrlLauncher.Open] This device has no way to open links; \"https://example.com/\" is not opened.");

        var launcher = new Recording { Fail = "xdg-open could not be started" };
        Assert.False(_device.Run(() =>
        {
            UrlLauncher.Install(launcher);
            return UrlLauncher.Open("https://example.com/");
        }));
        Assert.Contains(_device.Log.Entries, e => e.Level == LogLevel.Error && e.Message.EndsWith("could not be opened: xdg-open could not be started", StringComparison.Ordinal));
    }

    [Fact]
    public void The_system_launcher_hands_the_link_over_as_one_argument_that_no_shell_reads()
    {
        // The script needs /bin/sh and Unix file modes, so on Windows the test ends here without
        // checking anything.
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        var script = Path.Combine(folder.Path, "opener.sh");
        // Writes the argument count and the first argument to args.txt beside the script, so a
        // link split in two would show a count other than 1.
        File.WriteAllText(script, "#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > \"$(dirname \"$0\")/args.txt\"\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        const string url = "https://example.com/?q=$(touch%20pwned);x=`id`&y=1";

        Assert.True(new SystemUrlLauncher(script).TryOpen(url, out var error), error);

        var args = Path.Combine(folder.Path, "args.txt");
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The script runs as its own process, and its output file can exist before both lines are
        // in it, so the loop waits for two lines, for ten seconds at most.
        while (!File.Exists(args) || File.ReadAllLines(args).Length < 2)
        {
            Assert.True(DateTime.UtcNow < deadline, "the opener did not run");
            Thread.Sleep(20);
        }
        Assert.Equal(["1", url], File.ReadAllLines(args));
        Assert.False(File.Exists(Path.Combine(folder.Path, "pwned")));
        Assert.False(new SystemUrlLauncher(Path.Combine(folder.Path, "missing")).TryOpen(url, out error));
        Assert.Contains("could not be started", error);
    }
}
