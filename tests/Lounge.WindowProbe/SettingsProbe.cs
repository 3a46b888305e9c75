using System.Diagnostics;
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Screens.Host;
using Lounge.Screens.Host.Settings;
using Lounge.UI.Dialogs;
using Lounge.UI.Effects;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Events;
using Lounge.Engine.UI.Typography;
using Lounge.Screens.Host.Modals;
using static Lounge.WindowProbe.ProbeHost;

namespace Lounge.WindowProbe;

/// <summary>
/// The host's settings in a real window, with the raylib window behind the display options: it stages the largest
/// listed resolution, applies it, saves the option dialog that asks to keep it and the Keep button with its ripple
/// mid-animation, keeps it, then applies the window's first size and lets it go back unconfirmed. The report has the
/// window's size read back from raylib after each step.
/// </summary>
public static class SettingsProbe
{
    public const string Title = "Lounge settings probe";
    public const string ReportFile = "settings.json";
    public const string SettingsShot = "settings.png", DialogShot = "keep-dialog.png", RippleShot = "ripple.png", KeptShot = "kept.png";
    public const int Width = 1280, Height = 720;
    public const float RevertAfterSeconds = 1.5f;

    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(40);

    public static int Run(string output)
    {
        if (!ProbeWindow.HasDisplay(ref output)) return ProbeWindow.NoDisplay;
        using var probe = ProbeHost.Start(output, Title, "settings-probe", Width, Height, SystemLanguage.English);
        var (window, runtime) = (probe.Window, probe.Runtime);
        var clock = Stopwatch.StartNew();
        bool Until(Func<bool> condition) => probe.Until(condition, clock, Limit);
        SettingsMainMenuScreen Screen() => EngineObject.FindFirstObjectByType<SettingsMainMenuScreen>()!;
        ZelkDialogModalUI? Dialog() => EngineObject.FindFirstObjectByType<ZelkDialogModalUI>() is { GameObject.ActiveSelf: true } d ? d : null;
        int Fail(string what)
        {
            Console.Error.WriteLine($"The settings probe saw {what} within {Limit.TotalSeconds} s.");
            runtime.Dispose();
            return 1;
        }

        if (!Until(() => Menu() is { State: MainMenuState.HomeScreen } && SplashScreen() is null)) return Fail("no home screen");
        if (!Until(() => EngineObject.FindFirstObjectByType<OnboardingServerModalScreen>() is not null)) return Fail("no onboarding modal");
        runtime.Run(() => EngineObject.FindFirstObjectByType<OnboardingServerModalScreen>()!.CloseModalScreen());
        runtime.Run(() => Menu()!.SetMainMenuState(MainMenuState.SettingsScreen));
        probe.Settle(20);
        var before = (window.Width, window.Height);
        var sizes = runtime.Run(() => Screen()._resolutionSelector!._options);
        // The largest listed size: under a virtual X server, its screen.
        var largest = Array.IndexOf(sizes, sizes.OrderBy(s => Area(s)).Last());
        runtime.Run(() => Screen()._resolutionSelector!.SetCurrentIndex(largest, true));
        probe.Settle(2);
        probe.Shot(SettingsShot);

        runtime.Run(() => Screen().ApplyAndShowRevertDialog());
        if (!Until(() => Dialog() is not null)) return Fail("no keep dialog");
        probe.Settle(25);
        var applied = (window.Width, window.Height);
        var appliedResolution = runtime.Run(() => Display.CurrentResolution.ToString());
        probe.Shot(DialogShot);
        // A quick frame first: the click's animation must not start with the time the screenshot took.
        probe.Settle(2);

        var (options, keepRect, revertRect, keepRadius, ripplePoint) = runtime.Run(() =>
        {
            var dialog = Dialog()!;
            var revert = ((RectTransform)dialog.CreatedButtonsList[0].Transform).GetWorldRect();
            var keep = dialog.CreatedButtonsList[^1];
            var rt = (RectTransform)keep.Transform;
            var world = rt.GetWorldRect();
            // A point left of the button's centre, in screen pixels (y up) as the event system gives it.
            var point = new Vector2(world.X + world.Width * 0.3f, world.Center.Y);
            keep.Button!.OnPointerClick(new PointerEventData(EventSystem.Current!) { Button = PointerButton.Left, Position = point });
            var scale = world.Height / rt.Rect.Height;
            return (dialog.CreatedButtonsList.Select(b => b._buttonText!.Content).ToArray(), InWindow(world, window.Height), InWindow(revert, window.Height),
                keep.GetComponent<Image>()!.CornerRadii.TopLeft * scale, new[] { point.X, window.Height - point.Y });
        });
        // Mid-animation: the ripple has grown to about a third of its final size.
        if (!Until(() => Dialog()?.CreatedButtonsList[^1].GetComponent<RippleButtonTransition>()?.RippleImage is { Enabled: true } r && r.Transform.LocalScale.X >= 0.55f))
            return Fail("no growing ripple");
        var (rippleScale, keepAtRipple) = runtime.Run(() =>
        {
            var keep = Dialog()!.CreatedButtonsList[^1];
            return (keep.GetComponent<RippleButtonTransition>()!.RippleImage!.Transform.LocalScale.X, InWindow(((RectTransform)keep.Transform).GetWorldRect(), window.Height));
        });
        probe.Shot(RippleShot);
        if (!Until(() => Dialog() is null)) return Fail("no answer to the keep dialog");
        probe.Settle(10);
        probe.Shot(KeptShot);

        // The first size again, left unconfirmed: it goes back to the kept one.
        var first = Array.IndexOf(sizes, $"{before.Width}\u00D7{before.Height}");
        runtime.Run(() =>
        {
            Screen().KeepTimeout = RevertAfterSeconds;
            Screen()._resolutionSelector!.SetCurrentIndex(first, true);
            Screen().ApplyAndShowRevertDialog();
        });
        if (!Until(() => Dialog() is not null)) return Fail("no second keep dialog");
        // A busy machine may take more than a few frames to resize the window: wait for it (the test reads the size).
        Until(() => (window.Width, window.Height) == (before.Width, before.Height));
        probe.Settle(10);
        var second = (window.Width, window.Height);
        if (!Until(() => Dialog() is null)) return Fail("no revert");
        probe.Settle(25);
        var reverted = (window.Width, window.Height);
        var revertedResolution = runtime.Run(() => Display.CurrentResolution.ToString());

        var report = new SettingsReport(before.Width, before.Height, applied.Width, applied.Height, second.Width, second.Height, reverted.Width, reverted.Height,
            appliedResolution, revertedResolution, options, keepRect, revertRect, keepRadius, ripplePoint, rippleScale, keepAtRipple, [.. probe.Saved]);
        var ok = ProbeFiles.SaveReport(output, SettingsShot, ReportFile, report);
        runtime.Dispose();
        return ok ? 0 : 1;
    }

    private static Lounge.Screens.SplashScreen? SplashScreen() => Lounge.Screens.SplashScreen.DoesInstanceExist();

    private static int Area(string size)
    {
        var parts = size.Split('\u00D7');
        return parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) ? w * h : 0;
    }

    /// <summary>A UI rectangle (y up) as window pixels from the top left.</summary>
    private static Rect InWindow(Rect r, int windowHeight) => new(r.X, windowHeight - r.YMax, r.Width, r.Height);
}
