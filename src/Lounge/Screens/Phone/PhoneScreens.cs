/*
 * Assembles the phone's whole screen tree under one canvas and remembers the result per device.
 * Build creates the screens below an inactive root, fills in the references between them, switches
 * the root on and only then stores the set. Current hands that set out for as long as its Home
 * screen is alive.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.UI.Theme;
namespace Lounge.Screens.Phone;

/// <summary>The phone's screens, as the phone's main-menu scene holds them.</summary>
public sealed class PhoneScreens
{
    /// <summary>The canvas units of a portrait phone canvas.</summary>
    public static readonly Vector2 Reference = new(1080, 1920);

    /// <summary>
    /// Replaced by each completed Build and not cleared when the screens are destroyed, which is
    /// why Current checks that Home is alive before returning it.
    /// </summary>
    private static readonly DeviceLocal<PhoneScreens?> s_current = new();

    /// <summary>
    /// Being required, these must all be given where the set is created: a screen added here does
    /// not compile until Build supplies it.
    /// </summary>
    public required HomeMobileScreen Home { get; init; }
    public required OnboardingClientScreen Onboarding { get; init; }
    public required QrCodeMobileScreen Scanner { get; init; }
    public required PhonePanelScreen Credits { get; init; }
    public required Canvas InRoomCanvas { get; init; }
    public required MainMobileScreen Main { get; init; }
    public required ClientGameScreenController GameScreens { get; init; }
    public required LeaderControllerMobileScreen Leader { get; init; }
    public required QrCodeDialog RoomQr { get; init; }
    public required ConfigurationMobileScreen Configuration { get; init; }
    public required CustomizationMobileScreen Customization { get; init; }
    public required AskRatingModalScreen Rating { get; init; }

    /// <summary>The phone screens built last on this device (none before the phone scene).</summary>
    public static PhoneScreens? Current => s_current.Value is { } s && EngineObject.IsAlive(s.Home) ? s : null;

    /// <summary>Builds every phone screen under the canvas (the screen controller's main canvas in the app).</summary>
    public static PhoneScreens Build(Transform canvas, ClientGameScreensConfigSO? gameScreens = null)
    {
        var root = PhoneWidgets.Stretch("PhoneScreens", canvas);
        // Kept inactive until the wiring below is done, so that no screen starts while its
        // references are still missing.
        root.GameObject.SetActive(false);
        ThemeWidgets.Background(root);

        var credits = PhonePanelScreen.Build(root);
        var scanner = QrCodeMobileScreen.Build(root);
        // The onboarding starts (and hides itself) before the join screen starts and may show it.
        var onboarding = OnboardingClientScreen.Build(root);
        // Takes the credits and the scanner as arguments, so both must be built first.
        var home = HomeMobileScreen.Build(root, credits, scanner);
        home.OnboardingScreen = onboarding;
        // Later siblings draw on top, and home was created last of the four. Moving these three to
        // the end in turn changes credits, scanner, onboarding, home into home, onboarding,
        // credits, scanner, so each can cover the join screen.
        onboarding.Transform.SetSiblingIndex(root.ChildCount - 1);
        credits.Transform.SetSiblingIndex(root.ChildCount - 1);
        scanner.Transform.SetSiblingIndex(root.ChildCount - 1);

        var inRoom = MainMobileScreen.Build(root);
        var main = inRoom.Screen;
        // The leader, configuration and customization screens live inside the main screen's
        // content, so main has to exist first and receives its references to them afterwards.
        var leader = LeaderControllerMobileScreen.Build(inRoom.Content);
        var configuration = ConfigurationMobileScreen.Build(inRoom.Content, main);
        var customization = CustomizationMobileScreen.Build(inRoom.Content);
        main.LeaderControllerScreen = leader;
        main.ConfigurationScreen = configuration;
        main.CustomizationScreen = customization;
        // Both screens share this one display object rather than having one each.
        customization.CharacterDisplay = main.CharacterDisplay;
        var rating = AskRatingModalScreen.Build(root);

        var controller = root.GameObject.AddComponent<ClientGameScreenController>();
        // A caller may pass its own configuration; null falls back to the loaded one.
        controller.ClientGameScreensConfig = gameScreens ?? ClientGameScreensConfigSO.Load();
        controller.MainCanvas = inRoom.Canvas;
        controller.MainScreen = main;
        controller.PlayerImageColor = inRoom.PlayerColor;
        controller.PlayerNameText = inRoom.PlayerName;

        // Comes after the last reference is set. Code that runs during this activation still finds
        // the previous set, or null, in Current.
        root.GameObject.SetActive(true);
        // RoomQr is taken from the leader screen, whose Build must already have made the dialog;
        // the null-forgiving mark does not check it.
        var screens = new PhoneScreens
        {
            Home = home,
            Onboarding = onboarding,
            Scanner = scanner,
            Credits = credits,
            InRoomCanvas = inRoom.Canvas,
            Main = main,
            GameScreens = controller,
            Leader = leader,
            RoomQr = leader.QrCodeDialog!,
            Configuration = configuration,
            Customization = customization,
            Rating = rating,
        };
        s_current.Value = screens;
        return screens;
    }
}
