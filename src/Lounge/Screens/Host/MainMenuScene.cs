/*
 * Assembles the main-menu object tree in small slices, so that a loader can spread the work over
 * frames while Build runs it in one go. The slices run in array order, each storing what it builds
 * in a field of the menu component or only creating it under the menu area or canvas. The root
 * stays inactive throughout, and whoever drives the steps activates it afterwards, because the
 * menu's Start reads those fields.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.Party.LiveOps;
using Lounge.Screens.Host.Settings;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.Screens.Host.GameSelection;
using Lounge.Screens.Host.Modals;
using Lounge.Screens.Host.Room;

namespace Lounge.Screens.Host;

/// <summary>
/// Builds the host's main-menu scene: the network objects (once per run), the menu with its six sub-screens on the
/// left and the room-code widget with the room's QR code on the right.
/// </summary>
public static class MainMenuScene
{
    public const string RootName = "MainMenu";
    public const int SortingOrder = 0;

    public static MainMenuServerScreen Build()
    {
        MainMenuServerScreen? menu = null;
        // The loop must run to its end: the callback that sets menu comes after the last yield,
        // and the null-forgiving use below relies on it.
        foreach (var _ in BuildSteps(built => menu = built)) { }
        menu!.GameObject.SetActive(true);
        return menu;
    }

    /// <summary>The same build as slices, one a frame when the scene loads (a sub-screen each); the root is left inactive.</summary>
    public static IEnumerable<float> BuildSteps(Action<MainMenuServerScreen>? built = null)
    {
        // As an iterator, the method runs nothing, not even this line, until its result is
        // enumerated.
        NetworkScene.EnsureBuilt();
        var root = new GameObject(RootName);
        root.SetActive(false);
        var canvas = UiNodes.Canvas("MainMenuCanvas", root.Transform, SortingOrder);
        ThemeWidgets.Background(canvas.Transform);
        var menuArea = UiNodes.Stretched("MenuArea", canvas.Transform);
        // Pulls the right edge in by the room column and a gap, so what is built under menuArea
        // keeps clear of the room code.
        menuArea.OffsetMax = new Vector2(-HostSizes.RoomColumnWidth - Spacing.Of(4), 0);

        var menu = root.AddComponent<MainMenuServerScreen>();
        // Added only when no controller exists yet; its settings stay null when the asset is
        // absent.
        if (ExternalLinksController.DoesInstanceExist() is null)
            root.AddComponent<ExternalLinksController>()._settings =
                AssetLoader.Exists(ExternalLinksSettingsSO.AssetKey) ? AssetLoader.Load<ExternalLinksSettingsSO>(ExternalLinksSettingsSO.AssetKey) : null;
        Action[] slices =
        [
            () => menu._startScreen = StartMainMenuScreen.Build(menuArea),
            () => menu._loginScreen = LoginMainMenuScreen.Build(menuArea),
            () => menu._homeScreen = HomeMainMenuScreen.Build(menuArea),
            () => menu._gameSelectionScreen = GameSelectionMainMenuServerScreen.Build(menuArea),
            () => menu._settingsScreen = SettingsMainMenuScreen.Build(menuArea),
            () => menu._creditsScreen = CreditsMainMenuScreen.Build(menuArea),
            () => menu._lobbyCodeWidget = LobbyCodeWidget.Build(canvas.Transform),
            () =>
            {
                menu._playerListWidget = PlayerListWidget.Build(menuArea);
                menu._subtitleBar = MainMenuSubtitleBar.Build(menuArea);
                BackButtonWidget.Build(menuArea);
                SceneLoadingUI.Build(canvas.Transform);
            },
            () => QrCodeServerModalScreen.Build(canvas.Transform),
            () =>
            {
                WelcomeServerModalScreen.Build(canvas.Transform);
                OnboardingServerModalScreen.Build(canvas.Transform);
            },
        ];
        for (var i = 0; i < slices.Length; i++)
        {
            slices[i]();
            // Progress counts finished slices: with ten of them the first yields 0.1 and the last
            // 1. The value 1 comes before the callback, so a caller has to advance once more to
            // receive the menu.
            yield return (i + 1f) / slices.Length;
        }
        built?.Invoke(menu);
    }
}
