using System.Diagnostics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Events;
using Lounge.Screens;
using Lounge.Screens.Host;
using Lounge.UI.Screens;
using Lounge.UI.Theme;
using static Lounge.WindowProbe.ProbeHost;

namespace Lounge.WindowProbe;

/// <summary>
/// The host's home screen in a real window, its focus moved by the keyboard of the test: every time the selection
/// settles on another button, a shot of it and a log line. After the third shot the Quit dialog opens, and its
/// buttons are shot the same way. The report lists each shot's selected button and the buttons of its screen.
/// </summary>
public static class HomeFocusProbe
{
    public const string Title = "Lounge home focus probe";
    public const string ReportFile = "home-focus.json";
    public const int Width = 1280, Height = 720;

    /// <summary>The log line of a shot saved: its index and the selected button.</summary>
    public const string ShotLog = "[Probe] shot {0}: {1}";

    /// <summary>The shot after which the probe opens the Quit dialog, and the shots it takes in all.</summary>
    public const int DialogAfter = 2, Shots = 5;

    public sealed record Control(string Name, Rect Area);

    /// <summary>One shot: its file, the selected button and the buttons of the screen in front (the home column or the dialog).</summary>
    public sealed record Shot(string File, string Selected, List<Control> Buttons);

    public sealed record Report(List<Shot> Shots);

    public static string ShotFile(int index) => $"home-focus-{index}.png";

    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    public static int Run(string output, string language)
    {
        if (!ProbeWindow.HasDisplay(ref output)) return ProbeWindow.NoDisplay;
        var log = Path.Combine(Directory.CreateDirectory(Path.Combine(output, "logs")).FullName, "lounge.log");
        using var probe = ProbeHost.Start(output, Title, "home-focus-probe", Width, Height, language == "pt" ? SystemLanguage.Portuguese : SystemLanguage.English);
        var runtime = probe.Runtime;
        var clock = Stopwatch.StartNew();
        bool Until(Func<bool> condition) => probe.Until(condition, clock, Limit);
        if (!Until(() => Menu() is { State: MainMenuState.HomeScreen, _lobbyCodeWidget.ShownCode: not null } && SplashScreen.DoesInstanceExist() is null)) return Fail("no home screen");
        // A new host's onboarding is closed as the person at the host would.
        if (!Until(() =>
        {
            if (ZelkScreenController.DoesInstanceExist() is { ActiveModalScreen: { } modal }) modal.CloseModalScreen();
            return ZelkScreenController.Instance!.ActiveModalWindowsCount == 0 && Selected() == "PlayButton";
        })) return Fail("Play is not selected on the home screen");

        var report = new Report([]);
        string? last = null;
        while (report.Shots.Count < Shots)
        {
            if (!Until(() => Selected() is { } s && s != last)) return Fail($"no new selection after shot {report.Shots.Count}");
            // The highlight springs in over a quarter of a second.
            probe.Settle(40);
            var file = ShotFile(report.Shots.Count);
            probe.Shot(file);
            var shot = runtime.Run(() => new Shot(file, Selected() ?? "", Buttons()));
            report.Shots.Add(shot);
            last = shot.Selected;
            probe.SaveReport(file, ReportFile, report);
            File.AppendAllText(log, string.Format(System.Globalization.CultureInfo.InvariantCulture, ShotLog, report.Shots.Count - 1, shot.Selected) + Environment.NewLine);
            if (report.Shots.Count == DialogAfter + 1) runtime.Run(() => Menu()!._homeScreen!.OnButton_Quit());
        }
        runtime.Dispose();
        return 0;
    }

    private static string? Selected() => EventSystem.Current?.CurrentSelectedGameObject?.Name;

    // The buttons of the open dialog, or else of the home column.
    private static List<Control> Buttons()
    {
        Transform? front = ZelkScreenController.DoesInstanceExist()?.ActiveModalScreen?.Transform ?? Menu()?._homeScreen?.Transform.Find("Buttons");
        if (front is null) return [];
        return [.. front.GameObject.GetComponentsInChildren<FocusHighlight>()
            .Where(f => f.GameObject.ActiveInHierarchy)
            .Select(f => new Control(f.Name, ProbeWindow.InWindow((RectTransform)f.Transform, Height)))];
    }

    private static int Fail(string why)
    {
        Console.Error.WriteLine($"[HomeFocusProbe] {why}");
        return 1;
    }
}
