using System.Globalization;
using System.Text.Json;
using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.UI.Theme;
using Lounge.WindowProbe;

namespace Lounge.App.Tests;

/// <summary>
/// One host window resized from 16:9 at 1024×576 through 4:3, 21:9 and 1440 p: at every size home, the game
/// selection (at its first card and scrolled to its last), the settings, the credits and the room's modals (QR, welcome, the onboarding's first and last pages) keep each named widget inside the window and clear of every other, with
/// their texts whole, on one line where they are names and at the theme's sizes. The screenshots stay in
/// artifacts/screenshots/host-layouts/(language).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HostLayoutWindowTests(XDisplay display)
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    /// <summary>16:9 from 1024×576 to 1440 p, 4:3, 16:12.5, 8:3 and 21:9.</summary>
    private const string Sizes = "1024x576 1024x768 1280x720 1280x1000 1600x600 1920x1080 2560x1080 2560x1440";

    /// <summary>Texts that are one name or label and must not break, by the start of the widget's name.</summary>
    private static readonly string[] OneLine = ["room code", "menu", "back", "hint ", "game name", "game players", "tag", "title"];

    /// <summary>The smallest text size (canvas units, the pixels at 1080 p) by the start of the widget's name; the rest at least a caption.</summary>
    private static readonly (string Widget, float Size)[] Floors =
    [
        ("room code caption", TypeScale.Caption), ("room code hint", TypeScale.Body), ("room code", 120), ("game description", TypeScale.Body),
        ("title", TypeScale.Title), ("", TypeScale.Caption),
    ];

    /// <summary>Every size in English; the extremes (4:3, the widest and 1440 p) for Portuguese's longer texts.</summary>
    [WindowTheory]
    [InlineData("en", Sizes)]
    [InlineData("pt", "1024x768 1600x600 2560x1440")]
    public void The_menu_screens_keep_their_widgets_apart_and_in_the_window_at_every_size(string language, string sizeList)
    {
        var sizes = sizeList.Split(' ');
        var folder = Path.Combine(Screenshots.Root("host-layouts"), language);
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        ProbeRun.Run(display, "host layout", ["--host-layouts", folder, language, .. sizes], Patience);
        var screens = JsonSerializer.Deserialize<List<PlacedScreen>>(File.ReadAllText(Path.Combine(folder, HostLayoutProbe.ReportFile)))!;

        Assert.Equal(sizes.Length * 9, screens.Count);
        var faults = screens.SelectMany(Faults).ToList();
        Assert.True(faults.Count == 0, $"in {folder}:\n{string.Join('\n', faults)}");
    }

    /// <summary>The setup overlay in Portuguese, whose texts are the longer, at every size.</summary>
    [WindowFact]
    public void The_game_setup_overlay_keeps_its_parts_apart_and_in_the_window_at_every_size()
    {
        var folder = Path.Combine(Screenshots.Root("host-layouts"), "overlay");
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        var sizes = Sizes.Split(' ');
        ProbeRun.Run(display, "overlay layout", ["--overlay-layouts", folder, "Portuguese", .. sizes], Patience);
        var screens = JsonSerializer.Deserialize<List<PlacedScreen>>(File.ReadAllText(Path.Combine(folder, OverlayLayoutProbe.ReportFile)))!;

        Assert.Equal(sizes.Length, screens.Count);
        var faults = screens.SelectMany(Faults).ToList();
        Assert.True(faults.Count == 0, $"in {folder}:\n{string.Join('\n', faults)}");
    }

    private static IEnumerable<string> Faults(PlacedScreen screen)
    {
        var where = $"{screen.Screen} at {screen.Width}x{screen.Height}";
        var window = new Rect(0, 0, screen.Width, screen.Height);
        string[] expected = screen.Screen switch
        {
            HostLayoutProbe.HomeScreen => ["room code", "QR code", "room code hint", "title", "menu", "hint"],
            HostLayoutProbe.GamesScreen or HostLayoutProbe.GamesEnd => ["room code", "QR code", "room code hint", "title", "back", "card", "game name", "game description", "tag", "hint"],
            HostLayoutProbe.SettingsScreen => ["title", "back", "setting"],
            OverlayLayoutProbe.SetupScreen => ["title", "tutorial", "overlay Leave", "overlay Start"],
            HostLayoutProbe.QrModal => ["room code caption", "room code", "QR code", "modal CloseButton"],
            HostLayoutProbe.WelcomeModal => ["title", "room code", "QR code", "modal CloseButton"],
            $"{HostLayoutProbe.OnboardingModal}-1" => ["title", "modal CodeLine", "QR code", "modal NextButton"],
            $"{HostLayoutProbe.OnboardingModal}-3" => ["title", "room code", "QR code", "modal FinishButton"],
            _ => ["title", "menu", "credits text"],
        };
        foreach (var name in expected)
            if (!screen.Widgets.Any(w => w.Name.StartsWith(name, StringComparison.Ordinal))) yield return $"{where}: no {name} shown";
        var widgets = screen.Widgets;
        for (var i = 0; i < widgets.Count; i++)
        {
            var a = widgets[i];
            if (!Inside(a.Area, window)) yield return $"{where}: {a.Name} {Show(a.Area)} leaves the window";
            for (var j = i + 1; j < widgets.Count; j++)
                if (Overlap(a.Area, widgets[j].Area)) yield return $"{where}: {a.Name} {Show(a.Area)} overlaps {widgets[j].Name} {Show(widgets[j].Area)}";
            if (a.FontSize == 0) continue;
            if (a.Truncated) yield return $"{where}: {a.Name}'s text is cut";
            if (a.Lines > 1 && OneLine.Any(p => a.Name.StartsWith(p, StringComparison.Ordinal))) yield return $"{where}: {a.Name} breaks over {a.Lines} lines";
            var floor = Floors.First(f => a.Name.StartsWith(f.Widget, StringComparison.Ordinal)).Size;
            if (a.FontSize < floor - 0.5f) yield return $"{where}: {a.Name}'s text is {a.FontSize:0.#} units, below {floor}";
        }
    }

    private static string Show(Rect r) => string.Create(CultureInfo.InvariantCulture, $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})");

    private static bool Inside(Rect r, Rect window) =>
        r.X >= window.X - 0.5f && r.Y >= window.Y - 0.5f && r.XMax <= window.XMax + 0.5f && r.YMax <= window.YMax + 0.5f;

    /// <summary>More than a hairline in common: neighbours that share an edge do not overlap.</summary>
    private static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) > 0.5f && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) > 0.5f;
}
