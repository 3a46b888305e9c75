/*
 * Takes a simulated host and phone from the home menu into a game's setup, then reads the state
 * and rectangles of the room's widgets. Open walks that whole path and returns an InGame, whose
 * properties fetch the widgets at each access and do their reads inside Host.Run. The tests
 * compare the widgets with the player registry, the setup panel and the game's own graphics, and
 * one plays a one-round game to its end. The InGame owns the rig, so a test must dispose it.
 */
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Framework.Core;
using Lounge.Games.Word.Zariz;
using Lounge.Net.Eos;
using Lounge.Party.Configuration;
using Lounge.Party.LiveOps;
using Lounge.Party.MiniGame;
using Lounge.Party.MiniGame.Messages;
using Lounge.Party.Players;
using Lounge.Platform.Qr;
using Lounge.Screens;
using Lounge.Screens.Host;
using Lounge.Screens.Host.InGame;
using Lounge.Screens.Host.Room;
using Lounge.TestSupport;
using Xunit;

namespace Lounge.Tests.Screens.Host;

/// <summary>The room's code, QR code, player list and back button in a game's host scene, loaded from the menu with a phone in the room.</summary>
public sealed class GameSceneRoomWidgetsTests
{
    /// <summary>A host whose room holds one phone, in the setup of the game of that id.</summary>
    private sealed record InGame(ScreensRig Rig, TestDevice Host, TestDevice Phone, string Code, BaseMiniGameController Game) : IDisposable
    {
        /// <summary>
        /// Searched for at each access instead of being kept, so a caller does not hold on to an
        /// object that a scene change has replaced.
        /// </summary>
        public LobbyCodeWidget CodeWidget => Host.Run(() => EngineObject.FindFirstObjectByType<LobbyCodeWidget>()!);

        public PlayerListWidget List => Host.Run(() => EngineObject.FindFirstObjectByType<PlayerListWidget>()!);

        public BackButtonWidget Back => Host.Run(() => BackButtonWidget.Instance!);

        /// <summary>The names the list's shown rows write, or, where they show icons only, the names of their icons' players.</summary>
        public string[] Names => Host.Run(() => List.ShownRows.Select(r => r._playerNameText?.Content ?? r._playerIcon!.PlayerData?.PlayerName ?? "").ToArray());

        /// <summary>The room's players' names in the registry's order.</summary>
        public string[] Registered => Host.Run(() => NetworkPlayersController.Instance!.PlayersData.Values.Select(p => p.PlayerName).ToArray());

        /// <summary>
        /// Only the vertical scale is read: the tests take 1 as open and 0 as folded.
        /// </summary>
        public float QrScale => Host.Run(() => CodeWidget._qrFrameTransform!.LocalScale.Y);

        public float ListAlpha => Host.Run(() => List._group!.Alpha);

        /// <summary>The room code's chip on the screen.</summary>
        public Rect CodeArea => Host.Run(() => ((RectTransform)CodeWidget._roomCodeTransform!).GetWorldRect());

        public BackButtonWidget.BackButtonType BackType => Host.Run(() => Back._buttonType);

        /// <summary>
        /// The host and the phone were made through the rig, so the rig is the one thing to
        /// dispose.
        /// </summary>
        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// Returns once the game of that id has reached its setup with one phone in the room. The
    /// optional facts describe the host's device, and configure may change the game's configuration
    /// before the scene loads.
    /// </summary>
    private static InGame Open(string gameId, int seed, DeviceFacts? facts = null, Action<MiniGameConfigurationSO>? configure = null)
    {
        var rig = new ScreensRig(seed);
        // On success the rig passes to the returned InGame. If any step fails, no caller ever gets
        // hold of it, so the catch disposes it and rethrows the same exception.
        try
        {
            var host = MainMenuTests.HostAtHome(rig, facts: facts);
            // The phone joins by this code, so the host must have its lobby before the phone is
            // made.
            var code = host.Run(() => ZNetLobbyManagerEOS.Instance!.LobbyId)!;
            var phone = MainMenuTests.JoinPhone(rig, host, code, "phone-ana");
            host.Run(() =>
            {
                var data = GameDataController.Instance!;
                Assert.True(data.TryGetGameConfigurationSO(gameId, out var asset));
                // Changed before LoadGameData and TryLoadActivity, so that the game starts with
                // the changed values.
                configure?.Invoke(asset!);
                data.LoadGameData(gameId, null);
                Assert.True(ActivityController.Instance!.TryLoadActivity(asset!));
            });
            // The pattern fails on null too, so the wait also covers the frames in which no game
            // controller exists yet.
            rig.RunUntil(() => host.Run(() => BaseMiniGameController.DoesInstanceExist()) is { State: MiniGameState.GameSetup }, "the game's setup", maxFrames: 900);
            // Some frames beyond the state change give the widgets time to run their own updates
            // before a test reads them.
            rig.Harness.RunFrames(10);
            return new InGame(rig, host, phone, code, host.Run(() => BaseMiniGameController.Instance!));
        }
        catch
        {
            rig.Dispose();
            throw;
        }
    }

    [Theory]
    [InlineData("Zariz_5c1e", 1101)]
    [InlineData("Zodarerudoz_Versus_5c21", 1102)]
    [InlineData("Zodarerudoz_Coop_8e47", 1103)]
    [InlineData("Dededuzaz_5c21", 1104)]
    public void A_games_setup_shows_the_room_code_its_qr_code_open_the_players_with_a_bot_added_there_and_the_back_button(string gameId, int seed)
    {
        using var game = Open(gameId, seed);
        var host = game.Host;
        // The setup screen present and the menu screen gone together show that the menu's scene
        // was left, not covered.
        Assert.NotNull(host.Run(() => EngineObject.FindFirstObjectByType<GameSetupScreen>()));
        Assert.Null(host.Run(() => EngineObject.FindFirstObjectByType<MainMenuServerScreen>()));

        host.Run(() =>
        {
            var widget = game.CodeWidget;
            Assert.Equal(game.Code, widget._codeText!.Content);
            Assert.Equal(1f, widget._group!.Alpha);
            Assert.True(widget.GameObject.ActiveInHierarchy);
            var texture = widget._qrImage!.Texture!;
            // Decodes the texture's pixels, so an unreadable code or the text of another room
            // fails here, not just a missing picture.
            Assert.Equal(QrCodeUtils.GetLobbyCodeText(game.Code), new QrDecoder().Decode(texture.GetRawData(), texture.Width, texture.Height));
        });
        Assert.Equal(1f, game.QrScale);
        Assert.Equal(1f, game.ListAlpha);
        Assert.Equal(BackButtonWidget.BackButtonType.Back, game.BackType);
        Assert.True(host.Run(() => game.Back._backButton!.GameObject.ActiveInHierarchy));
        Assert.Single(game.Registered);
        // The row may be written some frames after the player registers, hence the wait.
        // SequenceEqual also compares the order of the rows with the registry's.
        game.Rig.RunUntil(() => game.Names.SequenceEqual(game.Registered), "the phone's line in the list", maxFrames: 120);
        // Names falls back to an empty string when a row has neither a text nor player data, so
        // this rules out a match between two blanks.
        Assert.NotEqual("", game.Names[0]);

        host.Run(() => BotPlayersController.Instance!.AddBotPlayer());
        // The length check is needed: until the bot is registered, both sequences hold only the
        // phone and would already match.
        game.Rig.RunUntil(() => game.Registered.Length == 2 && game.Names.SequenceEqual(game.Registered), "the bot's line in the list", maxFrames: 120);
        host.AssertNoErrors();
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void In_the_setup_the_widgets_keep_clear_of_the_setup_panel_and_of_each_other_inside_the_screen(int width, int height)
    {
        var facts = DeviceFactsPresets.Host();
        facts.ScreenWidth = width;
        facts.ScreenHeight = height;
        // The screen size has to be in the facts before Open makes the host. Adding the width
        // gives each case its own seed, 2390 and 3030.
        using var game = Open("Zariz_5c1e", 1110 + width, facts);
        var host = game.Host;
        host.Run(() => BotPlayersController.Instance!.AddBotPlayer());
        game.Rig.Harness.RunFrames(5);

        var panel = host.Run(() => ((RectTransform)EngineObject.FindFirstObjectByType<GameSetupScreen>()!.Transform.Find("Panel")!).GetWorldRect());
        var parts = WidgetAreas(game);
        foreach (var (name, area) in parts)
        {
            Assert.False(area.Overlaps(panel), $"the {name} ({area}) covers the setup panel ({panel})");
            // The bounds are inclusive, so a widget may touch the screen's edge. World rectangles
            // are compared directly with the screen's size in pixels.
            Assert.True(area.X >= 0 && area.Y >= 0 && area.XMax <= width && area.YMax <= height, $"the {name} ({area}) leaves the {width}x{height} screen");
            // The name test keeps a widget from being compared with itself, so the names in
            // WidgetAreas must differ from each other.
            foreach (var (other, otherArea) in parts)
                if (other != name) Assert.False(area.Overlaps(otherArea), $"the {name} ({area}) covers the {other} ({otherArea})");
        }
    }

    /// <summary>The world rectangles of the room's widgets: the list at its full eight slots, the room code, the QR code, the button.</summary>
    private static (string Name, Rect Area)[] WidgetAreas(InGame game) => game.Host.Run(() =>
    {
        // The names serve as keys: the test on the games' pictures picks its widgets by them, so
        // an entry renamed only here would silently drop out of that check.
        var widget = game.CodeWidget;
        return new (string Name, Rect Area)[]
        {
            ("room code", ((RectTransform)widget._roomCodeTransform!).GetWorldRect()),
            ("QR code", widget._qrFrameTransform!.GetWorldRect()),
            ("player list", ((RectTransform)game.List.Transform).GetWorldRect()),
            ("back button", ((RectTransform)game.Back._backButton!.Transform).GetWorldRect()),
        };
    });

    /// <summary>
    /// The room code and the button stay on screen through every phase, so they cover none of the game's pictures and
    /// texts, shown now or later; the QR code opens only while no round runs. The list fades out while a round runs:
    /// Zariz's answers and Dededuzaz's questions and votes, which show only then, may lie under it; Zodarerudoz's grid
    /// shows in every phase, so its list covers none of its pictures either.
    /// </summary>
    [Theory]
    [InlineData("Zariz_5c1e", "ZarizCanvas", false, 1131)]
    [InlineData("Zodarerudoz_Versus_5c21", "ZodarerudozCanvas", true, 1132)]
    [InlineData("Zodarerudoz_Coop_8e47", "ZodarerudozCanvas", true, 1133)]
    [InlineData("Dededuzaz_5c21", "DededuzazCanvas", false, 1134)]
    public void The_widgets_on_screen_through_a_round_cover_none_of_the_games_own_pictures_and_texts_shown_or_hidden(string gameId, string canvasName, bool listChecked, int seed)
    {
        using var game = Open(gameId, seed);
        // Half of each dimension is the limit of the filter below. On a 1920x1080 screen a graphic
        // counts only when it is under 960 wide and under 540 high, so a 1200x100 banner is left
        // out as well.
        var width = DeviceFactsPresets.Host().ScreenWidth;
        var height = DeviceFactsPresets.Host().ScreenHeight;
        var pictures = game.Host.Run(() =>
        {
            // Inactive objects are included because later phases show pictures that are hidden in
            // the setup. Single fails if the canvas name is missing or used twice.
            var canvas = EngineObject.FindObjectsByType<Canvas>(includeInactive: true).Single(c => c.GameObject.Name == canvasName);
            // Backgrounds and scrims span the screen; every other picture and text of the game's screens counts.
            return canvas.GetComponentsInChildren<Graphic>(includeInactive: true)
                .Select(g => (Path: Path(g.Transform, canvas.Transform), Area: ((RectTransform)g.Transform).GetWorldRect()))
                .Where(p => p.Area.Width > 0 && p.Area.Height > 0 && p.Area.Width < width / 2f && p.Area.Height < height / 2f)
                .ToArray();
        });
        // Without this the test would pass on nothing: if the filter removed every graphic, no
        // overlap could be found.
        Assert.NotEmpty(pictures);
        string[] checkedWidgets = listChecked ? ["room code", "back button", "player list"] : ["room code", "back button"];
        // All overlaps are gathered before the assertion, so one failing run names every covered
        // picture with its path and area.
        var covered = (from widget in WidgetAreas(game)
                       where checkedWidgets.Contains(widget.Name)
                       from picture in pictures
                       where widget.Area.Overlaps(picture.Area)
                       select $"{widget.Name} over {picture.Path} {picture.Area}").ToArray();
        Assert.True(covered.Length == 0, string.Join("\n", covered));
    }

    /// <summary>
    /// Walks up from the node and inserts each name at the front, so the result reads from the top
    /// down and leaves out the top's own name. The node itself as top gives an empty string; a top
    /// that is not an ancestor lets the walk run to the root.
    /// </summary>
    private static string Path(Transform node, Transform top)
    {
        var names = new List<string>();
        for (var t = node; t is not null && t != top; t = t.Parent) names.Insert(0, t.GameObject.Name);
        return string.Join("/", names);
    }

    [Fact]
    public void Through_a_round_the_qr_code_folds_and_opens_the_list_fades_out_and_back_and_the_button_follows_the_messages()
    {
        using var game = Open("Zariz_5c1e", 1120, configure: asset =>
        {
            var zariz = (ZarizConfigurationSO)asset;
            // The clearing comes first; the round count and time are then set on the Configuration
            // it leaves behind. One round of 15 seconds lets the game end within the frame limits
            // below.
            zariz.ClearConfiguration();
            zariz.Configuration!.RoundCount = 1;
            zariz.Configuration.RoundTimeInSeconds = 15;
        });
        var (host, harness) = (game.Host, game.Rig.Harness);
        var seen = new List<GameMessageKind>();
        // Subscribed before TryStartGame, so the messages of the start are caught as well. The
        // waits below ask whether a kind has been seen at all, so one that arrived during an
        // earlier wait ends them at once.
        host.Run(() => MessageController.Instance!.OnGameMessageLowPriority += m => seen.Add((GameMessageKind)m.GetMessageKind()));
        host.Run(() => BotPlayersController.Instance!.AddBotPlayer());
        harness.RunFrames(5);
        // Taken before the start, as the reference for the later checks that the code's chip has
        // not moved.
        var codeArea = game.CodeArea;
        Assert.True(host.Run(() => game.Game.TryStartGame(out _)));

        game.Rig.RunUntil(() => seen.Contains(GameMessageKind.GameIntro), "the game's intro", maxFrames: 600);
        // Checked without letting more time pass, since the button switches with the message,
        // while the fold and the fade take time.
        Assert.Equal(BackButtonWidget.BackButtonType.None, game.BackType);
        game.Rig.RunUntil(() => seen.Contains(GameMessageKind.RoundStart), "the round's start", maxFrames: 1200);
        Assert.Equal(BackButtonWidget.BackButtonType.Pause, game.BackType);
        Assert.True(host.Run(() => game.Back._pauseButton!.GameObject.ActiveInHierarchy));
        // Still active here because the fold has only begun; the same check turns false once it is
        // over.
        Assert.True(host.Run(() => game.CodeWidget._qrFrameTransform!.GameObject.ActiveInHierarchy));
        // Long enough for the fold to end, but short of the list's one-second fade, so the alpha
        // is still between its ends. The further 0.5 seconds below carry the fade past its end
        // too.
        harness.AdvanceSeconds(LobbyCodeWidget.TweenTime + 0.1);
        Assert.Equal(0f, game.QrScale, 3);
        // Folded, the white frame leaves no line over the code.
        Assert.False(host.Run(() => game.CodeWidget._qrFrameTransform!.GameObject.ActiveInHierarchy));
        // The list's fade takes its second.
        Assert.InRange(game.ListAlpha, 0.01f, 0.99f);
        harness.AdvanceSeconds(0.5);
        Assert.Equal(0f, game.ListAlpha, 3);
        // The code stays readable, in its place, while the QR code is folded.
        Assert.Equal(1f, host.Run(() => game.CodeWidget._group!.Alpha));
        Assert.Equal(codeArea, game.CodeArea);

        // A pause opens the QR code although time stands still; resuming folds it again.
        var requester = host.Run(() => new GameObject("PauseRequester"));
        host.Run(() => PauseController.Instance!.PauseRequest(true, requester));
        harness.AdvanceSeconds(LobbyCodeWidget.TweenTime + 0.1);
        // Confirms that scaled time really stands still, without which the open QR code would not
        // show that its tween runs regardless.
        Assert.Equal(0f, host.Run(() => Time.TimeScale));
        Assert.Equal(1f, game.QrScale, 3);
        Assert.True(host.Run(() => game.CodeWidget._qrFrameTransform!.GameObject.ActiveInHierarchy));
        // The same requester that asked for the pause withdraws it.
        host.Run(() => PauseController.Instance!.PauseRequest(false, requester));
        harness.AdvanceSeconds(LobbyCodeWidget.TweenTime + 0.1);
        Assert.Equal(0f, game.QrScale, 3);

        game.Rig.RunUntil(() => seen.Contains(GameMessageKind.RoundFinishTransition), "the round's end", maxFrames: 1800);
        // The list comes back from RoundFinishTransition on, before the results, and 1.1 seconds
        // covers its one-second fade.
        harness.AdvanceSeconds(1.1);
        Assert.Equal(1f, game.ListAlpha, 3);
        game.Rig.RunUntil(() => seen.Contains(GameMessageKind.RoundFinish), "the round's results", maxFrames: 1200);
        Assert.Equal(BackButtonWidget.BackButtonType.None, game.BackType);
        // The round's results leave the QR code folded; it opens again only after GameFinish.
        Assert.Equal(0f, game.QrScale, 3);

        game.Rig.RunUntil(() => seen.Contains(GameMessageKind.GameFinish), "the game's end", maxFrames: 3600);
        Assert.Equal(BackButtonWidget.BackButtonType.Back, game.BackType);
        harness.AdvanceSeconds(LobbyCodeWidget.TweenTime + 0.1);
        Assert.Equal(1f, game.QrScale, 3);
        Assert.Equal(1f, game.ListAlpha, 3);
        Assert.Equal(codeArea, game.CodeArea);
    }
}
