using System.Diagnostics;
using Lounge.Engine;
using Lounge.Party.DevTools;
using Lounge.Platform.DebugPanel;
using Lounge.Screens;
using Lounge.Screens.Host;

namespace Lounge.WindowProbe;

/// <summary>What the developer options panel showed: its rows' names and values, and the panel's rectangle (window pixels from the top left).</summary>
public sealed record DeveloperOptionsReport(string[] Rows, string[] Values, Rect Panel);

/// <summary>The host's home screen with the developer options panel open over it, as a developer's session has it.</summary>
public static class DeveloperOptionsProbe
{
    public const string Title = "Lounge developer options probe";
    public const string ReportFile = "developer-options.json", ScreenshotFile = "developer-options.png";
    public const int Width = 1280, Height = 720;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    public static int Run(string output)
    {
        if (!ProbeWindow.HasDisplay(ref output)) return ProbeWindow.NoDisplay;
        using var probe = ProbeHost.Start(output, Title, "developer-options-probe", Width, Height, SystemLanguage.English);
        var runtime = probe.Runtime;
        var clock = Stopwatch.StartNew();
        if (!probe.Until(() => ProbeHost.Menu() is { State: MainMenuState.HomeScreen } && SplashScreen.DoesInstanceExist() is null, clock, Limit)) return 1;
        // What the developer status does for a user marked as a developer.
        runtime.Run(() =>
        {
            DebugPanelDevice.Initialize();
            DevelopmentDebugOptions.OnStartup();
            DeveloperOptionsPanel.Instance!.Open();
        });
        probe.Settle(10);
        probe.Shot(ScreenshotFile);
        var report = runtime.Run(() =>
        {
            var panel = DeveloperOptionsPanel.Instance!;
            var rect = panel.Transform.GetComponentsInChildren<Lounge.Engine.UI.RectTransform>(true).First(t => t.GameObject.Name == "Panel");
            return new DeveloperOptionsReport([.. panel.Rows.Select(r => r.Option.Name)], [.. panel.Rows.Select(r => r.Value?.Content ?? r.SwitchLabel?.Term ?? "")],
                ProbeWindow.InWindow(rect, Height));
        });
        var saved = probe.SaveReport(ScreenshotFile, ReportFile, report);
        runtime.Dispose();
        return saved ? 0 : 1;
    }
}
