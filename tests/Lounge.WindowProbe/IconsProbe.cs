/*
 * Builds a player list and a hidden table in one window, fills the list with bots, and shoots and
 * measures it; then it hides the list, fills the table with icons and cards, and does the same
 * again. Scene changes and measurements run inside the runtime, with frames stepped between them
 * so that layout is done before anything is read. The list's rectangles are taken before it is
 * hidden, and the one report joins both stages. The same player objects serve both, so an icon's
 * colour and symbol can be compared between them.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Framework.Core;
using Lounge.Games.Word.Common;
using Lounge.Games.Word.Zariz;
using Lounge.Party.Content;
using Lounge.Party.Players;
using Lounge.Screens;
using Lounge.Screens.Host.Room;
using Lounge.UI.Layout;
using Lounge.UI.Theme;

namespace Lounge.WindowProbe;

/// <summary>
/// A room of eight bots in a real window: the host's player list with their icons, then nine of Zariz's cards beside
/// the eight icons. The icons are dealt out of slot order, as a room deals them. Saves a screenshot of each and a
/// report of where every icon and card was drawn with the colour it was given.
/// </summary>
public static class IconsProbe
{
    public const string ListShot = "icons-list.png", CardsShot = "icons-cards.png", ReportFile = "icons.json";
    public const int Width = 1280, Height = 720;

    /// <summary>
    /// Its length sets how many bots are built, and the index of a name also picks the bot's colour
    /// and symbol.
    /// </summary>
    public static readonly string[] Names = ["Ana", "Bo", "Carla", "Duda", "Eli", "Fábio", "Gil", "Hana"];
    /// <summary>
    /// Keys passed to the deck, one for each card of the grid in order. There must be at least as
    /// many as the grid has items, or the lookup runs past the end.
    /// </summary>
    private static readonly byte[] s_cards = [3, 17, 8, 12, 0, 22, 5, 14, 19];
    private const float CardSide = 150, CardGap = 16, IconSide = 96;

    /// <summary>
    /// The area is in window pixels from the top left; the colour is the one set on the graphic,
    /// not one sampled from the screenshot.
    /// </summary>
    public sealed record Drawn(string Name, Rect Area, Color Colour);

    public sealed record Report(List<Drawn> List, List<Drawn> Beside, List<Drawn> Cards);

    public static int Run(string output)
    {
        if (!ProbeWindow.HasDisplay(ref output)) return ProbeWindow.NoDisplay;
        // The device folder is derived only after the display check, which receives the output
        // path by reference and may change it.
        var facts = new DeviceFacts { ScreenWidth = Width, ScreenHeight = Height, PersistentDataPath = Path.Combine(output, "device") };
        using var probe = new ProbeWindow(output, "Lounge icons probe", facts, clock: new ManualClock());
        var (list, table, players) = probe.Runtime.Run(Build);
        // The list starts empty (no registry here) on its first frame; the bots join after it.
        probe.Settle(1);
        probe.Runtime.Run(() =>
        {
            foreach (var player in players) list.AddConnectedPlayer(player);
        });
        probe.ShotAt(10, ListShot);
        // Read while the list is still active, in the order of its shown rows. The names are
        // recorded with the areas so that entries can be matched without relying on that order.
        var listed = probe.Runtime.Run(() => list.ShownRows.Select(r => Where(r._playerIcon!._playerBgImage!, r._playerIcon.PlayerData!.PlayerName)).ToList());

        var (beside, cards) = probe.Runtime.Run(() =>
        {
            list.GameObject.SetActive(false);
            table.GameObject.SetActive(true);
            // The icons take the table's width from 62% to 95% and the cards from 5% to 58%, so
            // the two areas cannot overlap.
            var iconColumn = UiNodes.Node("Icons", table, new Vector2(0.62f, 0.05f), new Vector2(0.95f, 0.95f), Vector2.Zero, Vector2.Zero);
            var grid = iconColumn.GameObject.AddComponent<Lounge.Engine.UI.Layout.GridLayoutGroup>();
            grid.CellSize = new Vector2(IconSide);
            grid.Spacing = new Vector2(Spacing.Of(3));
            grid.ChildAlignment = Lounge.Engine.UI.Typography.TextAnchor.MiddleCenter;
            var icons = players.Select(p =>
            {
                var icon = PlayerIcons.Create("Icon" + p.ConnectionId, iconColumn, IconSide);
                icon.Configure(p, false);
                return icon;
            }).ToList();
            var area = UiNodes.Node("Cards", table, new Vector2(0.05f, 0.05f), new Vector2(0.58f, 0.95f), Vector2.Zero, Vector2.Zero);
            var (items, _) = CardItemUI.Grid(area, CardSide, CardGap, tappable: false);
            var deck = CardsDeck.Shipped!;
            for (var i = 0; i < items.Count; i++) items[i].Setup(deck.GetCard(s_cards[i])!);
            return (icons, items);
        });
        probe.ShotAt(10, CardsShot);
        // The first Image found under a card stands for the whole card: both its area and its
        // colour come from that one, and a card without any Image would throw.
        var report = probe.Runtime.Run(() => new Report(listed,
            [.. beside.Select(i => Where(i._playerBgImage!, i.PlayerData!.PlayerName))],
            [.. cards.Select(c => Where(c.GetComponentsInChildren<Image>().First(), c.Card!.ToString()))]));
        return probe.SaveReport(CardsShot, ReportFile, report) ? 0 : 1;
    }

    /// <summary>
    /// Converts with the constant height, so it holds only while the window keeps the size it was
    /// opened with.
    /// </summary>
    private static Drawn Where(Graphic graphic, string name) => new(name, ProbeWindow.InWindow(graphic.RectTransform, Height), graphic.Color);

    /// <summary>
    /// Sets up the scene and the players but does not join them: the list gets them later from the
    /// caller. The table starts inactive so that only the list is drawn in the first screenshot.
    /// </summary>
    private static (PlayerListWidget, RectTransform, List<PlayerData>) Build()
    {
        var controller = ProbeWindow.ShowScreens();
        var canvas = controller.MainCanvas!.Transform;
        ThemeWidgets.Background(canvas);
        var menu = UiNodes.Stretched("Menu", canvas);
        var list = PlayerListWidget.Build(menu);
        var table = UiNodes.Stretched("Table", canvas);
        table.GameObject.SetActive(false);
        var folder = Path.Combine(AssetLoader.DataFolder, "party", "icons");
        // Since 3 and 8 share no factor, stepping by three uses each symbol once: slots 0 to 7 get
        // 0, 3, 6, 1, 4, 7, 2, 5, so slot 1 holds Diamond. Another number of symbols needs the
        // modulus changed too.
        string[] symbols = ["Circle", "Triangle", "Square", "Diamond", "Star", "Heart", "Hexagon", "Cross"];
        var players = new List<PlayerData>();
        for (var i = 0; i < Names.Length; i++)
        {
            var bot = new GameObject("Bot" + i).AddComponent<BotPlayerBehaviour>();
            bot.Configure(1000 + i);
            bot.PlayerName = Names[i];
            var c = PlayerColors.Get(i);
            // Scales the colour's bytes to the range 0 to 1, so 255 becomes 1 and 51 becomes 0.2;
            // alpha is fixed at opaque.
            bot.PlayerColor = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, 1);
            // Created by reflection so that a constructor that is not public can be used; the
            // bot's id, name and colour are set before it is handed over.
            var player = (PlayerData)Activator.CreateInstance(typeof(PlayerData), nonPublic: true)!;
            player.ConfigureBotPlayer(bot);
            // Out of slot order: slot i holds the symbol 3i mod 8.
            player.SetPlayerIcon(IconArt.Parse(File.ReadAllBytes(Path.Combine(folder, "PlayerIcon_" + symbols[i * 3 % 8] + ".json"))));
            players.Add(player);
        }
        return (list, table, players);
    }
}
