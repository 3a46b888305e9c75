/*
 * Drives the app's window through two kinds of absence, focus lost and window unmapped, and reads
 * the pause and resume messages from its log. Those counts are cumulative over the run, so the
 * second absence waits for a total of two.
 */
using Lounge.App.Tests.Support;
using Lounge.Engine.Raylib;

namespace Lounge.App.Tests;

/// <summary>The app's window losing its focus or leaving the screen pauses the application; coming back resumes it.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowPauseWindowTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    /// <summary>
    /// A regular expression, not plain text: the brackets are escaped, and the test appends the
    /// reason in parentheses to tell a loss of focus from a minimised window.
    /// </summary>
    private const string Paused = @"\[WindowPause\] The window went to the background";
    private static readonly string Resumed = System.Text.RegularExpressions.Regex.Escape(WindowPause.ResumedLog);

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [WindowFact]
    public void Focus_taken_away_and_an_unmapped_window_pause_the_app_and_coming_back_resumes_it()
    {
        var environment = PartyWindows.SilentEnvironment(display, _folder);
        using var host = new AppWindow("Lounge", _folder["host"], PartyWindows.CommonArguments(frames: 3600), environment);
        host.WaitForLog(@"\[App\] The window is shown after", Patience);
        host.Input();
        // The baseline: a pause logged during start-up would make the first wait below succeed
        // without any loss of focus.
        Assert.DoesNotMatch(Paused, host.Log);

        host.FocusElsewhere();
        host.WaitForCount(Paused + @" \(focused: False; minimised: False\)", 1, Patience);
        host.Input();
        host.WaitForCount(Resumed, 1, Patience);

        host.Unmap();
        host.WaitForCount(Paused, 2, Patience);
        host.Restore();
        host.WaitForCount(Resumed, 2, Patience);

        // One notification per change: frames in the background or in front repeat nothing.
        Thread.Sleep(500);
        Assert.Equal(2, System.Text.RegularExpressions.Regex.Matches(host.Log, Paused).Count);
        Assert.Equal(2, System.Text.RegularExpressions.Regex.Matches(host.Log, Resumed).Count);
    }
}
