/*
 * Starts the host app, waits until home, the room code and a settled QR code are there, then
 * repeats one tour of screens and modals for each window size. Each stop has the same order:
 * change the state, let frames settle, take the screenshot, then read the rectangles, so image and
 * numbers describe the same layout. Place reads the menu's screens and PlaceModal the modals; both
 * collect through the static Add, which leaves out what is missing or inactive. The results gather
 * in one list, which is saved as the report only after the last size.
 */
using System.Diagnostics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Typography;
using Lounge.Net.Eos;
using Lounge.Screens.Host;
using Lounge.Screens.Host.GameSelection;
using Lounge.Screens.Host.Modals;
using RL = Raylib_cs.Raylib;
using static Lounge.WindowProbe.ProbeHost;

namespace Lounge.WindowProbe;

/// <summary>Where a named widget was drawn (window pixels, top left), and how its text fitted, if it holds one.</summary>
public sealed record PlacedWidget(string Name, Rect Area, float FontSize = 0, int Lines = 0, bool Truncated = false);

/// <summary>One host screen at one window size: its screenshot, the canvas's size in units and its named widgets.</summary>
public sealed record PlacedScreen(string Screen, int Width, int Height, float CanvasWidth, float CanvasHeight, string Screenshot, List<PlacedWidget> Widgets);

/// <summary>
/// The host app in one window resized to each size asked for: at each it shows home and the game selection and
/// records the rectangles of their named widgets (menu buttons, room code, QR code, hints, player slots, the game's
/// cards, title, description and tags) with a screenshot of each.
/// </summary>
public static class HostLayoutProbe
{
    public const string Title = "Lounge host layout probe";
    public const string ReportFile = "host-layouts.json";
    public const string HomeScreen = "home", GamesScreen = "game-selection", GamesEnd = "game-selection-end", SettingsScreen = "settings", CreditsScreen = "credits", QrModal = "qr-modal", WelcomeModal = "welcome", OnboardingModal = "onboarding";

    /// <summary>
    /// The part of the tour that needs only a state change. The scrolled end of the game selection
    /// is not here, because it also needs a card selected.
    /// </summary>
    private static readonly (MainMenuState State, string Name)[] Screens =
    [
        (MainMenuState.HomeScreen, HomeScreen), (MainMenuState.GameSelectionScreen, GamesScreen),
        (MainMenuState.SettingsScreen, SettingsScreen), (MainMenuState.CreditsScreen, CreditsScreen),
    ];

    /// <summary>
    /// Measured on one clock: the two start-up waits share these 40 seconds, while the wait for
    /// each resize gets the full time again because the clock restarts first.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(40);

    /// <summary>
    /// Returns 0 when the report is saved, 1 on a timeout or a failed save, and NoDisplay when
    /// there is no display. The list of sizes must hold at least one, since the first opens the
    /// window. Only "pt" selects Portuguese; any other language text gives English.
    /// </summary>
    public static int Run(string output, string language, IReadOnlyList<(int Width, int Height)> sizes)
    {
        if (!ProbeWindow.HasDisplay(ref output)) return ProbeWindow.NoDisplay;
        var (firstWidth, firstHeight) = sizes[0];
        using var probe = ProbeHost.Start(output, Title, "host-layout-probe", firstWidth, firstHeight, language == "pt" ? SystemLanguage.Portuguese : SystemLanguage.English);
        // Many large frames: the PNGs are enough.
        probe.Screenshots.SavesPixels = false;
        var runtime = probe.Runtime;
        var clock = Stopwatch.StartNew();
        bool Until(Func<bool> condition) => probe.Until(condition, clock, Limit);
        // The onboarding is part of the condition because the next step dereferences it. Home with
        // a room code alone would not be enough.
        if (!Until(() => Menu() is { State: MainMenuState.HomeScreen, _lobbyCodeWidget.ShownCode: not null } && EngineObject.FindFirstObjectByType<OnboardingServerModalScreen>() is not null))
            return Fail("no home screen with its room code and the onboarding");
        runtime.Run(() => EngineObject.FindFirstObjectByType<OnboardingServerModalScreen>()!.OnButton_FinishPressed());
        // The frame's scale must have reached about 1, otherwise the QR code would be measured
        // while still growing and its rectangle would come out too small.
        if (!Until(() => Menu()?._lobbyCodeWidget is { _qrImage.Texture: not null, _qrFrameTransform.LocalScale.Y: >= 0.999f } && ZNetLobbyManagerEOS.DoesInstanceExist()?.LobbyId is not null))
            return Fail("no settled QR code");

        var placed = new List<PlacedScreen>();
        foreach (var (width, height) in sizes)
        {
            RL.SetWindowSize(width, height);
            clock.Restart();
            // Waits for the runtime's own facts to report the new size. Going on earlier would lay
            // out for the previous size while the rectangles are converted with the new height.
            if (!Until(() => runtime.Facts.ScreenWidth == width && runtime.Facts.ScreenHeight == height)) return Fail($"the window at {width}x{height}");
            foreach (var (state, screen) in Screens)
            {
                runtime.Run(() => Menu()!.SetMainMenuState(state));
                probe.Settle(10);
                var file = $"{screen}-{width}x{height}.png";
                probe.Shot(file);
                placed.Add(runtime.Run(() => Place(screen, width, height, file)));
            }
            // The game selection again with its last card selected, the row scrolled to its end.
            runtime.Run(() => Menu()!.SetMainMenuState(MainMenuState.GameSelectionScreen));
            probe.Settle(5);
            // Needs at least one game in the list. The selection waits for the settled frames
            // above, and the ten frames after it give the row time to scroll before the shot.
            runtime.Run(() => Menu()!._gameSelectionScreen!.Items[^1].Select());
            probe.Settle(10);
            var endFile = $"{GamesEnd}-{width}x{height}.png";
            probe.Shot(endFile);
            placed.Add(runtime.Run(() => Place(GamesEnd, width, height, endFile)));
            // Shows a modal, then shoots and measures it. The modal must exist once the frames
            // have settled, and it is left open: the caller closes it, or moves it to another page
            // and measures it again under another name.
            void Modal<T>(string name, Action show) where T : RoomModalScreen
            {
                runtime.Run(show);
                probe.Settle(10);
                var modalFile = $"{name}-{width}x{height}.png";
                probe.Shot(modalFile);
                placed.Add(runtime.Run(() => PlaceModal(name, EngineObject.FindFirstObjectByType<T>()!, width, height, modalFile)));
            }
            Modal<QrCodeServerModalScreen>(QrModal, () => Menu()!.ShowQrCode());
            runtime.Run(() => EngineObject.FindFirstObjectByType<QrCodeServerModalScreen>()?.CloseModalScreen());
            probe.Settle(5);
            Modal<WelcomeServerModalScreen>(WelcomeModal, () => WelcomeServerModalScreen.ShowDialog());
            runtime.Run(() => EngineObject.FindFirstObjectByType<WelcomeServerModalScreen>()?.CloseModalScreen());
            probe.Settle(5);
            // The joining page, with a line naming the code and a large QR code, and the last, with the code and a QR code.
            Modal<OnboardingServerModalScreen>(OnboardingModal + "-1", () => OnboardingServerModalScreen.ShowDialog());
            // Works on the onboarding left open by the call above. Pages count from zero, so the
            // last is the page count less one; the "-3" in the name is fixed text and does not
            // follow that count.
            Modal<OnboardingServerModalScreen>(OnboardingModal + "-3",
                () => EngineObject.FindFirstObjectByType<OnboardingServerModalScreen>()!.TrySetPageActive(OnboardingServerModalScreen.OnboardingPages - 1));
            runtime.Run(() => EngineObject.FindFirstObjectByType<OnboardingServerModalScreen>()?.CloseModalScreen());
            probe.Settle(5);
        }
        var (lastWidth, lastHeight) = sizes[^1];
        // The screenshot's name is built here a second time, so it must keep the pattern used in
        // the loop for the game selection.
        var ok = ProbeFiles.SaveReport(output, $"{GamesScreen}-{lastWidth}x{lastHeight}.png", ReportFile, placed);
        runtime.Dispose();
        return ok ? 0 : 1;

        // Ends the run without a report: the layouts already placed are dropped.
        int Fail(string what)
        {
            Console.Error.WriteLine($"The host layout probe saw {what} within {Limit.TotalSeconds} s.");
            runtime.Dispose();
            return 1;
        }
    }

    /// <summary>
    /// A modal's parts over the menu: the children of its panel, and those of its shown page (a stretched child with a
    /// visible group); the room code, the QR code and the title under the names the menu's widgets have.
    /// </summary>
    private static PlacedScreen PlaceModal(string name, RoomModalScreen modal, int width, int height, string file)
    {
        // The panel has to be a direct child of the modal under this name, and the modal's parent
        // has to be a RectTransform, as its size is reported as the canvas's.
        var panel = modal.Transform.Find("Panel")!;
        var widgets = new List<PlacedWidget>();
        void AddParts(Transform parent)
        {
            for (var i = 0; i < parent.ChildCount; i++)
            {
                var child = parent.GetChild(i);
                // A child with a CanvasGroup counts as a page: it is never recorded itself, and
                // its children are added only while it is more than half opaque and active. Of
                // several stacked pages, the faded-out ones thus leave nothing in the report.
                if (child.GetComponent<CanvasGroup>() is { } page)
                {
                    if (page.Alpha > 0.5f && child.GameObject.ActiveInHierarchy) AddParts(child);
                    continue;
                }
                var part = child.GameObject.Name switch
                {
                    "RoomCode" => "room code",
                    "QrFrame" => "QR code",
                    "Title" => "title",
                    "Caption" => "room code caption",
                    var other => $"modal {other}",
                };
                Add(widgets, part, child, height);
            }
        }
        AddParts(panel);
        var canvas = ((RectTransform)modal.Transform.Parent!).Rect.Size;
        return new PlacedScreen(name, width, height, canvas.X, canvas.Y, file, widgets);
    }

    /// <summary>
    /// A null, inactive or non-RectTransform node is skipped silently, so callers can ask for
    /// widgets a screen may not have. Absence from the report is how a hidden widget shows.
    /// </summary>
    internal static void Add(List<PlacedWidget> widgets, string name, Transform? node, int height)
    {
        if (node is not RectTransform rt || !rt.GameObject.ActiveInHierarchy) return;
        var area = ProbeWindow.InWindow(rt, height);
        // The node's own text comes before a child's, so a button is reported with its label's
        // fit. If the text found is disabled, only the rectangle is kept and the text values stay
        // at their defaults.
        var text = rt.GetComponent<Text>() ?? rt.GetComponentInChildren<Text>();
        widgets.Add(text is { IsActiveAndEnabled: true }
            ? new PlacedWidget(name, area, text.ComputedFontSize, text.LineCount, text.IsTruncated)
            : new PlacedWidget(name, area));
    }

    /// <summary>
    /// The cards the row shows, each as much of it as the row's clip lets through; a card scrolled out of sight is
    /// not placed (the row's arrows tell of it).
    /// </summary>
    private static void AddCards(List<PlacedWidget> widgets, Transform? row, int height)
    {
        if (row is not RectTransform view || view.Find(GameSelectionMainMenuServerScreen.CardsName) is not { } cards) return;
        var clip = ProbeWindow.InWindow(view, height);
        for (var i = 0; i < cards.ChildCount; i++)
        {
            var card = cards.GetChild(i);
            // Add puts in one entry or none, so an inactive card drops out here before any
            // clipping.
            var placed = new List<PlacedWidget>();
            Add(placed, $"card {card.GameObject.Name} {i}", card, height);
            foreach (var w in placed)
            {
                var a = w.Area;
                // Clips horizontally only. With a clip from 100 to 1280, a card from 1200 to 1400
                // is recorded 80 wide; one from -150 to 50 gives 50 - 100 = -50 and is left out,
                // as is a sliver of half a pixel or less.
                var x = MathF.Max(a.X, clip.X);
                var right = MathF.Min(a.XMax, clip.XMax);
                if (right - x > 0.5f) widgets.Add(w with { Area = new Rect(x, a.Y, right - x, a.Height) });
            }
        }
    }

    /// <summary>
    /// Asks for the widgets of all the screens whichever one is shown, and relies on Add to drop
    /// those the chosen root lacks. The screen's name only picks the root and labels the result.
    /// </summary>
    private static PlacedScreen Place(string screen, int width, int height, string file)
    {
        var menu = Menu()!;
        var widgets = new List<PlacedWidget>();
        // Hides the static Add inside this method, which is why the call has to name the class.
        void Add(string name, Transform? node) => HostLayoutProbe.Add(widgets, name, node, height);
        void AddChildren(string prefix, Transform? parent)
        {
            if (parent is null) return;
            // The index keeps siblings with equal names apart in the report.
            for (var i = 0; i < parent.ChildCount; i++) Add($"{prefix} {parent.GetChild(i).GameObject.Name} {i}", parent.GetChild(i));
        }
        var code = menu._lobbyCodeWidget!;
        // The shared widgets are judged by their group's opacity, because a faded-out group can
        // still have active objects that Add would record.
        if (code._group is { Alpha: > 0.5f })
        {
            Add("room code caption", code.Transform.Find("Caption"));
            Add("room code", code.Transform.Find("RoomCode"));
            Add("QR code", code.Transform.Find("QrFrame"));
            Add("room code hint", code.Transform.Find("Hint"));
        }
        if (menu._subtitleBar!._group is { Alpha: > 0.5f }) AddChildren("hint", menu._subtitleBar._buttonContainer!.Transform);
        if (menu._playerListWidget!._group is { Alpha: > 0.5f }) AddChildren("player", menu._playerListWidget.Transform);
        // Looked up beside the home screen, under their common parent, not inside the screen being
        // placed.
        AddChildren("back", menu._homeScreen!.Transform.Parent!.Find("BackButtonWidget"));
        // Both game selection names share one root, since they differ only in the selected card. A
        // name not listed falls through to the credits.
        var root = screen switch
        {
            HomeScreen => menu._homeScreen.Transform,
            GamesScreen or GamesEnd => menu._gameSelectionScreen!.Transform,
            SettingsScreen => menu._settingsScreen!.Transform,
            _ => menu._creditsScreen!.Transform,
        };
        Add("title", root.Find("Title"));
        AddChildren("menu", root.Find("Buttons"));
        Add("logo", root.Find("Logo"));
        AddCards(widgets, root.Find("Games"), height);
        // Null on a screen without details; the lookups below then pass null on and add nothing.
        var details = root.Find("Details");
        Add("game thumbnail", details?.Find("ThumbnailFrame"));
        Add("game name", details?.Find("Name"));
        Add("game players", details?.Find("Players"));
        Add("game description", details?.Find("Description"));
        AddChildren("tag", details?.Find("Tags"));
        // Rows are picked by their name's ending, so a setting whose object is named otherwise is
        // left out. No index is added here, so equal names would not be told apart.
        if (root.Find("Rows") is { } rows)
            for (var i = 0; i < rows.ChildCount; i++)
                if (rows.GetChild(i).GameObject.Name is var name && (name.EndsWith("Row", StringComparison.Ordinal) || name == "ApplyButton")) Add($"setting {name}", rows.GetChild(i));
        Add("credits text", root.Find("CreditsText"));
        var canvas = ((RectTransform)code.Transform.Parent!).Rect.Size;
        return new PlacedScreen(screen, width, height, canvas.X, canvas.Y, file, widgets);
    }
}
