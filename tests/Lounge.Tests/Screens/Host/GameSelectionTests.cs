/*
 * Tests the host's game selection: which games are listed, how the selection moves and scrolls,
 * what the details show and what Ok starts. HostInGameSelection writes a remote configuration,
 * brings a host to its menu, swaps in a made-up catalogue and opens the screen; only the test of
 * the shipped catalogue starts without it. Input goes in through ForceMenuInputAction, and a few
 * frames must run before its effect is read inside host.Run.
 */
using System.Text.Json;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Party.Content;
using Lounge.Framework.Core;
using Lounge.Party.Configuration;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.Screens.Host;
using Lounge.Tests.Party.MiniGame.TapGame;
using Lounge.TestSupport;
using Xunit;
using Lounge.Screens.Host.GameSelection;

namespace Lounge.Tests.Screens.Host;

public sealed class GameSelectionTests
{
    /// <summary>
    /// The id is the alias with _1 added, so the alias Ready gives the Ready_1 that the tests
    /// compare with GameId. Status and flags are set on the finished object, not through the JSON.
    /// </summary>
    private static TapGameConfigurationSO Game(string alias, MiniGameReleaseStatus status = MiniGameReleaseStatus.NotSet, MiniGameAvailableFlags flags = MiniGameAvailableFlags.None)
    {
        // With two dollar signs only double braces are filled in, so the single braces stay as
        // JSON.
        var asset = JsonSerializer.Deserialize<TapGameConfigurationSO>($$"""{ "id": "{{alias}}_1", "alias": "{{alias}}", "configuration": { "minimumPlayers": 2, "maximumPlayers": 6 } }""", AssetLoader.JsonOptions)!;
        asset.GameReleaseStatus = status;
        asset.GameAvailableFlags = flags;
        return asset;
    }

    /// <summary>A host at home whose remote configuration holds the statuses, with the games in its catalogue, in game selection.</summary>
    private static (TestDevice Host, GameSelectionMainMenuServerScreen Screen) HostInGameSelection(ScreensRig rig, string remoteConfig, Func<TapGameConfigurationSO[]> games)
    {
        // The file is written before HostAtHome, so that it is in place when the host starts.
        var firebase = Directory.CreateDirectory(Path.Combine(rig.Harness.RootFolder, "cloud", "firebase")).FullName;
        File.WriteAllText(Path.Combine(firebase, "remote-config.json"), remoteConfig);
        var host = MainMenuTests.HostAtHome(rig);
        var screen = host.Run(() =>
        {
            // games is a function so that the assets are made here, inside host.Run, and not where
            // the test passes them in.
            GameDataController.Instance!.GameConfig!.MiniGameConfigs = games();
            var s = EngineObject.FindFirstObjectByType<GameSelectionMainMenuServerScreen>()!;
            // The catalogue was replaced after the menu had loaded, so the list must be rebuilt
            // before the screen opens.
            s.RefreshAvailableGames();
            EngineObject.FindFirstObjectByType<MainMenuServerScreen>()!.SetMainMenuState(MainMenuState.GameSelectionScreen);
            return s;
        });
        rig.Harness.RunFrames(3);
        return (host, screen);
    }

    [Fact]
    public void The_screens_own_back_shows_only_while_no_game_is_listed_and_then_takes_the_focus()
    {
        using var rig = new ScreensRig(seed: 803);
        var (host, screen) = HostInGameSelection(rig, "{}", () => [Game("Ready", MiniGameReleaseStatus.Production)]);
        var back = host.Run(() => screen.OwnBackButton!);
        Assert.False(host.Run(() => back.ActiveSelf));
        Assert.Equal("Ready_1", host.Run(() => screen.Items[0].GameId));

        host.Run(() =>
        {
            // Emptying the catalogue leaves no card to hold the focus, so after the refresh the
            // screen's own back button must be both visible and the object to select.
            GameDataController.Instance!.GameConfig!.MiniGameConfigs = [];
            screen.RefreshAvailableGames();
        });
        Assert.True(host.Run(() => back.ActiveSelf));
        Assert.Same(back, host.Run(() => screen.objectToSelectOnScreenShow));
    }

    /// <summary>
    /// Null when the controller, its state machine or the current state is missing, so a wait for a
    /// name simply goes on.
    /// </summary>
    private static string? StateName(TestDevice host) => host.Run(() => GameController.DoesInstanceExist()?.GameStateMachine?.CurrentState?.GetName());

    [Fact]
    public void The_remote_status_lists_a_coming_soon_game_that_cannot_start_hides_one_that_is_off_and_starts_a_released_one()
    {
        using var rig = new ScreensRig(seed: 801);
        // The remote status, keyed by the lower-case alias, outranks the asset's own: Off is
        // Production in its asset but EditorOnly here and stays hidden, while Ready is the reverse
        // and is listed. The value's case counts, so "production" is not taken and WrongCase is
        // logged as not set. MobileOnly has no remote entry and is left out for its flag.
        var (host, screen) = HostInGameSelection(rig, """{ "game_status_soon": "ComingSoon", "game_status_off": "EditorOnly", "game_status_ready": "Production", "game_status_wrongcase": "production" }""",
            () => [Game("Soon", MiniGameReleaseStatus.Production), Game("Off", MiniGameReleaseStatus.Production), Game("Ready", MiniGameReleaseStatus.EditorOnly),
            Game("WrongCase", MiniGameReleaseStatus.EditorOnly), Game("MobileOnly", MiniGameReleaseStatus.Production, MiniGameAvailableFlags.MobileOnly)]);

        Assert.Equal(["Soon_1", "Ready_1"], host.Run(() => screen.Items.Select(i => i.GameId).ToArray()));
        Assert.Equal("Soon_1", host.Run(() => screen.SelectedGameId));
        Assert.True(host.Log.Contains(GameSelectionMainMenuServerScreen.RemoteNotSetLog + "WrongCase"));

        // Soon is selected, so this Ok must do nothing: the menu's state stays and no loading bar
        // appears.
        host.Run(() => ServerInputController.Instance!.ForceMenuInputAction(MenuInputAction.Ok));
        rig.Harness.RunFrames(5);
        Assert.Equal("MainMenu_GS", StateName(host));
        Assert.False(LoadingBarShown(host));

        host.Run(() => ServerInputController.Instance!.ForceMenuInputAction(MenuInputAction.Right));
        rig.Harness.RunFrames(3);
        Assert.Equal("Ready_1", host.Run(() => screen.SelectedGameId));
        // Added while the bar is hidden, so the count starts at 0 and rises when the bar is first
        // shown.
        var bar = host.Run(() => SceneLoadingUI.Instance!._pivot!.AddComponent<ShownCounter>());
        host.Run(() => ServerInputController.Instance!.ForceMenuInputAction(MenuInputAction.Ok));
        rig.RunUntil(() => StateName(host) == ActivityController.ActivityGameStateName, "the activity state", maxFrames: 120);
        // The loading bar showed for the load; this game has no scene, so the failed load took it away again.
        Assert.Equal(1, bar.Shown);
        Assert.False(LoadingBarShown(host));
    }

    [Fact]
    public void The_details_show_the_selected_games_picture_and_tags_and_a_coming_soon_card_wears_its_badge()
    {
        using var rig = new ScreensRig(seed: 802);
        var (host, screen) = HostInGameSelection(rig, """{ "game_status_soon": "ComingSoon" }""", () =>
        {
            // Soon gets two tags and a thumbnail and Ready gets neither, so moving from one to the
            // other shows whether old details are cleared.
            var soon = Game("Soon", MiniGameReleaseStatus.Production);
            soon.TagKeys = ["GAME_TAG/WORDS", "GAME_TAG/VERSUS"];
            soon.Thumbnail = new Lounge.Platform.Content.AssetReference("Zariz_Thumbnail");
            return [soon, Game("Ready", MiniGameReleaseStatus.Production)];
        });
        rig.Harness.RunFrames(5);
        bool Badge(int item) => host.Run(() => screen.Items[item].Transform.Find(GameSelectionMainMenuServerScreen.ComingSoonBadgeName)!.GameObject.ActiveSelf);
        (string Text, bool Shown)[] Tags() => host.Run(() => screen._tagTexts.Select(t => (t!.Content, t.Transform.Parent!.GameObject.ActiveSelf)).ToArray());
        Assert.True(Badge(0));
        Assert.False(Badge(1));
        // There are three tag slots. Two tags fill the first two, and the third must be empty and
        // its parent object hidden.
        Assert.Equal([("Words", true), ("Versus", true), ("", false)], Tags());
        Assert.True(host.Run(() => screen._thumbnailImage!.Enabled && screen._thumbnailImage.Texture is not null));
        Assert.False(host.Run(() => screen._logoImage!.Enabled || screen._backgroundImage!.Enabled));
        // Comes from the minimum of 2 and maximum of 6 players in Game; the leading space is part
        // of the text.
        Assert.Equal(" 2-6", host.Run(() => screen._minMaxPlayersText!.Content));

        host.Run(() => ServerInputController.Instance!.ForceMenuInputAction(MenuInputAction.Right));
        rig.Harness.RunFrames(3);
        Assert.Equal("Ready_1", host.Run(() => screen.SelectedGameId));
        Assert.All(Tags(), t => Assert.Equal(("", false), t));
        Assert.False(host.Run(() => screen._thumbnailImage!.Enabled));
        host.AssertNoErrors();
    }

    [Fact]
    public void Every_released_game_of_the_shipped_catalogue_has_a_thumbnail_for_its_card()
    {
        using var rig = new ScreensRig(seed: 805);
        var host = MainMenuTests.HostAtHome(rig);
        // Key is null both for a missing thumbnail and for one whose key is not valid, so a single
        // check catches the two cases.
        var keys = host.Run(() => GameDataController.Instance!.GameConfig!.MiniGameConfigs.Where(c => c.GameReleaseStatus == MiniGameReleaseStatus.Production).Select(c => (c.Alias, Key: c.Thumbnail is { } t && t.RuntimeKeyIsValid() ? t.AssetGUID : null)).ToArray());
        Assert.All(keys, k => Assert.True(k.Key is not null, k.Alias + " has no thumbnail"));
        // Filled by the load callbacks and keyed by alias. Two games with the same alias would
        // share an entry, and the count would never reach keys.Length.
        var loaded = new Dictionary<string, Texture2D?>();
        host.Run(() =>
        {
            foreach (var (alias, key) in keys) AddressableAssetsController.DoesInstanceExist()!.TryLoadAsset<Texture2D>(key!, (picture, _) => loaded[alias] = picture);
        });
        // Counts callbacks, not pictures: a load that reports null ends the wait too and then
        // fails below under its alias.
        rig.Harness.RunUntilOrFail(() => loaded.Count == keys.Length, "every thumbnail loaded");
        Assert.All(loaded, l => Assert.True(l.Value is not null, l.Key + "'s thumbnail did not load"));
        host.AssertNoErrors();
    }

    /// <summary>Where each card lies against the row's clip: shown whole, in part, or out of sight.</summary>
    private static string[] CardsInView(TestDevice host, GameSelectionMainMenuServerScreen screen) => host.Run(() =>
    {
        var view = screen._scroll!.Viewport!.GetWorldRect();
        // Only the horizontal extent counts, and half a unit of slack absorbs rounding. In a view
        // from 0 to 1000, a card from 0 to 300 is whole, one from 900 to 1200 is in part and one
        // from 1000 to 1300 is out.
        return screen.Items.Select(i => i.RectTransform.GetWorldRect() switch
        {
            var r when r.X >= view.X - 0.5f && r.XMax <= view.XMax + 0.5f => "whole",
            var r when r.XMax <= view.X || r.X >= view.XMax => "out",
            _ => "part",
        }).ToArray();
    });

    [Fact]
    public void A_row_longer_than_the_screen_scrolls_the_selected_card_into_view_and_its_arrows_show_what_lies_beyond()
    {
        using var rig = new ScreensRig(seed: 804);
        // The games are listed in order, so a card's index is also its number: card 3 is Game3_1.
        // MoveTo relies on this.
        var (host, screen) = HostInGameSelection(rig, "{}", () => [.. Enumerable.Range(0, 12).Select(i => Game("Game" + i, MiniGameReleaseStatus.Production))]);
        (bool Before, bool After) Arrows() => host.Run(() => (screen._moreBefore!.ActiveSelf, screen._moreAfter!.ActiveSelf));
        var start = CardsInView(host, screen);
        Assert.Equal("whole", start[0]);
        Assert.Equal("out", start[^1]);
        Assert.Equal((false, true), Arrows());
        // Every card keeps its width: the row scrolls instead of squeezing them.
        Assert.All(host.Run(() => screen.Items.Select(i => i.RectTransform.Rect.Width).ToArray()), w => Assert.Equal(GameSelectionItemUI.CardWidth, w));

        // Sends one press, which moves the selection by one card, so card must be the neighbour of
        // the selected one in the direction given.
        void MoveTo(int card, MenuInputAction way)
        {
            host.Run(() => ServerInputController.Instance!.ForceMenuInputAction(way));
            rig.Harness.RunFrames(3);
            Assert.Equal("Game" + card + "_1", host.Run(() => screen.SelectedGameId));
            Assert.Equal("whole", CardsInView(host, screen)[card]);
            // The arrows and their fades lie over the neighbours, never over the selected card.
            Assert.False(host.Run(() =>
            {
                var selected = screen.Items[card].RectTransform.GetWorldRect();
                return new[] { screen._moreBefore!, screen._moreAfter! }.Any(a => a.ActiveSelf && ((RectTransform)a.Transform).GetWorldRect() is var r && r.X < selected.XMax && selected.X < r.XMax);
            }), $"an arrow covers card {card}");
        }
        // Card 0 is selected when the screen opens, so the presses start at card 1 and eleven of
        // them reach the last.
        for (var i = 1; i < 12; i++) MoveTo(i, MenuInputAction.Right);
        Assert.Equal("out", CardsInView(host, screen)[0]);
        Assert.Equal((true, false), Arrows());

        // The arrow's click scrolls back a card without moving the selection; the way back brings the first card in again.
        host.Run(() => screen.ScrollBy(-1));
        Assert.NotEqual("whole", CardsInView(host, screen)[^1]);
        Assert.Equal((true, true), Arrows());
        // Begins at card 10: the selection stayed on card 11 during the scroll, so the first press
        // to the left must land there.
        for (var i = 10; i >= 0; i--) MoveTo(i, MenuInputAction.Left);
        Assert.Equal((false, true), Arrows());
        host.AssertNoErrors();
    }

    /// <summary>
    /// Counts activations through OnEnable, so a test can tell that an object was shown even when
    /// it is hidden again by the time it looks.
    /// </summary>
    private sealed class ShownCounter : Behaviour
    {
        public int Shown;

        protected override void OnEnable() => Shown++;
    }

    /// <summary>
    /// A missing instance or pivot counts as not shown, so this can be asked before the loading bar
    /// exists.
    /// </summary>
    private static bool LoadingBarShown(TestDevice host) => host.Run(() => SceneLoadingUI.DoesInstanceExist()?._pivot?.ActiveSelf ?? false);
}
