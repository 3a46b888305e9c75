using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.UI.Theme;

namespace Lounge.App.Tests;

/// <summary>
/// The host left alone keeps its last frame on screen instead of drawing it again: the screen stays whole while
/// still, comes back after the window was unmapped, and a click shows at once. Shots in artifacts/screenshots/idle-redraw.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class IdleRedrawWindowTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    // The onboarding's Next button on the 1280×720 host window, and the whole window.
    private static readonly Rect NextButton = new(170, 535, 245, 75);
    private static readonly Rect Window = new(0, 0, 1280, 720);

    private readonly TempFolder _folder = new();
    private readonly Screenshots _shots = Screenshots.Kept("idle-redraw");

    public void Dispose() => _folder.Dispose();

    private static int Differing(PngImage a, PngImage b)
    {
        var count = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
                if (!Pixels.Near(a[x, y], b[x, y])) count++;
        return count;
    }

    [WindowFact]
    public void A_still_host_screen_stays_whole_and_comes_back_after_an_unmap_and_a_click_shows_at_once()
    {
        var environment = PartyWindows.SilentEnvironment(display, _folder);
        using var host = new AppWindow("Lounge", _folder["host"], PartyWindows.CommonArguments(frames: 3600), environment);
        PartyWindows.WaitForLobbyCode(host, Patience);
        var first = _shots.Save(host, "still-1.png", s => Pixels.Count(s, NextButton, Palette.Accent) > 5000, "the onboarding's Next button");
        // A loading spinner may still turn on a busy machine: start from a screen that has come to rest.
        var settleBy = DateTime.UtcNow + Patience;
        for (var previous = first; ; previous = first)
        {
            Thread.Sleep(500);
            first = host.Screenshot(_shots["still-1.png"]);
            if (Differing(previous, first) == 0) break;
            Assert.True(DateTime.UtcNow < settleBy, "the host's screen never came to rest");
        }
        Thread.Sleep(1500);

        var still = host.Screenshot(_shots["still-2.png"]);
        Assert.Equal(0, Differing(first, still));

        host.Unmap();
        host.Restore();
        var back = _shots.Save(host, "restored.png", s => Pixels.Count(s, NextButton, Palette.Accent) > 5000, "the screen after the window came back", TimeSpan.FromSeconds(3));
        Assert.True(Pixels.Count(back, Window, Palette.Accent) > 5000);

        host.Click((int)NextButton.Center.X, (int)NextButton.Center.Y);
        var clicked = host.Screenshot(_shots["clicked.png"]);
        Assert.True(Differing(back, clicked) > 10_000, "the click's next slide does not show");
    }
}
