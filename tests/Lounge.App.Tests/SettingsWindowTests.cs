using System.Numerics;
using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.WindowProbe;
using Lounge.UI.Theme;

namespace Lounge.App.Tests;

/// <summary>
/// The host settings in a real window behind the raylib display backend: the window takes the applied resolution
/// and goes back when a change is not kept; the option dialog and a rounded option button with its ripple half grown
/// are saved and checked by their pixels.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SettingsWindowTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly TempFolder _output = new();

    public void Dispose() => _output.Dispose();

    [WindowFact]
    public void An_applied_resolution_resizes_the_window_and_an_unkept_one_goes_back_with_the_dialog_and_ripple_drawn()
    {
        var report = ProbeRun.ReadReport<SettingsReport>(display, "settings", ["--settings", _output.Path], Path.Combine(_output.Path, SettingsProbe.ReportFile), Patience);

        // The test display's screen is the largest listed mode, which the window takes and keeps.
        var screen = (XDisplay.ScreenWidth, XDisplay.ScreenHeight);
        Assert.Equal((SettingsProbe.Width, SettingsProbe.Height), (report.WidthBefore, report.HeightBefore));
        Assert.Equal(screen, (report.WidthApplied, report.HeightApplied));
        Assert.StartsWith($"{screen.ScreenWidth}x{screen.ScreenHeight} @ ", report.AppliedResolution);
        Assert.Equal((SettingsProbe.Width, SettingsProbe.Height), (report.WidthSecond, report.HeightSecond));
        Assert.Equal(screen, (report.WidthReverted, report.HeightReverted));
        Assert.Equal(report.AppliedResolution, report.RevertedResolution);
        Assert.Equal([SettingsProbe.SettingsShot, SettingsProbe.DialogShot, SettingsProbe.RippleShot, SettingsProbe.KeptShot], report.Screenshots);
        Assert.Equal(["Revert", "Keep"], report.DialogOptions);

        var dialog = PngImage.Load(Path.Combine(_output.Path, SettingsProbe.DialogShot));
        var ripple = PngImage.Load(Path.Combine(_output.Path, SettingsProbe.RippleShot));
        Assert.Equal(screen, (dialog.Width, dialog.Height));
        // The main option on the accent, the other on the warning red.
        Assert.True(Pixels.Count(dialog, Inset(report.KeepButton, 8), Palette.Accent, tolerance: 40) > 2000, "the Keep button is not on the accent");
        Assert.True(Pixels.Count(dialog, Inset(report.RevertButton, 8), Palette.Danger, tolerance: 40) > 2000, "the Revert button is not red");

        // Rounded corners: just inside the corner the panel shows; along the top edge the button does.
        var r = report.RevertButton;
        var corner = dialog[(int)r.X + 1, (int)r.Y + 1];
        var edge = dialog[(int)r.Center.X, (int)r.Y + 3];
        Assert.True(Pixels.Near(corner, Palette.PanelRaised, 24), $"corner {corner} is not the panel");
        Assert.True(Pixels.Near(edge, Palette.Danger, 40), $"top edge {edge} is not the button");

        // The ripple: lighter than the face where it has grown, the face unchanged beyond its reach.
        Assert.InRange(report.RippleScale, 0.5f, 1.5f);
        var at = new Vector2(report.RipplePoint[0], report.RipplePoint[1]);
        var before = dialog[(int)at.X, (int)at.Y];
        var during = ripple[(int)at.X + 10, (int)at.Y + 12];
        Assert.True(Brightness(during) > Brightness(before) + 30, $"no ripple at {at}: {before} before, {during} during");
        // Read at the button's rectangle when the shot was taken: its focus scale may have eased since the click.
        var far = new Vector2(report.KeepButtonAtRipple.XMax - 12, report.KeepButtonAtRipple.Center.Y);
        Assert.True(Pixels.Near(ripple[(int)far.X, (int)far.Y], Palette.Accent, 48), $"the ripple reached {far}: {ripple[(int)far.X, (int)far.Y]}");
        // Cut to the button: nothing of it outside, left of the button.
        var outside = ripple[(int)report.KeepButton.X - 14, (int)at.Y];
        Assert.True(Pixels.Near(outside, Palette.PanelRaised, 24), $"the ripple leaks out of the button: {outside}");
    }

    private static Rect Inset(Rect r, float by) => new(r.X + by, r.Y + by, r.Width - 2 * by, r.Height - 2 * by);

    private static int Brightness(Color c) => c.R + c.G + c.B;
}
