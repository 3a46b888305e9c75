/*
 * Checks that players can be told apart by colour and symbol, and that their icons differ from
 * cards and game thumbnails. The comparisons do not take screenshots: IconLook and CardLook read
 * the built components' colours, textures and sizes, and Look turns them into a small square of
 * pixels by sampling and blending. Difference then compares two such squares inside a central
 * circle, while Near and Luminance sort single pixels into player colour, white and dark. A
 * separate theory builds real screen rows and uses DrawnUnder to find what lies beneath a picture.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Framework.Extensions;
using Lounge.Games.Word.Common;
using Lounge.Games.Word.Zariz;
using Lounge.Games.Word.Zodarerudoz.Host;
using Lounge.Party.Content;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.Screens;
using Lounge.Screens.Host.InGame;
using Lounge.Tests.UI;
using Lounge.UI.Layout;
using Lounge.Tests.Party.Players;
using Lounge.UI.Theme;

namespace Lounge.Tests.Screens;

/// <summary>What a room of eight shows of its players: a colour and a symbol each, none shared, and no card alike.</summary>
public sealed class PlayerIconLookTests
{
    /// <summary>The colour-blind-safe colours, by slot.</summary>
    public static readonly TheoryData<int, string> SlotColours = new()
    {
        { 0, "E69F00" }, { 1, "56B4E9" }, { 2, "009E73" }, { 3, "F0E442" },
        { 4, "0072B2" }, { 5, "D55E00" }, { 6, "CC79A7" }, { 7, "DDDDDD" },
    };

    /// <summary>
    /// Pixels along each edge of a computed look, 4096 in all. The components are built at twice
    /// this size, but only the ratio of picture to frame enters a look, so the two sizes need not
    /// match.
    /// </summary>
    private const int Side = 64;

    /// <summary>
    /// What shows wherever an icon's disc or a picture is transparent; icons, cards and thumbnails
    /// share it, so it adds no difference of its own.
    /// </summary>
    private static readonly Color Behind = Palette.BackgroundBottom;

    /// <summary>
    /// Joins one phone per palette colour and waits for the icons, which arrive some frames after
    /// the join. Callers may therefore use PlayerIcon without a null check. The caller disposes the
    /// rig.
    /// </summary>
    private static PartyRig RoomOfEight()
    {
        var rig = PartyRig.WithHost(withContent: true);
        for (var i = 0; i < PlayerColors.Count; i++) rig.JoinPhone("P" + i);
        rig.Harness.RunUntilOrFail(() => rig.Host.Players.All(p => p.PlayerIcon is not null), "every icon loaded");
        return rig;
    }

    /// <summary>
    /// Takes colour components from 0 to 1 and keeps the first six hex digits, which drops the
    /// alpha.
    /// </summary>
    private static string Hex(Vector4 c) => Color.FromFloats(c.X, c.Y, c.Z, c.W).ColorToHex()[..6];

    [Fact]
    public void Eight_players_take_the_palette_colour_of_their_slot_and_eight_different_symbols()
    {
        using var rig = RoomOfEight();
        // The list is built inside the host's run, so the assertions below work on plain values
        // and not on live players.
        var rows = rig.Host.Run(() => rig.Host.Players.Select(p => (Slot: (int)p.PlayerIndex, Colour: Hex(p.PlayerColor), Key: p.PlayerIconAddress!, Picture: p.PlayerIcon!.Name)).ToList());
        var configured = rig.Host.Run(() => GameDataController.DoesInstanceExist()!.GameConfig!.PlayerIcons!.Select(r => r.AssetGUID).ToHashSet());

        Assert.Equal(Enumerable.Range(0, 8), rows.Select(r => r.Slot).Order());
        foreach (var (slot, colour) in SlotColours.Select(d => ((int)d[0], (string)d[1])))
            Assert.Equal(colour, rows.Single(r => r.Slot == slot).Colour, ignoreCase: true);
        // Each symbol's key must come from the game configuration, so a fallback picture from
        // elsewhere would fail.
        Assert.All(rows, r => Assert.Contains(r.Key, configured));
        // Keys and picture names are counted separately, because two different keys could still
        // lead to the same picture.
        Assert.Equal(8, rows.Select(r => r.Key).Distinct().Count());
        Assert.Equal(8, rows.Select(r => r.Picture).Distinct().Count());
        rig.Host.Device.AssertNoErrors();
    }

    [Fact]
    public void Each_icon_draws_its_players_symbol_white_and_outlined_on_their_colour_unlike_every_other_icon_and_every_card()
    {
        // The looks are computed once inside the host's run and compared afterwards as plain pixel
        // arrays.
        using var rig = RoomOfEight();
        var (icons, cards) = rig.Host.Run(() =>
        {
            var root = new GameObject("Looks").AddComponent<RectTransform>();
            var drawn = rig.Host.Players.Select(p =>
            {
                var icon = PlayerIcons.Create("Icon" + p.ConnectionId, root, Side * 2);
                icon.Configure(p, false);
                return (Player: p, Look: IconLook(icon));
            }).ToList();
            // Cards are built under the same root and at the same size as the icons, and not
            // tappable.
            var faces = CardsDeck.Shipped!.Cards.Select(card =>
            {
                var item = CardItemUI.Build("Card" + card.ID, root, Side * 2, tappable: false);
                item.Setup(card);
                return (Card: card, Look: CardLook(item));
            }).ToList();
            return (drawn, faces);
        });

        foreach (var (player, look) in icons)
        {
            var colour = rig.Host.Run(() => player.PlayerColor);
            var own = Color.FromFloats(colour.X, colour.Y, colour.Z);
            // About 2,060 of the 4096 pixels lie in the circle, so the three limits below come to
            // roughly 686, 205 and 68 pixels.
            var inner = Inner(look).ToList();
            // Most of the disc is the player's colour; the symbol is white; a dark outline keeps it apart from light colours.
            var shares = $"{player.PlayerName} ({Hex(colour)}): colour {inner.Count(c => Near(c, own)) * 100 / inner.Count}%, white {inner.Count(c => Near(c, Color.White)) * 100 / inner.Count}%, dark {inner.Count(c => Luminance(c) < 60) * 100 / inner.Count}%";
            Assert.True(inner.Count(c => Near(c, own)) > inner.Count / 3, shares);
            Assert.True(inner.Count(c => Near(c, Color.White)) > inner.Count / 10, shares);
            Assert.True(inner.Count(c => Luminance(c) < 60) > inner.Count / 30, shares);
        }
        for (var i = 0; i < icons.Count; i++)
        {
            // Starting at i + 1 compares each pair of icons once and never an icon with itself.
            for (var j = i + 1; j < icons.Count; j++)
                Assert.True(Difference(icons[i].Look, icons[j].Look) > 30, $"{icons[i].Player.PlayerName} and {icons[j].Player.PlayerName} look alike");
            foreach (var (card, face) in cards)
                Assert.True(Difference(icons[i].Look, face) > 30, $"{icons[i].Player.PlayerName}'s icon looks like card {card}");
        }
    }

    /// <summary>
    /// Asset keys of the pictures to compare. They must be distinct, since the loaded pictures are
    /// stored by key and the test waits until their number equals this array's length.
    /// </summary>
    private static readonly string[] GameThumbnails = ["Zariz_Thumbnail", "Dededuzaz_Thumbnail", "ZodarerudozVersus_Thumbnail", "ZodarerudozCoop_Thumbnail", "Template_Thumbnail",
        "Sumo_Thumbnail", "DuvadOrizav_Thumbnail", "ZovoVuvaroru_Thumbnail", "SampleGame_Thumbnail", "SampleLobby_Thumbnail"];

    [Fact]
    public void No_game_thumbnail_looks_like_a_player_icon_or_like_another_games_thumbnail()
    {
        using var rig = RoomOfEight();
        var thumbnails = new Dictionary<string, Texture2D>();
        rig.Host.Run(() =>
        {
            // Each load reports through its callback, possibly frames later, so the wait below has
            // to finish before a picture is looked up.
            foreach (var key in GameThumbnails) AddressableAssetsController.DoesInstanceExist()!.TryLoadAsset<Texture2D>(key, (picture, _) => thumbnails[key] = picture);
        });
        rig.Harness.RunUntilOrFail(() => thumbnails.Count == GameThumbnails.Length, "every thumbnail loaded");
        var (icons, pictures) = rig.Host.Run(() =>
        {
            var root = new GameObject("Looks").AddComponent<RectTransform>();
            var drawn = rig.Host.Players.Select(p =>
            {
                var icon = PlayerIcons.Create("Icon" + p.ConnectionId, root, Side * 2);
                icon.Configure(p, false);
                return (Name: $"{p.PlayerName}'s icon", Look: IconLook(icon));
            }).ToList();
            // A thumbnail is sampled without a share, so it fills the whole square, unlike an
            // icon's or card's inset picture.
            return (drawn, GameThumbnails.Select(key => (Name: key, Look: Look(p => Over(Behind, Sample(thumbnails[key], p))))).ToList());
        });

        for (var i = 0; i < pictures.Count; i++)
        {
            // Each thumbnail meets all the icons but only the thumbnails after it, so no pair is
            // compared twice.
            foreach (var other in icons.Concat(pictures.Skip(i + 1)))
                Assert.True(Difference(pictures[i].Look, other.Look) > 30, $"{pictures[i].Name} looks like {other.Name}");
        }
    }

    /// <summary>Screens that keep only the icon's picture, each showing a player in it.</summary>
    public static readonly TheoryData<string> PictureOnlyScreens = new() { "ranking row", "round results row", "Zariz wrong answer", "Zodarerudoz voter" };

    /// <summary>
    /// Builds the named screen's item, hands it the player and returns the image that shows the
    /// symbol. "Zariz wrong answer" has no case of its own and is handled by default, as a misspelt
    /// name would be.
    /// </summary>
    private static RawImage ShowIn(string screen, RectTransform parent, PlayerData player)
    {
        switch (screen)
        {
            case "ranking row":
                // The row gets an explicit size before it is configured, so that its parts have
                // real rectangles when DrawnUnder looks for the picture's centre.
                var ranking = RankingListItemUI.Build(parent, 0);
                ((RectTransform)ranking.Transform).SizeDelta = new Vector2(1000, PlayerRowFace.RowHeight);
                ranking.ConfigurePlayerInfo(player, 1, showCrown: false);
                return ranking._playerIcon!;
            case "round results row":
                var results = AnimatedPlayerRankingItemUI.Build(parent, 0);
                ((RectTransform)results.Transform).SizeDelta = new Vector2(1000, PlayerRowFace.RowHeight);
                results.ConfigurePlayerInfo(player, 1, useLastRoundScore: false);
                return results._playerIcon!;
            case "Zodarerudoz voter":
                var voters = RemainingVoters.Build(parent);
                voters.OnSendRoundVoters([player]);
                return voters.Items[0]._playerIconImage!;
            default:
                var wrong = ZarizWrongAnswerItemUI.Build("Wrong", parent, Vector2.Zero);
                wrong.ShowErrorFeedback(player);
                return wrong._playerIconImage!;
        }
    }

    [Theory]
    [MemberData(nameof(PictureOnlyScreens))]
    public void Where_a_screen_keeps_only_the_icons_picture_the_white_symbol_still_lies_on_the_players_colour(string screen)
    {
        using var rig = new UiFrameworkRig();
        var bot = new GameObject("Bot").AddComponent<BotPlayerBehaviour>();
        bot.Configure(1003);
        bot.PlayerName = "Duda";
        var yellow = PlayerColors.Get(3);
        // PlayerColor holds floats from 0 to 1, so the palette's bytes are divided by 255.
        bot.PlayerColor = new Vector4(yellow.R / 255f, yellow.G / 255f, yellow.B / 255f, 1f);
        // The constructor is not public, hence the reflection. The bot then supplies the name and
        // colour without any network.
        var player = (PlayerData)Activator.CreateInstance(typeof(PlayerData), nonPublic: true)!;
        player.ConfigureBotPlayer(bot);
        // The symbol is drawn in white and set directly, so no asset load has to be awaited.
        player.SetPlayerIcon(IconArt.DrawSymbol(IconSymbol.Star, Color.White, Palette.TextOnAccent));
        var root = UiNodes.Node("Root", rig.Controller.MainCanvas!.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(1200, 400));

        var picture = ShowIn(screen, root, player);
        // Past every pop-in.
        rig.Harness.AdvanceSeconds(1);

        Assert.Same(player.PlayerIcon, picture.Texture);
        // A white tint leaves the texture's colours unchanged; tinting the picture in the player's
        // colour would lose the white symbol.
        Assert.Equal(Color.White, picture.Color);
        // Alpha is forced to 255 on the found image, so only its red, green and blue are compared.
        // If nothing lies under the picture the result is null and the assertion fails.
        Assert.Equal(yellow.ToHex(), DrawnUnder(root, picture)?.Color.WithAlpha((byte)255).ToHex());
    }

    // The last image drawn before the picture that covers the picture's centre: what the symbol lies on.
    private static Image? DrawnUnder(RectTransform root, RawImage picture)
    {
        // The nodes are visited parent first, then children in order, which is the order the
        // canvas paints them. Each match replaces the one before, so the topmost image under the
        // picture remains.
        var centre = picture.RectTransform.GetWorldRect().Center;
        Image? under = null;
        var reached = false;
        Visit(root);
        return under;

        void Visit(Transform node)
        {
            // Once the picture is met, the siblings and branches still to come are skipped, since
            // they are painted above it.
            if (reached) return;
            if (ReferenceEquals(node, picture.Transform))
            {
                reached = true;
                return;
            }
            // Disabled and fully transparent images are passed over because they put no colour
            // behind the symbol.
            if (node.GameObject.GetComponent<Image>() is { Enabled: true } image && image.Color.A > 0 && image.RectTransform.GetWorldRect().Contains(centre)) under = image;
            foreach (var child in node.Children) Visit(child);
        }
    }

    // The icon as the canvas lays it: the disc in its colour, the picture over it in its tint, on the screen's background.
    private static Color[] IconLook(PlayerIconComponent icon)
    {
        var disc = icon._playerBgImage!;
        var picture = icon._playerIconImage!;
        // The picture's width as a part of the disc's. With a share of 0.6, the point 0.3 on the
        // disc reads the texture at 0.5, and 0.7 reads it at about 1.17, which is outside and
        // therefore clear.
        var share = picture.RectTransform.Rect.Width / disc.RectTransform.Rect.Width;
        return Look(p =>
        {
            // The disc is the unit circle; beyond it the background shows, as in the corners.
            var under = p.Length() <= 1f ? Over(Behind, disc.Color) : Behind;
            return Over(under, Sample(picture.Texture, p / share) * picture.Color);
        });
    }

    // The card as the canvas lays it: its face in its colour, the picture over it inset.
    private static Color[] CardLook(CardItemUI card)
    {
        var rt = (RectTransform)card.Transform;
        // The first image in the card's hierarchy is taken as its face, so putting another image
        // ahead of it would change the colour used here.
        var face = card.GetComponentsInChildren<Image>().First();
        var picture = card._image!;
        var share = picture.RectTransform.Rect.Width / rt.Rect.Width;
        return Look(p => Over(Over(Behind, face.Color), Sample(picture.Texture, p / share) * picture.Color));
    }

    /// <summary>
    /// Calls the function at each pixel's centre, with x and y between −1 and 1 and y pointing up.
    /// Column 0 gives x = −0.984, column 63 gives 0.984, and row 0 is the top with y = 0.984.
    /// </summary>
    private static Color[] Look(Func<Vector2, Color> at)
    {
        var pixels = new Color[Side * Side];
        for (var y = 0; y < Side; y++)
            for (var x = 0; x < Side; x++)
                pixels[y * Side + x] = at(new Vector2((x + 0.5f) / Side * 2f - 1f, 1f - (y + 0.5f) / Side * 2f));
        return pixels;
    }

    // Nearest texel at a unit point of the texture (−1..1, y up); clear outside it.
    private static Color Sample(Texture2D? texture, Vector2 p)
    {
        if (texture is null || MathF.Abs(p.X) > 1f || MathF.Abs(p.Y) > 1f) return Color.Clear;
        // At p.X = 1 the formula gives the full width, one past the last column, so the clamp
        // brings it back. The row is computed from 1 − p.Y, which makes row 0 the top.
        var x = Math.Clamp((int)((p.X + 1f) / 2f * texture.Width), 0, texture.Width - 1);
        var y = Math.Clamp((int)((1f - p.Y) / 2f * texture.Height), 0, texture.Height - 1);
        return texture.GetPixel(x, y);
    }

    /// <summary>
    /// Blends by the top colour's alpha and cuts fractions off. With 100 below, 200 above and alpha
    /// 128 the result is 150; with alpha 0 the lower colour stays.
    /// </summary>
    private static Color Over(Color under, Color top)
    {
        var a = top.A / 255f;
        return new Color((byte)(under.R + (top.R - under.R) * a), (byte)(under.G + (top.G - under.G) * a), (byte)(under.B + (top.B - under.B) * a));
    }

    // The pixels within 0.8 of the centre, where icons and cards draw their pictures.
    private static IEnumerable<Color> Inner(Color[] look)
    {
        // Here y is not flipped, which changes nothing because the circle is symmetrical. Pixels
        // come row by row in the same order for each look, and Difference depends on that to pair
        // them.
        for (var y = 0; y < Side; y++)
            for (var x = 0; x < Side; x++)
                if (new Vector2((x + 0.5f) / Side * 2f - 1f, (y + 0.5f) / Side * 2f - 1f).Length() <= 0.8f) yield return look[y * Side + x];
    }

    /// <summary>
    /// Averages the channel gaps over the circle, from 0 for equal looks to 255 for black against
    /// white. A pixel whose channels differ by 90, 30 and 0 counts as 40. The tests ask for more
    /// than 30.
    /// </summary>
    private static double Difference(Color[] a, Color[] b) =>
        Inner(a).Zip(Inner(b)).Average(p => (Math.Abs(p.First.R - p.Second.R) + Math.Abs(p.First.G - p.Second.G) + Math.Abs(p.First.B - p.Second.B)) / 3.0);

    /// <summary>
    /// The limit applies to the sum of the three channel gaps: 8, 8 and 8 still pass, while 25 in a
    /// single channel does not. Alpha is ignored.
    /// </summary>
    private static bool Near(Color a, Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) <= 24;

    /// <summary>
    /// Weighted brightness from 0 to 255. The darkest slot colour, 0072B2, gives about 94, so with
    /// the limit of 60 no player's colour is mistaken for the dark outline.
    /// </summary>
    private static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
}
